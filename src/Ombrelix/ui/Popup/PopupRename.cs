using Core;
using Core.Config;
using Ombrelix.Engine.UI;

namespace PopupController.View;

/// <summary>The radar rename popup: one text input, OK and Cancel.</summary>
public sealed class PopupRename : PopupBase
{
    public const string PlaceholderJP = "レーダー名";
    public const string PlaceholderEn = "Radar name";

    public InputField? _field;

    public string FieldText => _field?.text ?? "";

    // The caller fills in the radar's current name after showing the popup.
    protected override void OnEnable()
    {
        if (_field is null) return;
        _field.text = "";
        if (_field.placeholder is Text hint)
            hint.text = CurrentUserData.language == Const.JAPANESE ? PlaceholderJP : PlaceholderEn;
    }
}
