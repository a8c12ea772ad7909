/*
 * Tells a Scheduler whether a yielded routine must keep waiting, judged by elapsed scheduler time
 * or by a condition run at each check.
 */
namespace Ombrelix.Engine;

/// <summary>Something a routine can yield to wait on. Yielding null waits one frame.</summary>
public abstract class YieldInstruction
{
    internal abstract bool KeepWaiting(Scheduler scheduler, double startedAt);
}

public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
    /// <summary>
    /// With 0.5 seconds and a start at 10, it waits while Now is below 10.5.
    /// </summary>
    internal override bool KeepWaiting(Scheduler scheduler, double startedAt) => scheduler.Now - startedAt < Seconds;
}

public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(Scheduler scheduler, double startedAt) => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(Scheduler scheduler, double startedAt) => condition();
}
