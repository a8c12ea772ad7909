namespace Ombrelix.Server.Rain.Nowcast;

/// <summary>
/// The motion of the rain at every cell of a grid, in cells per minute: <see cref="U"/> along the columns
/// (towards higher column indices), <see cref="V"/> along the rows (towards higher row indices).
/// </summary>
public sealed class MotionField
{
    public MotionField(int columns, int rows)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(columns, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(rows, 1);
        Columns = columns;
        Rows = rows;
        U = new float[columns * rows];
        V = new float[columns * rows];
    }

    public int Columns { get; }
    public int Rows { get; }

    /// <summary>Cells per minute along the columns, row-major.</summary>
    public float[] U { get; }

    /// <summary>Cells per minute along the rows, row-major.</summary>
    public float[] V { get; }

    public void Clear()
    {
        Array.Clear(U);
        Array.Clear(V);
    }

    /// <summary>The motion at a fractional cell position, bilinear between cell centres, held at the edges.</summary>
    public void Sample(float x, float y, out float u, out float v)
    {
        x = Math.Clamp(x, 0, Columns - 1);
        y = Math.Clamp(y, 0, Rows - 1);
        int x0 = Math.Min((int)x, Columns - 2 < 0 ? 0 : Columns - 2);
        int y0 = Math.Min((int)y, Rows - 2 < 0 ? 0 : Rows - 2);
        int x1 = Math.Min(x0 + 1, Columns - 1);
        int y1 = Math.Min(y0 + 1, Rows - 1);
        float fx = x - x0, fy = y - y0;
        int a = y0 * Columns + x0, b = y0 * Columns + x1, c = y1 * Columns + x0, d = y1 * Columns + x1;
        float w00 = (1 - fx) * (1 - fy), w10 = fx * (1 - fy), w01 = (1 - fx) * fy, w11 = fx * fy;
        u = U[a] * w00 + U[b] * w10 + U[c] * w01 + U[d] * w11;
        v = V[a] * w00 + V[b] * w10 + V[c] * w01 + V[d] * w11;
    }

    /// <summary>The mean motion over all cells (cells per minute).</summary>
    public (double U, double V) Mean()
    {
        double su = 0, sv = 0;
        for (int i = 0; i < U.Length; i++)
        {
            su += U[i];
            sv += V[i];
        }
        return (su / U.Length, sv / U.Length);
    }
}
