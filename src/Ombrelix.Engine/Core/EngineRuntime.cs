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
    }

    /// <summary>The runtime of this process. Tests create a fresh one per test (tests run one at a time).</summary>
    public static EngineRuntime Current => _current ?? throw new InvalidOperationException("No engine runtime has been created.");

    public static bool HasCurrent => _current is not null;

    public FrameClock Clock { get; }

    public Scheduler Scheduler { get; }

    public SceneManager Scenes { get; }

    public MainThreadQueue MainThread { get; }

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
        var runtime = new EngineRuntime(time ?? TimeProvider.System);
        _current = runtime;
        runtime.OnCreated();
        return runtime;
    }

    partial void OnCreated();

    /// <summary>Runs one frame.</summary>
    public void Tick()
    {
        MainThreadId = Environment.CurrentManagedThreadId;
        Clock.Advance();
        Guard(MainThread.Drain);
        Guard(Scenes.RunPendingLoad);
        Guard(() => FrameStarted?.Invoke());
        Guard(Scenes.RunStarts);
        Guard(Scheduler.RunDueCalls);
        Guard(() => Scenes.RunUpdates(late: false));
        Guard(Scheduler.RunRoutines);
        Guard(() => Scenes.RunUpdates(late: true));
        Guard(() => UpdatesFinished?.Invoke());
        Guard(Scenes.FlushDestroyed);
        Guard(() => FrameEnded?.Invoke());
    }

    private void Guard(Action step)
    {
        try
        {
            step();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            UnhandledException?.Invoke(ex);
        }
    }
}
