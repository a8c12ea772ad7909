namespace Ombrelix.Server.Rain.Nowcast;

/// <summary>
/// A rain grid as the motion estimators see it: 10·log10(R) + 10 for rates above 0.1 mm/h and 0 below
/// (so the scale starts at 0 where the rain starts), averaged over blocks of <see cref="Factor"/> × Factor cells,
/// with a mask of the coarse cells that have data (at least half their cells).
/// </summary>
internal sealed class CoarseRain
{
    public const float WetRate = 0.1f;

    public CoarseRain(int columns, int rows, int factor)
    {
        FineColumns = columns;
        FineRows = rows;
        Factor = Math.Max(1, factor);
        Columns = (columns + Factor - 1) / Factor;
        Rows = (rows + Factor - 1) / Factor;
        Level = new float[Columns * Rows];
        Mask = new float[Columns * Rows];
    }

    public int FineColumns { get; }
    public int FineRows { get; }
    public int Factor { get; }
    public int Columns { get; }
    public int Rows { get; }

    /// <summary>dBR + 10 (0 where dry or without data).</summary>
    public float[] Level { get; }

    /// <summary>1 where the coarse cell has data, else 0.</summary>
    public float[] Mask { get; }

    /// <summary>The number of coarse cells both with data and wet.</summary>
    public int WetCells { get; private set; }

    public static int FactorFor(double cellKm, double targetKm) => Math.Max(1, (int)Math.Round(targetKm / cellKm));

    public static float LevelOf(float rate) => rate > WetRate ? 10f * MathF.Log10(rate) + 10f : 0f;

    public void Fill(ReadOnlySpan<float> rate)
    {
        if (rate.Length != FineColumns * FineRows)
            throw new ArgumentException($"Expected {FineColumns}×{FineRows} cells, got {rate.Length}.", nameof(rate));
        Array.Clear(Level);
        Array.Clear(Mask);
        for (int y = 0; y < FineRows; y++)
        {
            int cy = y / Factor;
            int row = y * FineColumns;
            for (int x = 0; x < FineColumns; x++)
            {
                float r = rate[row + x];
                int c = cy * Columns + x / Factor;
                if (!float.IsFinite(r))
                    continue;
                Mask[c] += 1;
                Level[c] += LevelOf(r);
            }
        }
        int wet = 0;
        for (int cy = 0; cy < Rows; cy++)
        {
            int h = Math.Min(Factor, FineRows - cy * Factor);
            for (int cx = 0; cx < Columns; cx++)
            {
                int w = Math.Min(Factor, FineColumns - cx * Factor);
                int c = cy * Columns + cx;
                float n = Mask[c];
                if (n * 2 >= w * h && n > 0)
                {
                    Level[c] /= n;
                    Mask[c] = 1;
                    if (Level[c] > 0)
                        wet++;
                }
                else
                {
                    Level[c] = 0;
                    Mask[c] = 0;
                }
            }
        }
        WetCells = wet;
    }

    /// <summary>The coarse position of a fine cell's centre.</summary>
    public float CoarseOf(int fine) => (fine - (Factor - 1) * 0.5f) / Factor;
}
