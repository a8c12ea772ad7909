namespace Ombrelix.Engine;

/// <summary>
/// The headless runtime. The host (or a test) calls <see cref="Tick"/> once per frame; everything runs on that thread.
/// Frame order: clock, main-thread queue, pending scene load, <see cref="FrameStarted"/> (input, UI events),
/// Start of new components, due delayed calls, Update, routines, LateUpdate, <see cref="UpdatesFinished"/> (layout),
/// end-of-frame destruction, <see cref="FrameEnded"/>.
/// </summary>
public sealed partial class EngineRuntime
{
    private static EngineRuntime? _current;

    private EngineRuntime(TimeProvider time)
    {
        Clock = new FrameClock(time);
        Scheduler = new Scheduler(Clock);
        Scenes = new SceneManager();
        MainThread = new MainThreadQueue();
        Application = new AppEnvironment(Clock);
    }

    /// <summary>The runtime of this process. Tests create a fresh one per test (tests run one at a time).</summary>
    public static EngineRuntime Current => _current ?? throw new InvalidOperationException("No engine runtime has been created.");

    public static bool HasCurrent => _current is not null;

    public FrameClock Clock { get; }

    public Scheduler Scheduler { get; }

    public SceneManager Scenes { get; }

    public MainThreadQueue MainThread { get; }

    /// <summary>Platform identity, data folder, reachability, language and quit/focus state of this runtime.</summary>
    public AppEnvironment Application { get; }

    public int MainThreadId { get; private set; } = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>Input, UI event handling and other early systems.</summary>
    public event Action? FrameStarted;

    /// <summary>After all components updated: layout passes and the like.</summary>
    public event Action? UpdatesFinished;

    /// <summary>The frame is over: per-frame input state is cleared here.</summary>
    public event Action? FrameEnded;

    /// <summary>An exception escaped a component callback; it was caught so the frame could go on.</summary>
    public event Action<Exception>? UnhandledException;

    /// <summary>Makes a new runtime current. Pass a fake <see cref="TimeProvider"/> in tests.</summary>
    public static EngineRuntime Create(TimeProvider? time = null)
    {
        var runtime = new EngineRuntime(time ?? DefaultClock);
        _current = runtime;
        runtime.OnCreated();
        return runtime;
    }

    /// <summary>The clock of a runtime created without one: the only place in the headless layers that reads the system time.</summary>
#pragma warning disable RS0030 // the runtime's default clock is by definition the system's
    public static TimeProvider DefaultClock => TimeProvider.System;
#pragma warning restore RS0030

    partial void OnCreated();

    private enum FrameStep { MainThreadQueue, SceneLoad, FrameStarted, Starts, DelayedCalls, Updates, Routines, LateUpdates, UpdatesFinished, Destruction, FrameEnded }

    /// <summary>Runs one frame.</summary>
    public void Tick()
    {
        MainThreadId = Environment.CurrentManagedThreadId;
        Clock.Advance();
        for (var step = FrameStep.MainThreadQueue; step <= FrameStep.FrameEnded; step++)
        {
            try { Run(step); }
            catch (Exception ex) { ReportException(ex); }
        }
    }

    private void Run(FrameStep step)
    {
        switch (step)
        {
            case FrameStep.MainThreadQueue: MainThread.Drain(); break;
            case FrameStep.SceneLoad: Scenes.RunPendingLoad(); break;
            case FrameStep.FrameStarted: FrameStarted?.Invoke(); break;
            case FrameStep.Starts: Scenes.RunStarts(); break;
            case FrameStep.DelayedCalls: Scheduler.RunDueCalls(); break;
            case FrameStep.Updates: Scenes.RunUpdates(late: false); break;
            case FrameStep.Routines: Scheduler.RunRoutines(); break;
            case FrameStep.LateUpdates: Scenes.RunUpdates(late: true); break;
            case FrameStep.UpdatesFinished: UpdatesFinished?.Invoke(); break;
            case FrameStep.Destruction: Scenes.FlushDestroyed(); break;
            case FrameStep.FrameEnded: FrameEnded?.Invoke(); break;
        }
    }

    /// <summary>Logs an exception that a callback threw and raises <see cref="UnhandledException"/>.</summary>
    internal void ReportException(Exception ex)
    {
        Log.Exception(ex);
        try { UnhandledException?.Invoke(ex); }
        catch (Exception inner) { Log.Exception(inner); }
    }

    /// <summary>Reports through the current runtime, or only logs when there is none.</summary>
    internal static void Report(Exception ex)
    {
        if (_current is { } runtime) runtime.ReportException(ex);
        else Log.Exception(ex);
    }
}
