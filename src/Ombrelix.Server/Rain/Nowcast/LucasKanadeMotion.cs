namespace Ombrelix.Server.Rain.Nowcast;

/// <summary>Settings of <see cref="LucasKanadeMotion"/>; sizes in cells of the level they apply to.</summary>
public sealed record LucasKanadeOptions
{
    /// <summary>Size of the cells of the finest level.</summary>
    public double CoarseKm { get; init; } = 2;

    /// <summary>Levels above the finest, each of twice the cell size.</summary>
    public int Levels { get; init; } = 3;

    /// <summary>Half the side of the window whose gradients share one vector.</summary>
    public int WindowRadius { get; init; } = 10;

    public int Iterations { get; init; } = 2;

    /// <summary>Smallest eigenvalue of a window's gradient tensor (per cell of the window, (dBR per cell)²) for its vector to count.</summary>
    public float MinConfidence { get; init; } = 1f;

    public int SmoothRadius { get; init; } = 6;
}

/// <summary>
/// Motion by Lucas–Kanade optical flow on a pyramid: the grid as dBR on coarse cells, halved level after level;
/// from the coarsest level down, the vector of each cell is refined by solving the brightness-constancy equations
/// of both frame pairs at once over a window around it, the later frame warped by the vector found so far.
/// Windows without enough texture (dry, or uniform) keep the vector of the level above; at the coarsest level
/// they take their neighbours'.
/// </summary>
public sealed class LucasKanadeMotion : CoarseMotionEstimator
{
    private readonly LucasKanadeOptions _options;
    private readonly Level[] _levels;
    private readonly VectorLattice _finest;

    public LucasKanadeMotion(int columns, int rows, double cellKm, LucasKanadeOptions? options = null)
        : base(columns, rows, cellKm, (options ?? new LucasKanadeOptions()).CoarseKm)
    {
        _options = options ?? new LucasKanadeOptions();
        var levels = new List<Level> { new(Older.Columns, Older.Rows) };
        while (levels.Count <= _options.Levels && Math.Min(levels[^1].Columns, levels[^1].Rows) >= 8)
            levels.Add(new Level((levels[^1].Columns + 1) / 2, (levels[^1].Rows + 1) / 2));
        _levels = levels.ToArray();
        _finest = new VectorLattice(Older.Columns, Older.Rows, 0, 1, 0, 1);
    }

    private protected override void EstimateFilled(double minutesBetween, MotionField motion)
    {
        _levels[0].Load(Older, Previous, Latest);
        for (int l = 1; l < _levels.Length; l++)
            _levels[l].HalveFrom(_levels[l - 1]);
        var top = _levels[^1];
        Array.Clear(top.U);
        Array.Clear(top.V);
        for (int l = _levels.Length - 1; l >= 0; l--)
        {
            var level = _levels[l];
            if (l < _levels.Length - 1)
                level.DoubleFrom(_levels[l + 1]);
            Array.Clear(level.Confident);
            for (int i = 0; i < _options.Iterations; i++)
                level.Refine(_options);
            if (l == _levels.Length - 1)
                level.FillUnconfident();
            level.Smooth(_options.SmoothRadius);
        }
        Array.Copy(_levels[0].U, _finest.U, _finest.U.Length);
        Array.Copy(_levels[0].V, _finest.V, _finest.V.Length);
        _finest.SpreadTo(Older, minutesBetween, motion);
    }

    /// <summary>One level of the pyramid: the three frames, their masks, the vectors (cells of this level per frame interval).</summary>
    private sealed class Level
    {
        public readonly int Columns, Rows;
        public readonly float[][] Frames, Masks, GradX, GradY;
        public readonly float[] U, V;
        public readonly bool[] Confident;
        private readonly float[] _xx, _xy, _yy, _xt, _yt, _scratch;
        private readonly VectorLattice _fill;

        public Level(int columns, int rows)
        {
            Columns = columns;
            Rows = rows;
            int n = columns * rows;
            Frames = [new float[n], new float[n], new float[n]];
            Masks = [new float[n], new float[n], new float[n]];
            GradX = [new float[n], new float[n], new float[n]];
            GradY = [new float[n], new float[n], new float[n]];
            U = new float[n];
            V = new float[n];
            Confident = new bool[n];
            _xx = new float[n];
            _xy = new float[n];
            _yy = new float[n];
            _xt = new float[n];
            _yt = new float[n];
            _scratch = new float[n];
            _fill = new VectorLattice(columns, rows, 0, 1, 0, 1);
        }

        public void Load(CoarseRain older, CoarseRain previous, CoarseRain latest)
        {
            CoarseRain[] source = [older, previous, latest];
            for (int f = 0; f < 3; f++)
            {
                Array.Copy(source[f].Level, Frames[f], Frames[f].Length);
                Array.Copy(source[f].Mask, Masks[f], Masks[f].Length);
            }
            Gradients();
        }

        public void HalveFrom(Level finer)
        {
            for (int f = 0; f < 3; f++)
                for (int y = 0; y < Rows; y++)
                    for (int x = 0; x < Columns; x++)
                    {
                        float sum = 0, mask = 0;
                        for (int dy = 0; dy < 2; dy++)
                            for (int dx = 0; dx < 2; dx++)
                            {
                                int fx = Math.Min(2 * x + dx, finer.Columns - 1), fy = Math.Min(2 * y + dy, finer.Rows - 1);
                                int c = fy * finer.Columns + fx;
                                sum += finer.Frames[f][c] * finer.Masks[f][c];
                                mask += finer.Masks[f][c];
                            }
                        int i = y * Columns + x;
                        Frames[f][i] = mask > 0 ? sum / mask : 0;
                        Masks[f][i] = mask >= 2 ? 1 : 0;
                    }
            Gradients();
        }

        private void Gradients()
        {
            for (int f = 0; f < 3; f++)
                for (int y = 0; y < Rows; y++)
                    for (int x = 0; x < Columns; x++)
                    {
                        int i = y * Columns + x;
                        int l = x > 0 ? i - 1 : i, r = x < Columns - 1 ? i + 1 : i;
                        int u = y > 0 ? i - Columns : i, d = y < Rows - 1 ? i + Columns : i;
                        var frame = Frames[f];
                        GradX[f][i] = (frame[r] - frame[l]) / Math.Max(1, r - l);
                        GradY[f][i] = (frame[d] - frame[u]) / Math.Max(1, (d - u) / Columns);
                    }
        }

        /// <summary>The vectors of the coarser level, doubled, at this level's cells.</summary>
        public void DoubleFrom(Level coarser)
        {
            for (int y = 0; y < Rows; y++)
                for (int x = 0; x < Columns; x++)
                {
                    float cx = Math.Clamp((x - 0.5f) * 0.5f, 0, coarser.Columns - 1), cy = Math.Clamp((y - 0.5f) * 0.5f, 0, coarser.Rows - 1);
                    int i = y * Columns + x;
                    U[i] = 2 * Bilinear(coarser.U, coarser.Columns, coarser.Rows, cx, cy);
                    V[i] = 2 * Bilinear(coarser.V, coarser.Columns, coarser.Rows, cx, cy);
                }
        }

        /// <summary>One Lucas–Kanade step: both pairs' equations summed over each window, solved for the correction.</summary>
        public void Refine(LucasKanadeOptions options)
        {
            Array.Clear(_xx);
            Array.Clear(_xy);
            Array.Clear(_yy);
            Array.Clear(_xt);
            Array.Clear(_yt);
            for (int pair = 0; pair < 2; pair++)
            {
                float[] a = Frames[pair], b = Frames[pair + 1], ma = Masks[pair], mb = Masks[pair + 1];
                float[] ax = GradX[pair], ay = GradY[pair], bx = GradX[pair + 1], by = GradY[pair + 1];
                for (int y = 0; y < Rows; y++)
                    for (int x = 0; x < Columns; x++)
                    {
                        int i = y * Columns + x;
                        float px = x + U[i], py = y + V[i];
                        if (ma[i] == 0 || px < 0 || py < 0 || px > Columns - 1 || py > Rows - 1)
                            continue;
                        float w = Bilinear(mb, Columns, Rows, px, py);
                        if (w < 0.99f)
                            continue;
                        float ix = 0.5f * (ax[i] + Bilinear(bx, Columns, Rows, px, py));
                        float iy = 0.5f * (ay[i] + Bilinear(by, Columns, Rows, px, py));
                        float it = Bilinear(b, Columns, Rows, px, py) - a[i];
                        _xx[i] += ix * ix;
                        _xy[i] += ix * iy;
                        _yy[i] += iy * iy;
                        _xt[i] += ix * it;
                        _yt[i] += iy * it;
                    }
            }
            int r = options.WindowRadius;
            BoxFilter.Apply(_xx, _scratch, Columns, Rows, r);
            BoxFilter.Apply(_xy, _scratch, Columns, Rows, r);
            BoxFilter.Apply(_yy, _scratch, Columns, Rows, r);
            BoxFilter.Apply(_xt, _scratch, Columns, Rows, r);
            BoxFilter.Apply(_yt, _scratch, Columns, Rows, r);
            for (int i = 0; i < U.Length; i++)
            {
                float xx = _xx[i], xy = _xy[i], yy = _yy[i];
                float half = 0.5f * (xx + yy), root = MathF.Sqrt(0.25f * (xx - yy) * (xx - yy) + xy * xy);
                if (half - root < options.MinConfidence)
                    continue;
                float det = xx * yy - xy * xy;
                float du = -(yy * _xt[i] - xy * _yt[i]) / det, dv = -(xx * _yt[i] - xy * _xt[i]) / det;
                U[i] += Math.Clamp(du, -1, 1);
                V[i] += Math.Clamp(dv, -1, 1);
                Confident[i] = true;
            }
        }

        /// <summary>Cells never confident take the vectors of their confident neighbours, ring by ring.</summary>
        public void FillUnconfident()
        {
            Array.Copy(U, _fill.U, U.Length);
            Array.Copy(V, _fill.V, V.Length);
            Array.Copy(Confident, _fill.Known, Confident.Length);
            _fill.FillGaps();
            Array.Copy(_fill.U, U, U.Length);
            Array.Copy(_fill.V, V, V.Length);
        }

        public void Smooth(int radius)
        {
            BoxFilter.Apply(U, _scratch, Columns, Rows, radius);
            BoxFilter.Apply(V, _scratch, Columns, Rows, radius);
        }

        private static float Bilinear(float[] values, int columns, int rows, float x, float y)
        {
            int x0 = Math.Min((int)x, Math.Max(columns - 2, 0)), y0 = Math.Min((int)y, Math.Max(rows - 2, 0));
            int x1 = Math.Min(x0 + 1, columns - 1), y1 = Math.Min(y0 + 1, rows - 1);
            float fx = x - x0, fy = y - y0;
            float top = values[y0 * columns + x0] + fx * (values[y0 * columns + x1] - values[y0 * columns + x0]);
            float bottom = values[y1 * columns + x0] + fx * (values[y1 * columns + x1] - values[y1 * columns + x0]);
            return top + fy * (bottom - top);
        }
    }
}
