namespace Ombrelix.Desktop.Platform;

/// <summary>
/// A clock that moves only when told: screenshots step it by one frame interval per frame, so that animations,
/// blinking carets and delayed calls look the same in every run however fast the frames are drawn.
/// </summary>
public sealed class FrameStepTimeProvider : TimeProvider
{
    private readonly DateTimeOffset _start = DateTimeOffset.UtcNow;
    private long _elapsedTicks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Interlocked.Read(ref _elapsedTicks);

    public override DateTimeOffset GetUtcNow() => _start + TimeSpan.FromTicks(Interlocked.Read(ref _elapsedTicks));

    public void Advance(TimeSpan step) => Interlocked.Add(ref _elapsedTicks, step.Ticks);
}
