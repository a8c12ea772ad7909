using System.Collections;

namespace Ombrelix.Engine;

/// <summary>A running routine. Yield it from another routine to wait until it finished.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal double WaitStartedAt;
    internal int YieldedInFrame = -1;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Component Owner { get; }

    public bool IsDone { get; internal set; }

    internal override bool KeepWaiting(Scheduler scheduler, double startedAt) => !IsDone;
}
