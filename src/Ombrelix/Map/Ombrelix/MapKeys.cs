using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Map.Ombrelix;

/// <summary>
/// A panel that can lie over the map: whether it is open, and what Escape does to it; no action when the panel
/// answers Escape itself.
/// </summary>
public sealed record CoveringPanel(Func<bool> IsOpen, Action? Close = null);

/// <summary>
/// The keys of the main screen, read here only. Escape closes one thing: the top-most open panel over the map,
/// else the search error panel, else the search panel. Up and down zoom one level while nothing lies over the
/// map and no input field has the focus.
/// </summary>
public sealed class MapKeys : Component
{
    public MapController? controller;

    /// <summary>The panels over the map, top-most first.</summary>
    public IReadOnlyList<CoveringPanel> covering = [];

    protected override void Update()
    {
        if (controller is not { } map) return;
        var top = covering.FirstOrDefault(p => p.IsOpen());
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            if (top is not null) top.Close?.Invoke();
            else CloseTopPanel(map);
        }
        if (top is not null || IsTyping(map)) return;
        if (Input.GetKeyDown(KeyCode.UpArrow)) map.ZoomButton(true);
        else if (Input.GetKeyDown(KeyCode.DownArrow)) map.ZoomButton(false);
    }

    private static void CloseTopPanel(MapController map)
    {
        if (map.searchErrorPanel is { activeSelf: true } error) error.SetActive(false);
        else if (map.searchPanel is { activeSelf: true } panel) panel.SetActive(false);
    }

    private static bool IsTyping(MapController map)
        => map.inputFieldLat?.isFocused == true || map.inputFieldLon?.isFocused == true
            || EventSystem.current.currentSelectedGameObject?.GetComponent<InputField>() is { isFocused: true };
}
