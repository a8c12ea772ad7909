/*
 * Puts one of two sprites on an image, at start and again on each language-change event the base
 * class listens to.
 */
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace L10n;

/// <summary>An image element whose picture follows the language.</summary>
public sealed class ImageSwap : LanguageListener
{
    public Sprite? _jpImage;
    public Sprite? _enImage;
    public Image? _graphic;

    protected override void Start()
    {
        // Looked up before the base call, which applies the language at once.
        _graphic ??= GetComponent<Image>();
        base.Start();
    }

    public override void ApplyLanguage()
    {
        if (_graphic is null || !_graphic.IsAlive) return;
        _graphic.sprite = LanguageText.IsEnglish ? _enImage : _jpImage;
    }
}
