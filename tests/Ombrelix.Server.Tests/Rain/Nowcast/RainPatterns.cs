namespace Ombrelix.Server.Tests.Rain.Nowcast;

/// <summary>Rain grids made of Gaussian cells, defined everywhere, so that a pattern can be moved by any fraction of a cell.</summary>
internal static class RainPatterns
{
    private readonly record struct Cell(double X, double Y, double Sigma, double PeakMmPerHour);

    /// <summary>
    /// A field of rain cells of several sizes and strengths scattered over the grid (or over the columns before
    /// <paramref name="wetColumns"/>), moved by (dx, dy) cells; NaN where <paramref name="noData"/> says so.
    /// </summary>
    public static float[] Storms(int columns, int rows, double dx, double dy, int seed = 7, int? wetColumns = null, Func<int, int, bool>? noData = null)
    {
        var random = new Random(seed);
        int width = wetColumns ?? columns;
        var cells = new Cell[Math.Max(6, width * rows / 900)];
        for (int i = 0; i < cells.Length; i++)
            cells[i] = new Cell(12 + random.NextDouble() * (width - 24), 12 + random.NextDouble() * (rows - 24), 3 + random.NextDouble() * 6, 2 + random.NextDouble() * 20);
        var rain = new float[columns * rows];
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < columns; x++)
            {
                double sum = 0;
                foreach (var c in cells)
                {
                    double ex = x - dx - c.X, ey = y - dy - c.Y;
                    sum += c.PeakMmPerHour * Math.Exp(-(ex * ex + ey * ey) / (2 * c.Sigma * c.Sigma));
                }
                bool dry = wetColumns is { } w && x - dx >= w;
                rain[y * columns + x] = noData?.Invoke(x, y) == true ? float.NaN : dry || sum < 0.05 ? 0 : (float)sum;
            }
        return rain;
    }

    /// <summary>One round cell of rain of the given peak, centred at (cx, cy).</summary>
    public static float[] Blob(int columns, int rows, double cx, double cy, double sigma = 4, double peak = 10)
    {
        var rain = new float[columns * rows];
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < columns; x++)
            {
                double ex = x - cx, ey = y - cy;
                double r = peak * Math.Exp(-(ex * ex + ey * ey) / (2 * sigma * sigma));
                rain[y * columns + x] = r < 0.01 ? 0 : (float)r;
            }
        return rain;
    }

    /// <summary>The rain-weighted centre of a grid (NaN cells left out).</summary>
    public static (double X, double Y, double Total) Centroid(float[] rain, int columns)
    {
        double sx = 0, sy = 0, total = 0;
        for (int i = 0; i < rain.Length; i++)
        {
            if (float.IsNaN(rain[i]) || rain[i] <= 0)
                continue;
            sx += rain[i] * (i % columns);
            sy += rain[i] * (i / columns);
            total += rain[i];
        }
        return (sx / total, sy / total, total);
    }
}
