using System.Collections;
using System.Reflection;

namespace Ombrelix.Engine;

/// <summary>Delayed calls by name and routines, run on the main thread once per frame.</summary>
public sealed class Scheduler
{
    private sealed class DelayedCall
    {
        public required Component Owner;
        public required string Name;
        public required float Due;
        public required float Repeat;
        public Action? Action;
        public long Sequence;
        public bool Cancelled;
    }

    private readonly FrameClock _clock;
    private readonly List<DelayedCall> _calls = new();
    private readonly List<Coroutine> _routines = new();
    private long _sequence;

    internal Scheduler(FrameClock clock) => _clock = clock;

    internal float Now => _clock.Time;

    public int PendingCallCount => _calls.Count(c => !c.Cancelled);

    public int RunningRoutineCount => _routines.Count;

    internal void Invoke(Component owner, string name, float delay, Action? action, float repeat)
    {
        action ??= ResolveMethod(owner, name);
        _calls.Add(new DelayedCall { Owner = owner, Name = name, Due = Now + Math.Max(0f, delay), Repeat = repeat, Action = action, Sequence = _sequence++ });
    }

    private static Action ResolveMethod(Component owner, string name)
    {
        for (var type = owner.GetType(); type is not null; type = type.BaseType)
        {
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method is not null) return () => method.Invoke(owner, null);
        }
        throw new MissingMethodException(owner.GetType().FullName, name);
    }

    internal void CancelInvoke(Component owner, string? name)
    {
        foreach (var c in _calls)
            if (ReferenceEquals(c.Owner, owner) && (name is null || c.Name == name)) c.Cancelled = true;
    }

    internal bool IsInvoking(Component owner, string? name)
        => _calls.Any(c => !c.Cancelled && ReferenceEquals(c.Owner, owner) && (name is null || c.Name == name));

    internal Coroutine StartRoutine(Component owner, IEnumerator routine)
    {
        if (!owner.gameObject.activeInHierarchy)
            throw new InvalidOperationException($"Routine cannot start: '{owner.gameObject.name}' is inactive.");
        var co = new Coroutine(owner, routine);
        _routines.Add(co);
        Step(co); // runs up to the first yield, at once
        return co;
    }

    internal void StopRoutine(Coroutine routine)
    {
        routine.IsDone = true;
        _routines.Remove(routine);
    }

    internal void StopAllRoutines(Component owner)
    {
        foreach (var r in _routines.Where(r => ReferenceEquals(r.Owner, owner)).ToArray()) StopRoutine(r);
    }

    internal void Forget(Component owner)
    {
        CancelInvoke(owner, null);
        StopAllRoutines(owner);
    }

    /// <summary>Runs the delayed calls that are due, earliest first.</summary>
    internal void RunDueCalls()
    {
        _calls.RemoveAll(c => c.Cancelled);
        var due = _calls.Where(c => c.Due <= Now).OrderBy(c => c.Due).ThenBy(c => c.Sequence).ToArray();
        foreach (var call in due)
        {
            if (call.Cancelled) continue;
            if (call.Owner.Destroyed) { call.Cancelled = true; continue; }
            if (call.Repeat > 0) call.Due += call.Repeat;
            else call.Cancelled = true;
            call.Action!();
        }
        _calls.RemoveAll(c => c.Cancelled);
    }

    /// <summary>Resumes every routine whose wait is over.</summary>
    internal void RunRoutines()
    {
        foreach (var co in _routines.ToArray())
        {
            if (co.IsDone) continue;
            if (co.Owner.Destroyed || !co.Owner.gameObject.activeInHierarchy) { StopRoutine(co); continue; }
            if (co.Waiting is YieldInstruction wait && wait.KeepWaiting(this, co.WaitStartedAt)) continue;
            Step(co);
        }
    }

    private void Step(Coroutine co)
    {
        while (co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            if (!top.MoveNext())
            {
                co.Stack.Pop();
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                co.Stack.Push(nested);
                continue;
            }
            co.Waiting = yielded;
            co.WaitStartedAt = Now;
            return;
        }
        co.IsDone = true;
        _routines.Remove(co);
    }
}
