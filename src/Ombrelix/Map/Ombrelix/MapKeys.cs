using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;

namespace Map.Ombrelix;

/// <summary>
/// The keys of the app's screens, read here only. Escape closes the top panel of the <see cref="PanelStack"/>. Plus
/// (also "=" of the same key, and the keypad's) and minus zoom the map one level while the map is shown, the stack
/// says no panel covers it, and no input field has the focus; under the same rule Space plays and stops the time
/// slider, left and right step it, and Home returns it to the latest observation. Up and down are left alone. A key the UI took in the same frame (typed into a field, or pressing a
/// control focused with Tab) does only that. The scene keeps this reader on an object that is always active.
/// </summary>
public sealed class MapKeys : Component
{
    public MapController? controller;
    public Display.SliderController? slider;

    protected override void Update()
    {
        var stack = PanelStack.Current;
        var mapHasKeys = stack.MapHasKeys;
        if (Input.GetKeyDown(KeyCode.Escape)) stack.CloseTop();
        // A key the UI took this frame (typed into a field, or pressing a focused control) is not the map's too.
        if (!mapHasKeys || EventSystem.current.KeyWentToUiThisFrame || controller is not { isActiveAndEnabled: true } map || IsTyping(map)) return;
        if (ZoomIn.Any(Input.GetKeyDown)) map.ZoomButton(true);
        else if (ZoomOut.Any(Input.GetKeyDown)) map.ZoomButton(false);
        if (slider is not { IsShowSlider: true } s) return;
        if (Input.GetKeyDown(KeyCode.Space)) s.OnPlayButtonClicked();
        else if (Input.GetKeyDown(KeyCode.LeftArrow)) s.OnPreviousButtonClicked();
        else if (Input.GetKeyDown(KeyCode.RightArrow)) s.OnNextButtonClicked();
        else if (Input.GetKeyDown(KeyCode.Home)) s.SelectReferenceTime();
    }

    /// <summary>The keys that zoom in: "+" and "=" share a key on most layouts, and the keypad's plus.</summary>
    public static readonly KeyCode[] ZoomIn = [KeyCode.Plus, KeyCode.Equals, KeyCode.KeypadPlus];

    public static readonly KeyCode[] ZoomOut = [KeyCode.Minus, KeyCode.KeypadMinus];

    private static bool IsTyping(MapController map)
        => map.inputFieldLat?.isFocused == true || map.inputFieldLon?.isFocused == true
            || EventSystem.current.currentSelectedGameObject?.GetComponent<InputField>() is { isFocused: true };
}
