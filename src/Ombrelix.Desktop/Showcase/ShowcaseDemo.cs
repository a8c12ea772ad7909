using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Ombrelix.Desktop.Showcase;

/// <summary>
/// Brings the controls to life: types a place name into the input field through the engine's text input, one
/// character every other frame, and opens the drop-down once its place is laid out.
/// </summary>
public sealed class ShowcaseDemo : Component
{
    public const string TypedText = "大阪駅 Osaka Station";

    private int _frame;
    private int _typed;

    public InputField? Field { get; set; }
    public Dropdown? Dropdown { get; set; }

    protected override void Update()
    {
        _frame++;
        if (_frame == 1) Field?.ActivateInputField();
        if (_frame == 2) Dropdown?.Show();
        if (_frame >= 2 && _frame % 2 == 0 && _typed < TypedText.Length && Field is { isFocused: true })
        {
            var next = char.IsSurrogate(TypedText, _typed) ? 2 : 1;
            EngineRuntime.Current.Input.AddText(TypedText.Substring(_typed, next));
            _typed += next;
        }
    }
}
