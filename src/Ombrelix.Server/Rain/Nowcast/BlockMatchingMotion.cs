using System.Numerics;

namespace Ombrelix.Server.Rain.Nowcast;

/// <summary>Settings of <see cref="BlockMatchingMotion"/>; lengths in km, block sizes in coarse cells.</summary>
public sealed record BlockMatchingOptions
{
    /// <summary>Size of the coarse cells the blocks are matched on.</summary>
    public double CoarseKm { get; init; } = 2;

    public int BlockSize { get; init; } = 32;
    public int BlockStep { get; init; } = 16;

    /// <summary>Share of a block's coarse cells that must be wet in the middle frame for its vector to count.</summary>
    public double MinWetFraction { get; init; } = 0.05;

    /// <summary>Largest displacement searched between two frames, each way along each axis.</summary>
    public double SearchKm { get; init; } = 16;

    /// <summary>A block vector further than this from its neighbours' median (coarse cells per frame interval) is replaced by it.</summary>
    public float OutlierLimit { get; init; } = 1.5f;

    public int SmoothRadius { get; init; } = 1;
    public int SmoothPasses { get; init; } = 1;
}

/// <summary>
/// Motion by block matching: the grid as dBR on coarse cells, cut into overlapping blocks; for each block with
/// enough rain, the displacement that minimises the squared differences over both frame pairs at once, searched
/// exhaustively and refined below a cell by a parabola through the neighbouring costs; outliers go to the
/// median of their neighbours, blocks without rain take their neighbours' vectors, the lattice is smoothed and
/// spread bilinearly to every cell.
/// </summary>
public sealed class BlockMatchingMotion : CoarseMotionEstimator
{
    private readonly BlockMatchingOptions _options;
    private readonly VectorLattice _lattice;
    private readonly int _block, _search;
    private readonly int[] _originsX, _originsY;
    private readonly float[] _costs;

    public BlockMatchingMotion(int columns, int rows, double cellKm, BlockMatchingOptions? options = null)
        : base(columns, rows, cellKm, (options ?? new BlockMatchingOptions()).CoarseKm)
    {
        _options = options ?? new BlockMatchingOptions();
        _search = Math.Max(1, (int)Math.Round(_options.SearchKm / CoarseKm));
        _block = Math.Min(_options.BlockSize, Math.Min(Older.Columns, Older.Rows));
        _originsX = Origins(Older.Columns, _block, _options.BlockStep, out float spacingX);
        _originsY = Origins(Older.Rows, _block, _options.BlockStep, out float spacingY);
        float half = (_block - 1) * 0.5f;
        _lattice = new VectorLattice(_originsX.Length, _originsY.Length, _originsX[0] + half, spacingX, _originsY[0] + half, spacingY);
        int side = 2 * _search + 1;
        _costs = new float[side * side];
    }

    /// <summary>Block origins spread evenly so that the first block starts at 0 and the last one ends at the edge.</summary>
    private static int[] Origins(int length, int block, int step, out float spacing)
    {
        int span = length - block;
        int count = span <= 0 ? 1 : (span + step - 1) / step + 1;
        spacing = count > 1 ? (float)span / (count - 1) : 1;
        var origins = new int[count];
        for (int i = 0; i < count; i++)
            origins[i] = count > 1 ? (int)Math.Round(i * (double)span / (count - 1)) : 0;
        return origins;
    }

    private protected override void EstimateFilled(double minutesBetween, MotionField motion)
    {
        Array.Clear(_lattice.Known);
        int minWet = (int)Math.Ceiling(_options.MinWetFraction * _block * _block);
        for (int by = 0; by < _originsY.Length; by++)
            for (int bx = 0; bx < _originsX.Length; bx++)
            {
                int i = by * _originsX.Length + bx;
                _lattice.U[i] = 0;
                _lattice.V[i] = 0;
                if (WetCount(Previous, _originsX[bx], _originsY[by]) < Math.Max(1, minWet))
                    continue;
                if (Match(_originsX[bx], _originsY[by], out float u, out float v))
                {
                    _lattice.U[i] = u;
                    _lattice.V[i] = v;
                    _lattice.Known[i] = true;
                }
            }
        _lattice.ReplaceOutliers(_options.OutlierLimit);
        _lattice.FillGaps();
        _lattice.Smooth(_options.SmoothRadius, _options.SmoothPasses);
        _lattice.SpreadTo(Older, minutesBetween, motion);
    }

    private int WetCount(CoarseRain grid, int ox, int oy)
    {
        int n = 0;
        for (int y = oy; y < oy + _block; y++)
            for (int x = ox; x < ox + _block; x++)
            {
                int c = y * grid.Columns + x;
                if (grid.Level[c] > 0)
                    n++;
            }
        return n;
    }

    /// <summary>The displacement per frame interval (coarse cells) of the block at (ox, oy).</summary>
    private bool Match(int ox, int oy, out float u, out float v)
    {
        int side = 2 * _search + 1;
        float best = float.PositiveInfinity;
        int bestX = 0, bestY = 0;
        float minWeight = _block * _block; // half of the two pairs' cells
        for (int dy = -_search; dy <= _search; dy++)
            for (int dx = -_search; dx <= _search; dx++)
            {
                float cost = PairCost(Older, Previous, ox, oy, dx, dy, out float w1) + PairCost(Previous, Latest, ox, oy, dx, dy, out float w2);
                float weight = w1 + w2;
                float normalised = weight >= minWeight ? cost / weight + 1e-6f * (dx * dx + dy * dy) : float.PositiveInfinity;
                _costs[(dy + _search) * side + dx + _search] = normalised;
                if (normalised < best)
                {
                    best = normalised;
                    bestX = dx;
                    bestY = dy;
                }
            }
        u = bestX;
        v = bestY;
        if (float.IsPositiveInfinity(best))
            return false;
        u += Vertex(Cost(bestX - 1, bestY), best, Cost(bestX + 1, bestY));
        v += Vertex(Cost(bestX, bestY - 1), best, Cost(bestX, bestY + 1));
        return true;
    }

    private float Cost(int dx, int dy) =>
        Math.Abs(dx) > _search || Math.Abs(dy) > _search ? float.PositiveInfinity : _costs[(dy + _search) * (2 * _search + 1) + dx + _search];

    /// <summary>The offset of a parabola's vertex through three equally spaced costs, within half a cell.</summary>
    private static float Vertex(float before, float at, float after)
    {
        if (float.IsPositiveInfinity(before) || float.IsPositiveInfinity(after))
            return 0;
        float curvature = before - 2 * at + after;
        return curvature <= 0 ? 0 : Math.Clamp(0.5f * (before - after) / curvature, -0.5f, 0.5f);
    }

    /// <summary>
    /// Σ m_a(p)·m_b(p + d)·(a(p) − b(p + d))² over the block at (ox, oy) of frame a against frame b shifted by d,
    /// and the sum of the weights; cells shifted outside the grid do not count.
    /// </summary>
    private float PairCost(CoarseRain a, CoarseRain b, int ox, int oy, int dx, int dy, out float weight)
    {
        int columns = a.Columns;
        int x0 = Math.Max(ox, -dx), x1 = Math.Min(ox + _block, columns - dx);
        int y0 = Math.Max(oy, -dy), y1 = Math.Min(oy + _block, a.Rows - dy);
        weight = 0;
        if (x1 <= x0 || y1 <= y0)
            return 0;
        int length = x1 - x0;
        float cost = 0;
        var costs = Vector<float>.Zero;
        var weights = Vector<float>.Zero;
        int lanes = Vector<float>.Count;
        for (int y = y0; y < y1; y++)
        {
            var la = a.Level.AsSpan(y * columns + x0, length);
            var ma = a.Mask.AsSpan(y * columns + x0, length);
            var lb = b.Level.AsSpan((y + dy) * columns + x0 + dx, length);
            var mb = b.Mask.AsSpan((y + dy) * columns + x0 + dx, length);
            int x = 0;
            for (; x <= length - lanes; x += lanes)
            {
                var m = new Vector<float>(ma[x..]) * new Vector<float>(mb[x..]);
                var d = new Vector<float>(la[x..]) - new Vector<float>(lb[x..]);
                costs += m * d * d;
                weights += m;
            }
            for (; x < length; x++)
            {
                float m = ma[x] * mb[x];
                float d = la[x] - lb[x];
                cost += m * d * d;
                weight += m;
            }
        }
        weight += Vector.Sum(weights);
        return cost + Vector.Sum(costs);
    }
}
