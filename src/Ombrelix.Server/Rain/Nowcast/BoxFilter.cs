/*
 * Averages each row into scratch, then each column of scratch back into values. Both passes slide
 * a running sum and cell count, so the work per cell does not grow with the radius. The count in a
 * row window depends only on the column, so averaging the row means gives the plain mean of the
 * clipped rectangle.
 */
namespace Ombrelix.Server.Rain.Nowcast;

/// <summary>A separable moving average over (2·radius + 1)² cells, the window shrunk at the edges.</summary>
internal static class BoxFilter
{
    /// <summary>Filters <paramref name="values"/> in place; <paramref name="scratch"/> must be as long.</summary>
    public static void Apply(float[] values, float[] scratch, int columns, int rows, int radius)
    {
        if (radius <= 0)
            return;
        for (int y = 0; y < rows; y++)
        {
            int row = y * columns;
            float sum = 0;
            int n = 0;
            // Loads the cells before index radius; the main loop adds that one at x = 0. With
            // radius 1, the row 3, 6, 9 becomes 4.5, 6, 7.5.
            for (int x = 0; x < Math.Min(radius, columns); x++)
            {
                sum += values[row + x];
                n++;
            }
            for (int x = 0; x < columns; x++)
            {
                int add = x + radius, drop = x - radius - 1;
                if (add < columns)
                {
                    sum += values[row + add];
                    n++;
                }
                if (drop >= 0)
                {
                    sum -= values[row + drop];
                    n--;
                }
                scratch[row + x] = sum / n;
            }
        }
        // Reading scratch while writing values lets a cell leave the sum with the same number it
        // entered with.
        for (int x = 0; x < columns; x++)
        {
            float sum = 0;
            int n = 0;
            for (int y = 0; y < Math.Min(radius, rows); y++)
            {
                sum += scratch[y * columns + x];
                n++;
            }
            for (int y = 0; y < rows; y++)
            {
                int add = y + radius, drop = y - radius - 1;
                if (add < rows)
                {
                    sum += scratch[add * columns + x];
                    n++;
                }
                if (drop >= 0)
                {
                    sum -= scratch[drop * columns + x];
                    n--;
                }
                values[y * columns + x] = sum / n;
            }
        }
    }
}
