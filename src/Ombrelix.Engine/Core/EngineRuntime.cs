namespace Ombrelix.Engine;

/// <summary>
/// The headless runtime. The host (or a test) calls <see cref="Tick"/> once per frame; everything runs on that thread.
/// Frame order: clock, main-thread queue, pending scene load, <see cref="FrameStarted"/> (input, UI events),
/// Start of new components, due delayed calls, Update, routines, LateUpdate, <see cref="UpdatesFinished"/> (layout),
/// end-of-frame destruction, <see cref="FrameEnded"/>.
/// </summary>
public sealed partial class EngineRuntime
{
    // The runtime whose frame this thread is running (set for the length of a Tick).
    [ThreadStatic] private static EngineRuntime? _ticking;

    // The runtime of this flow of control: set by Create and MakeCurrent, carried into thread-pool work and
    // awaited continuations, so that runtimes of parallel tests never see each other.
    private static readonly AsyncLocal<EngineRuntime?> _flow = new();

    // The process's runtime when it has only ever had one (the app): for threads that carry no flow of it.
    private static EngineRuntime? _sole;
    private static int _created;

    private EngineRuntime(TimeProvider time)
    {
        Clock = new FrameClock(time);
        Scheduler = new Scheduler(Clock);
        Scenes = new SceneManager();
        MainThread = new MainThreadQueue();
        Application = new AppEnvironment(Clock);
    }

    /// <summary>
    /// The runtime in charge here: the one whose frame this thread runs, else the one this flow of control created,
    /// ticked or made current last (work it started on the thread pool included), else the process's only runtime.
    /// Several runtimes can live side by side in one process (parallel tests); each sees only its own state.
    /// </summary>
    public static EngineRuntime Current => _ticking ?? _flow.Value ?? _sole ?? throw new InvalidOperationException("No engine runtime has been created.");

    public static bool HasCurrent => (_ticking ?? _flow.Value ?? _sole) is not null;

    /// <summary>Makes this runtime the current one of the calling flow (code outside its frames: a test's, a host's).</summary>
    public void MakeCurrent() => _flow.Value = this;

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
        _flow.Value = runtime;
        _sole = Interlocked.Increment(ref _created) == 1 ? runtime : null;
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
        var outerTicking = _ticking;
        _ticking = this;
        // The caller's flow goes on with this runtime (no change, and no cost, when it already has it), so work
        // that a frame starts on the thread pool, and the caller's code after the frame, see this runtime.
        _flow.Value = this;
        try
        {
            MainThreadId = Environment.CurrentManagedThreadId;
            Clock.Advance();
            for (var step = FrameStep.MainThreadQueue; step <= FrameStep.FrameEnded; step++)
            {
                try { Run(step); }
                catch (Exception ex) { ReportException(ex); }
            }
        }
        finally
        {
            _ticking = outerTicking;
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
        if ((_ticking ?? _flow.Value ?? _sole) is { } runtime) runtime.ReportException(ex);
        else Log.Exception(ex);
    }
}
