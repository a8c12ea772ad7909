using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Map.Ombrelix;

/// <summary>
/// Desktop keys of the map screen: up and down zoom one level, Escape closes the search error panel and then the
/// search panel. Arrows are left to an input field that has the focus.
/// </summary>
public sealed class MapKeys : Component
{
    public MapController? controller;

    protected override void Update()
    {
        if (controller is not { } map) return;
        if (Input.GetKeyDown(KeyCode.Escape)) CloseTopPanel(map);
        if (IsTyping(map)) return;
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
