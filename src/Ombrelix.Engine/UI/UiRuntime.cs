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
    internal IReadOnlyList<Canvas> RootCanvases() => RootCanvases(new List<Canvas>());

    /// <summary>The active root canvases into <paramref name="list"/> (cleared first), lowest sorting order first.</summary>
    internal List<Canvas> RootCanvases(List<Canvas> list)
    {
        list.Clear();
        foreach (var c in _canvases)
        {
            if (!c.isRootCanvas || !c.isActiveAndEnabled) continue;
            // An insertion sort: stable, so that canvases of equal order keep their registration order.
            var at = list.Count;
            while (at > 0 && list[at - 1].sortingOrder > c.sortingOrder) at--;
            list.Insert(at, c);
        }
        return list;
    }

    private readonly List<Canvas> _layoutCanvases = new();
    private readonly List<Canvas> _renderCanvases = new();

    internal void LayoutPass()
    {
        // A canvas made during a layout pass is laid out in the next one.
        var canvases = RootCanvases(_layoutCanvases);
        for (var i = 0; i < canvases.Count; i++)
        {
            try { canvases[i].RebuildLayout(); }
            catch (Exception ex) { EngineRuntime.Report(ex); }
        }
        canvases.Clear();
    }

    private void Render(DrawList list)
    {
        var canvases = RootCanvases(_renderCanvases);
        for (var i = 0; i < canvases.Count; i++) _renderer.Render(canvases[i], list);
        canvases.Clear();
    }
}
