using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace L10n;

/// <summary>Keeps a field free of double-byte characters; an input method's final text can be put in through <see cref="ime"/>.</summary>
public sealed class JapaneseHandler : Component
{
    public InputField? inputField;
    public string ime = "";

    protected override void Start()
    {
        inputField ??= GetComponent<InputField>();
        inputField?.onEndEdit.AddListener(_ =>
        {
            if (ime.Length > 0) inputField.text = ime;
            ime = "";
        });
    }

    protected override void Update()
    {
        if (inputField is not null && JapaneseInputFilter.HasDoubleByteCharacter(inputField.text))
            inputField.text = "";
    }
}
