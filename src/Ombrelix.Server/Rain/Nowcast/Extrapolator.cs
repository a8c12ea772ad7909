using System.Runtime.CompilerServices;

namespace Ombrelix.Server.Rain.Nowcast;

/// <summary>
/// Carries rain along a motion field by backward semi-Lagrangian steps of one minute: each cell's departure
/// point is traced back through the motion, a minute at a time, and the rain is sampled there bilinearly from
/// the observation (once per minute of lead, so the field is not smeared by repeated resampling). Rain from
/// outside the grid or from cells without data counts as none. Rates in mm/h, row-major, <see cref="float.NaN"/>
/// where there is no data; a cell without data in the newest observation stays without data.
/// </summary>
public sealed class Extrapolator
{
    private readonly float[] _earlier, _later, _between;
    private readonly bool[] _missing;

    public Extrapolator(int columns, int rows)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(columns, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(rows, 1);
        Columns = columns;
        Rows = rows;
        _earlier = new float[columns * rows];
        _later = new float[columns * rows];
        _between = new float[columns * rows];
        _missing = new bool[columns * rows];
    }

    public int Columns { get; }
    public int Rows { get; }

    /// <summary>
    /// The forecast for each of the next minutes after <paramref name="latest"/>: <c>minutes[i]</c> receives
    /// lead i + 1 minutes. Each array must hold the grid.
    /// </summary>
    public void Forecast(ReadOnlySpan<float> latest, MotionField motion, IReadOnlyList<float[]> minutes)
    {
        Check(latest, motion);
        for (int i = 0; i < minutes.Count; i++)
            if (minutes[i].Length != latest.Length)
                throw new ArgumentException($"Forecast minute {i + 1} holds {minutes[i].Length} cells, the grid {latest.Length}.", nameof(minutes));
        Clean(latest, _later);
        float[] u = motion.U, v = motion.V;
        float[][] targets = minutes as float[][] ?? minutes.ToArray();
        // Cells without data first, for all leads at once (a copy is far cheaper than a write a cell and lead).
        for (int i = 0; i < latest.Length; i++)
            _earlier[i] = float.IsNaN(latest[i]) ? float.NaN : 0;
        foreach (var target in targets)
            _earlier.CopyTo(target, 0);
        // Rows are independent: each cell's path is traced on its own.
        var mask = _earlier;
        Parallel.For(0, Rows, y =>
        {
            int row = y * Columns;
            for (int x = 0; x < Columns; x++)
            {
                int i = row + x;
                if (float.IsNaN(mask[i]))
                    continue;
                float px = x, py = y;
                foreach (var target in targets)
                {
                    Step(u, v, ref px, ref py, -1f);
                    target[i] = SampleRain(_later, px, py);
                }
            }
        });
    }

    /// <summary>
    /// A minute between two observations <paramref name="minutesBetween"/> apart, <paramref name="minutesAfterEarlier"/>
    /// after the earlier: the earlier carried forward and the later carried back along the motion, blended by
    /// time. A cell without data in either observation has none.
    /// </summary>
    public void Between(ReadOnlySpan<float> earlier, ReadOnlySpan<float> later, MotionField motion, double minutesBetween, double minutesAfterEarlier, Span<float> target)
    {
        Check(earlier, motion);
        Check(later, motion);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(minutesBetween);
        if (minutesAfterEarlier < 0 || minutesAfterEarlier > minutesBetween)
            throw new ArgumentOutOfRangeException(nameof(minutesAfterEarlier), minutesAfterEarlier, "Must lie between the two observations.");
        if (target.Length != earlier.Length)
            throw new ArgumentException($"The target holds {target.Length} cells, the grid {earlier.Length}.", nameof(target));
        Clean(earlier, _earlier);
        Clean(later, _later);
        float weight = (float)(minutesAfterEarlier / minutesBetween);
        double forward = minutesAfterEarlier, backward = minutesBetween - minutesAfterEarlier;
        int forwardSteps = (int)Math.Ceiling(forward), backwardSteps = (int)Math.Ceiling(backward);
        float forwardStep = forwardSteps == 0 ? 0 : (float)(forward / forwardSteps);
        float backwardStep = backwardSteps == 0 ? 0 : (float)(backward / backwardSteps);
        float[] u = motion.U, v = motion.V;
        for (int i = 0; i < _missing.Length; i++)
            _missing[i] = float.IsNaN(earlier[i]) || float.IsNaN(later[i]);
        Parallel.For(0, Rows, y =>
        {
            int row = y * Columns;
            for (int x = 0; x < Columns; x++)
            {
                int i = row + x;
                if (_missing[i])
                {
                    _between[i] = float.NaN;
                    continue;
                }
                float px = x, py = y;
                for (int s = 0; s < forwardSteps; s++)
                    Step(u, v, ref px, ref py, -forwardStep);
                float fromEarlier = SampleRain(_earlier, px, py);
                px = x;
                py = y;
                for (int s = 0; s < backwardSteps; s++)
                    Step(u, v, ref px, ref py, backwardStep);
                float fromLater = SampleRain(_later, px, py);
                _between[i] = (1 - weight) * fromEarlier + weight * fromLater;
            }
        });
        _between.CopyTo(target);
    }

    private void Check(ReadOnlySpan<float> rain, MotionField motion)
    {
        if (rain.Length != Columns * Rows)
            throw new ArgumentException($"Expected {Columns}×{Rows} cells, got {rain.Length}.", nameof(rain));
        if (motion.Columns != Columns || motion.Rows != Rows)
            throw new ArgumentException($"The motion field is {motion.Columns}×{motion.Rows}, the grid {Columns}×{Rows}.", nameof(motion));
    }

    private static void Clean(ReadOnlySpan<float> rain, float[] into)
    {
        for (int i = 0; i < rain.Length; i++)
        {
            float r = rain[i];
            into[i] = float.IsFinite(r) && r > 0 ? r : 0;
        }
    }

    /// <summary>Moves (px, py) by <paramref name="minutes"/> of the motion found there (negative: back in time).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Step(float[] u, float[] v, ref float px, ref float py, float minutes)
    {
        float x = Math.Clamp(px, 0, Columns - 1), y = Math.Clamp(py, 0, Rows - 1);
        int x0 = Math.Min((int)x, Math.Max(Columns - 2, 0)), y0 = Math.Min((int)y, Math.Max(Rows - 2, 0));
        int x1 = Math.Min(x0 + 1, Columns - 1), y1 = Math.Min(y0 + 1, Rows - 1);
        float fx = x - x0, fy = y - y0;
        int a = y0 * Columns + x0, b = y0 * Columns + x1, c = y1 * Columns + x0, d = y1 * Columns + x1;
        float top = u[a] + fx * (u[b] - u[a]), bottom = u[c] + fx * (u[d] - u[c]);
        px += minutes * (top + fy * (bottom - top));
        top = v[a] + fx * (v[b] - v[a]);
        bottom = v[c] + fx * (v[d] - v[c]);
        py += minutes * (top + fy * (bottom - top));
    }

    /// <summary>Bilinear rain at a fractional cell position; corners outside the grid hold none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float SampleRain(float[] rain, float px, float py)
    {
        if (px <= -1 || py <= -1 || px >= Columns || py >= Rows)
            return 0;
        int x0 = (int)MathF.Floor(px), y0 = (int)MathF.Floor(py);
        float fx = px - x0, fy = py - y0;
        if (x0 >= 0 && y0 >= 0 && x0 < Columns - 1 && y0 < Rows - 1)
        {
            // Inside: the four corners without bounds checks of their own.
            ref float corner = ref rain[y0 * Columns + x0];
            float a = corner, b = Unsafe.Add(ref corner, 1), c = Unsafe.Add(ref corner, Columns), d = Unsafe.Add(ref corner, Columns + 1);
            float upper = a + fx * (b - a), lower = c + fx * (d - c);
            return upper + fy * (lower - upper);
        }
        float r00 = At(rain, x0, y0), r10 = At(rain, x0 + 1, y0), r01 = At(rain, x0, y0 + 1), r11 = At(rain, x0 + 1, y0 + 1);
        float top = r00 + fx * (r10 - r00), bottom = r01 + fx * (r11 - r01);
        return top + fy * (bottom - top);
    }

    private float At(float[] rain, int x, int y) =>
        (uint)x < (uint)Columns && (uint)y < (uint)Rows ? rain[y * Columns + x] : 0;
}
