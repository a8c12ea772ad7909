namespace Ombrelix.Server.Rain.Nowcast;

/// <summary>
/// Motion vectors on a regular lattice over a coarse grid (lattice point (i, j) at coarse position
/// (OriginX + i·SpacingX, OriginY + j·SpacingY)),
/// some of them unknown: the clean-up (outliers to the median of their neighbours, gaps filled from known
/// neighbours, smoothing) and the bilinear spread of the lattice onto every cell of the fine grid.
/// </summary>
internal sealed class VectorLattice
{
    private readonly float[] _scratchU, _scratchV;
    private readonly bool[] _scratchKnown;
    private readonly float[] _window = new float[9];

    public VectorLattice(int columns, int rows, float originX, float spacingX, float originY, float spacingY)
    {
        Columns = Math.Max(1, columns);
        Rows = Math.Max(1, rows);
        OriginX = originX;
        SpacingX = spacingX;
        OriginY = originY;
        SpacingY = spacingY;
        U = new float[Columns * Rows];
        V = new float[Columns * Rows];
        Known = new bool[Columns * Rows];
        _scratchU = new float[U.Length];
        _scratchV = new float[U.Length];
        _scratchKnown = new bool[U.Length];
    }

    public int Columns { get; }
    public int Rows { get; }
    public float OriginX { get; }
    public float SpacingX { get; }
    public float OriginY { get; }
    public float SpacingY { get; }
    public float[] U { get; }
    public float[] V { get; }
    public bool[] Known { get; }

    public int KnownCount()
    {
        int n = 0;
        foreach (bool k in Known)
            if (k)
                n++;
        return n;
    }

    /// <summary>A known vector further than <paramref name="limit"/> from the median of its known neighbours becomes that median.</summary>
    public void ReplaceOutliers(float limit)
    {
        Array.Copy(U, _scratchU, U.Length);
        Array.Copy(V, _scratchV, V.Length);
        for (int y = 0; y < Rows; y++)
            for (int x = 0; x < Columns; x++)
            {
                int i = y * Columns + x;
                if (!Known[i])
                    continue;
                int n = Neighbours(x, y, _scratchU, out float mu);
                if (n < 2)
                    continue;
                Neighbours(x, y, _scratchV, out float mv);
                float du = _scratchU[i] - mu, dv = _scratchV[i] - mv;
                if (du * du + dv * dv > limit * limit)
                {
                    U[i] = mu;
                    V[i] = mv;
                }
            }
    }

    private int Neighbours(int x, int y, float[] values, out float median)
    {
        int n = 0;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if ((dx == 0 && dy == 0) || nx < 0 || ny < 0 || nx >= Columns || ny >= Rows || !Known[ny * Columns + nx])
                    continue;
                _window[n++] = values[ny * Columns + nx];
            }
        if (n == 0)
        {
            median = 0;
            return 0;
        }
        Array.Sort(_window, 0, n);
        median = n % 2 == 1 ? _window[n / 2] : 0.5f * (_window[n / 2 - 1] + _window[n / 2]);
        return n;
    }

    /// <summary>
    /// Unknown vectors take the mean of their known neighbours, ring after ring, until every vector is known;
    /// with no known vector at all the lattice is still.
    /// </summary>
    public void FillGaps()
    {
        if (KnownCount() == 0)
        {
            Array.Clear(U);
            Array.Clear(V);
            Array.Fill(Known, true);
            return;
        }
        bool missing = true;
        while (missing)
        {
            missing = false;
            Array.Copy(Known, _scratchKnown, Known.Length);
            for (int y = 0; y < Rows; y++)
                for (int x = 0; x < Columns; x++)
                {
                    int i = y * Columns + x;
                    if (_scratchKnown[i])
                        continue;
                    float su = 0, sv = 0;
                    int n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= Columns || ny >= Rows || !_scratchKnown[ny * Columns + nx])
                                continue;
                            su += U[ny * Columns + nx];
                            sv += V[ny * Columns + nx];
                            n++;
                        }
                    if (n == 0)
                    {
                        missing = true;
                        continue;
                    }
                    U[i] = su / n;
                    V[i] = sv / n;
                    Known[i] = true;
                }
        }
    }

    /// <summary>Box-averages the vectors over (2·radius + 1)² neighbours, <paramref name="passes"/> times.</summary>
    public void Smooth(int radius, int passes)
    {
        for (int p = 0; p < passes; p++)
        {
            BoxFilter.Apply(U, _scratchU, Columns, Rows, radius);
            BoxFilter.Apply(V, _scratchV, Columns, Rows, radius);
        }
    }

    /// <summary>
    /// Writes the lattice, bilinear between lattice points and held beyond the outer ones, to every cell of
    /// the fine grid, scaled from coarse cells per frame interval to fine cells per minute.
    /// </summary>
    public void SpreadTo(CoarseRain coarse, double minutesBetween, MotionField motion)
    {
        float scale = (float)(coarse.Factor / minutesBetween);
        for (int y = 0; y < motion.Rows; y++)
        {
            float ly = Math.Clamp((coarse.CoarseOf(y) - OriginY) / SpacingY, 0, Rows - 1);
            int y0 = Math.Min((int)ly, Math.Max(Rows - 2, 0));
            int y1 = Math.Min(y0 + 1, Rows - 1);
            float fy = ly - y0;
            int row = y * motion.Columns;
            for (int x = 0; x < motion.Columns; x++)
            {
                float lx = Math.Clamp((coarse.CoarseOf(x) - OriginX) / SpacingX, 0, Columns - 1);
                int x0 = Math.Min((int)lx, Math.Max(Columns - 2, 0));
                int x1 = Math.Min(x0 + 1, Columns - 1);
                float fx = lx - x0;
                int a = y0 * Columns + x0, b = y0 * Columns + x1, c = y1 * Columns + x0, d = y1 * Columns + x1;
                float w00 = (1 - fx) * (1 - fy), w10 = fx * (1 - fy), w01 = (1 - fx) * fy, w11 = fx * fy;
                motion.U[row + x] = scale * (U[a] * w00 + U[b] * w10 + U[c] * w01 + U[d] * w11);
                motion.V[row + x] = scale * (V[a] * w00 + V[b] * w10 + V[c] * w01 + V[d] * w11);
            }
        }
    }
}
