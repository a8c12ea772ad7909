namespace Ombrelix.Engine.UI;

/// <summary>
/// The UI services of one engine runtime: the canvases, the event system, the layout pass at the end of the
/// updates and the drawing of the canvases after the world layer. Created on first use.
/// </summary>
internal sealed class UiRuntime
{
    private readonly List<Canvas> _canvases = new();
    private readonly UiRenderer _renderer = new();

    private UiRuntime(EngineRuntime runtime)
    {
        Runtime = runtime;
        EventSystem = new EventSystem(this);
        runtime.FrameStarted += EventSystem.Process;
        runtime.UpdatesFinished += LayoutPass;
        runtime.RenderUi += Render;
    }

    public EngineRuntime Runtime { get; }

    public EventSystem EventSystem { get; }

    public static UiRuntime Current
    {
        get
        {
            var runtime = EngineRuntime.Current;
            return runtime.Ui ??= new UiRuntime(runtime);
        }
    }

    internal void Register(Canvas canvas) { if (!_canvases.Contains(canvas)) _canvases.Add(canvas); }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Root canvases that draw, lowest sort order first (registration order among equals).</summary>
    internal IReadOnlyList<Canvas> RootCanvases()
    {
        var list = new List<Canvas>();
        foreach (var c in _canvases)
            if (c.isRootCanvas && c.isActiveAndEnabled) list.Add(c);
        // A stable sort, so that canvases of equal order keep their registration order.
        return list.Select((c, i) => (c, i)).OrderBy(t => t.c.sortingOrder).ThenBy(t => t.i).Select(t => t.c).ToList();
    }

    internal void LayoutPass()
    {
        foreach (var canvas in RootCanvases())
        {
            try { canvas.RebuildLayout(); }
            catch (Exception ex) { EngineRuntime.Report(ex); }
        }
    }

    private void Render(DrawList list)
    {
        foreach (var canvas in RootCanvases()) _renderer.Render(canvas, list);
    }
}
