namespace Ombrelix.Engine;

/// <summary>Frame time from a <see cref="TimeProvider"/>: the system clock in the app, a fake one in tests.</summary>
public sealed class FrameClock
{
    private readonly TimeProvider _provider;
    private readonly long _startTimestamp;
    private long _lastTimestamp;

    public FrameClock(TimeProvider provider)
    {
        _provider = provider;
        _startTimestamp = provider.GetTimestamp();
        _lastTimestamp = _startTimestamp;
    }

    public TimeProvider Provider => _provider;

    /// <summary>Frames per second the host aims for; -1 lets it run as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Seconds the last frame took (capped so that a stall does not fast-forward everything).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds since the runtime started, as of the start of this frame.</summary>
    public float Time { get; private set; }

    /// <summary><see cref="Time"/> in double precision: timers use it so that long sessions keep their accuracy.</summary>
    public double TimeAsDouble { get; private set; }

    public int FrameCount { get; private set; }

    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Seconds since start, read now rather than at the frame's start.</summary>
    public float RealtimeSinceStartup => (float)_provider.GetElapsedTime(_startTimestamp).TotalSeconds;

    /// <summary>The current UTC wall-clock time of the provider.</summary>
    public DateTime UtcNow => _provider.GetUtcNow().UtcDateTime;

    internal void Advance()
    {
        var now = _provider.GetTimestamp();
        var dt = (float)_provider.GetElapsedTime(_lastTimestamp, now).TotalSeconds;
        _lastTimestamp = now;
        DeltaTime = Math.Min(Math.Max(dt, 0f), MaximumDeltaTime);
        TimeAsDouble = _provider.GetElapsedTime(_startTimestamp, now).TotalSeconds;
        Time = (float)TimeAsDouble;
        FrameCount++;
    }
}
