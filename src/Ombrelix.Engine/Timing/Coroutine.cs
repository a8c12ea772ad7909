using System.Collections;

namespace Ombrelix.Engine;

/// <summary>A running routine. Yield it from another routine to wait until it finished.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal float WaitStartedAt;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Component Owner { get; }

    public bool IsDone { get; internal set; }

    internal override bool KeepWaiting(Scheduler scheduler, float startedAt) => !IsDone;
}
