using System.Collections;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Ombrelix.Engine;

/// <summary>Delayed calls by name and routines, run on the main thread once per frame.</summary>
public sealed class Scheduler
{
    private sealed class DelayedCall
    {
        public required Component Owner;
        public required string Name;
        public required double Due;
        public required float Repeat;
        public required Action Action;
        public long Sequence;
        public bool Cancelled;
    }

    /// <summary>
    /// Calls due at the same time run in the order they were made, which the sequence number
    /// records because List.Sort is not stable.
    /// </summary>
    private static readonly Comparison<DelayedCall> DueOrder = static (a, b) =>
    {
        var byDue = a.Due.CompareTo(b.Due);
        return byDue != 0 ? byDue : a.Sequence.CompareTo(b.Sequence);
    };

    private readonly FrameClock _clock;
    private readonly List<DelayedCall> _calls = new();
    private readonly List<DelayedCall> _dueBuffer = new();
    private readonly List<Coroutine> _routines = new();
    private readonly List<Coroutine> _routineBuffer = new();
    private long _sequence;

    internal Scheduler(FrameClock clock) => _clock = clock;

    internal double Now => _clock.TimeAsDouble;

    public int PendingCallCount
    {
        get
        {
            var n = 0;
            // Cancelled calls stay in the list until RunDueCalls purges them, so they are left out
            // of the count.
            foreach (var c in _calls) if (!c.Cancelled) n++;
            return n;
        }
    }

    public int RunningRoutineCount => _routines.Count;

    /// <summary>
    /// The runtime time (<see cref="FrameClock.TimeAsDouble"/>) of the earliest frame that a delayed call or a
    /// routine needs: a call's due time, the end of a routine's <see cref="WaitForSeconds"/>, or now for a routine
    /// that waits a frame or on a condition (it must be asked every frame); null when nothing waits. A host that
    /// runs fewer frames while nothing moves must not sleep past it.
    /// </summary>
    public double? NextDue
    {
        get
        {
            double? next = null;
            foreach (var c in _calls)
                if (!c.Cancelled && (next is null || c.Due < next)) next = c.Due;
            foreach (var co in _routines)
            {
                if (co.IsDone) continue;
                double due;
                switch (co.Waiting)
                {
                    case WaitForSeconds w: due = co.WaitStartedAt + w.Seconds; break;
                    case Coroutine: continue; // it resumes when the routine it waits for ends, which has its own wait
                    default: return Now;
                }
                if (next is null || due < next) next = due;
            }
            return next;
        }
    }

    /// <summary>
    /// A negative delay counts as zero. A repeat of zero or less means the call runs once.
    /// </summary>
    internal void Invoke(Component owner, string name, float delay, Action? action, float repeat)
    {
        action ??= ResolveMethod(owner, name);
        _calls.Add(new DelayedCall { Owner = owner, Name = name, Due = Now + Math.Max(0f, delay), Repeat = repeat, Action = action, Sequence = _sequence++ });
    }

    /// <summary>Finds a parameterless instance method by name, public or not, on the component's type or a base type.</summary>
    private static Action ResolveMethod(Component owner, string name)
    {
        for (var type = owner.GetType(); type is not null; type = type.BaseType)
        {
            // DeclaredOnly with the walk up the base types is needed because reflection does not
            // return a base class's private methods from a derived type. The most derived match
            // wins.
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method is null) continue;
            if (method.ReturnType == typeof(void)) return method.CreateDelegate<Action>(owner);
            // A method that returns a value cannot bind to Action, so it is invoked by reflection
            // and its result dropped. The wrapper exception is removed, keeping the inner stack
            // trace, so that the report shows the real error.
            return () =>
            {
                try { method.Invoke(owner, null); }
                catch (TargetInvocationException ex) when (ex.InnerException is not null) { ExceptionDispatchInfo.Capture(ex.InnerException).Throw(); }
            };
        }
        throw new MissingMethodException($"'{owner.GetType().FullName}' has no parameterless method '{name}' to invoke.");
    }

    /// <summary>
    /// Only flags the calls, since this may run from inside a call: RunDueCalls skips flagged
    /// entries still in its buffer and removes them at the end. A null name matches all of the
    /// owner's calls.
    /// </summary>
    internal void CancelInvoke(Component owner, string? name)
    {
        foreach (var c in _calls)
            if (ReferenceEquals(c.Owner, owner) && (name is null || c.Name == name)) c.Cancelled = true;
    }

    internal bool IsInvoking(Component owner, string? name)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && ReferenceEquals(c.Owner, owner) && (name is null || c.Name == name)) return true;
        return false;
    }

    internal Coroutine StartRoutine(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!owner.gameObject.activeInHierarchy)
            throw new InvalidOperationException($"Routine cannot start: '{owner.gameObject.name}' is inactive.");
        var co = new Coroutine(owner, routine);
        // Added before the first step, so that StopAllRoutines called from the body finds it and
        // Step can remove it if it ends at once. The returned routine may therefore already be
        // done.
        _routines.Add(co);
        Step(co); // runs up to the first yield, at once
        return co;
    }

    internal void StopRoutine(Coroutine routine)
    {
        // Marking it done also releases routines that yielded this one, as Coroutine.KeepWaiting
        // returns false from then on.
        routine.IsDone = true;
        _routines.Remove(routine);
    }

    internal void StopAllRoutines(Component owner)
    {
        // Runs backwards because RemoveAt shifts the later entries down.
        for (var i = _routines.Count - 1; i >= 0; i--)
        {
            var r = _routines[i];
            if (!ReferenceEquals(r.Owner, owner)) continue;
            r.IsDone = true;
            _routines.RemoveAt(i);
        }
    }

    internal void Forget(Component owner)
    {
        CancelInvoke(owner, null);
        StopAllRoutines(owner);
    }

    /// <summary>Runs the delayed calls that are due, earliest first. Calls made while running wait for a later frame.</summary>
    internal void RunDueCalls()
    {
        var now = Now;
        _dueBuffer.Clear();
        foreach (var c in _calls)
            if (!c.Cancelled && c.Due <= now) _dueBuffer.Add(c);
        if (_dueBuffer.Count > 1) _dueBuffer.Sort(DueOrder);
        foreach (var call in _dueBuffer)
        {
            // An earlier call in this same pass may have cancelled this one.
            if (call.Cancelled) continue;
            if (!IsCallable(call.Owner)) { call.Cancelled = true; continue; }
            // Rescheduled or retired before the action runs, so the action can cancel its own
            // repeats or invoke itself again. The next due time builds on the previous one, not on
            // now, to keep the rhythm: due 1.0, repeat 0.5, run at 1.7 gives 1.5, which is due
            // again next frame. A call runs at most once per pass.
            if (call.Repeat > 0) call.Due += call.Repeat;
            else call.Cancelled = true;
            try { call.Action(); }
            catch (Exception ex) { EngineRuntime.Report(ex); }
        }
        _dueBuffer.Clear();
        _calls.RemoveAll(static c => c.Cancelled);
    }

    /// <summary>
    /// Being inactive does not matter here: delayed calls still run on an inactive object, whereas
    /// RunRoutines checks for that separately and stops the routine.
    /// </summary>
    private static bool IsCallable(Component owner) => owner.IsAlive && owner.gameObject.IsAlive && !owner.gameObject.DestroyPending;

    /// <summary>Resumes every routine whose wait is over. A routine that yielded during this frame resumes in a later one.</summary>
    internal void RunRoutines()
    {
        if (_routines.Count == 0) return;
        var frame = _clock.FrameCount;
        _routineBuffer.Clear();
        _routineBuffer.AddRange(_routines);
        foreach (var co in _routineBuffer)
        {
            if (co.IsDone) continue;
            if (!IsCallable(co.Owner) || !co.Owner.gameObject.activeInHierarchy) { StopRoutine(co); continue; }
            if (co.YieldedInFrame == frame) continue;
            // Only a YieldInstruction can prolong the wait; any other yielded value, null
            // included, just waits for a later frame.
            if (co.Waiting is YieldInstruction wait && KeepWaiting(co, wait)) continue;
            Step(co);
        }
        _routineBuffer.Clear();
    }

    private bool KeepWaiting(Coroutine co, YieldInstruction wait)
    {
        try { return wait.KeepWaiting(this, co.WaitStartedAt); }
        catch (Exception ex)
        {
            EngineRuntime.Report(ex);
            StopRoutine(co);
            // Returning true makes RunRoutines skip the step for the routine that was just
            // stopped.
            return true;
        }
    }

    /// <summary>
    /// Advances the routine to its next real yield. A yielded IEnumerator is pushed and started at
    /// once, and when it ends its parent continues in the same frame. Leaving the loop, by an empty
    /// stack or an exception, finishes the whole routine, so a failure in a nested enumerator ends
    /// its parents too.
    /// </summary>
    private void Step(Coroutine co)
    {
        try
        {
            while (co.Stack.Count > 0)
            {
                if (co.IsDone) return; // stopped by its own body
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
                co.YieldedInFrame = _clock.FrameCount;
                return;
            }
        }
        catch (Exception ex)
        {
            EngineRuntime.Report(ex);
        }
        co.IsDone = true;
        _routines.Remove(co);
    }
}
