using Ombrelix.Engine;

namespace Ui;

/// <summary>
/// The panels shown over the screens, in the order they were shown: sheets, popups, the web-view card, the how-to
/// pages and the cards join it when shown and leave it when hidden (each through its <see cref="StackedPanel"/>).
/// Escape closes the top one; the key reader asks <see cref="MapHasKeys"/> before it moves the map. One per runtime.
/// </summary>
public sealed class PanelStack
{
    private readonly List<StackedPanel> _panels = new();

    public static PanelStack Current => EngineRuntime.Current.Local<PanelStack>();

    /// <summary>The open panels, bottom first.</summary>
    public IEnumerable<StackedPanel> Open => _panels.Where(p => p.IsOpen);

    /// <summary>The panel shown last that is still open, or null.</summary>
    public StackedPanel? Top => _panels.LastOrDefault(p => p.IsOpen);

    /// <summary>Whether no open panel covers the map, so that the map may take the keys.</summary>
    public bool MapHasKeys => !_panels.Any(p => p.IsOpen && p.coversMap);

    /// <summary>What Escape does: the top panel's own Escape action. False when no panel is open.</summary>
    public bool CloseTop()
    {
        if (Top is not { } top) return false;
        top.onEscape?.Invoke();
        return true;
    }

    internal void Push(StackedPanel panel)
    {
        _panels.Remove(panel);
        _panels.Add(panel);
    }

    internal void Pop(StackedPanel panel) => _panels.Remove(panel);
}

/// <summary>
/// Puts its object on the <see cref="PanelStack"/> while it is shown. <see cref="onEscape"/> is what Escape does
/// when the panel is on top (nothing when unset: a panel that only its own buttons close); <see cref="coversMap"/>
/// keeps the map's keys from it; <see cref="isOpen"/> lets a panel that is leaving (sliding or fading out) step
/// off the top before it is hidden.
/// </summary>
public sealed class StackedPanel : Component
{
    public Action? onEscape;
    public bool coversMap = true;
    public Func<bool>? isOpen;

    public bool IsOpen => isActiveAndEnabled && (isOpen?.Invoke() ?? true);

    protected override void OnEnable() => PanelStack.Current.Push(this);

    protected override void OnDisable()
    {
        if (EngineRuntime.HasCurrent) PanelStack.Current.Pop(this);
    }

    /// <summary>Puts <paramref name="panel"/> on the stack whenever it is shown.</summary>
    public static StackedPanel On(GameObject panel, Action? onEscape, bool coversMap = true, Func<bool>? isOpen = null)
    {
        var stacked = panel.GetComponent<StackedPanel>() ?? panel.AddComponent<StackedPanel>();
        stacked.onEscape = onEscape;
        stacked.coversMap = coversMap;
        stacked.isOpen = isOpen;
        return stacked;
    }

    /// <summary>A panel that Escape hides.</summary>
    public static StackedPanel Hiding(GameObject panel, bool coversMap = true)
        => On(panel, () => panel.SetActive(false), coversMap);
}
