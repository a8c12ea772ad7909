namespace Ombrelix.Benchmarks.Engine;

/// <summary>A clock that moves on by a fixed step each time it is read, so every frame sees the same delta.</summary>
internal sealed class SteppingTimeProvider(TimeSpan step) : TimeProvider
{
    private long _ticks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => _ticks += step.Ticks;
}
