using Core.Startup;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace L10n;

/// <summary>An image element whose picture follows the language.</summary>
public sealed class ImageSwap : Component
{
    public Sprite? _jpImage;
    public Sprite? _enImage;
    public Image? _graphic;

    private AwakeService? _source;

    protected override void Start()
    {
        _graphic ??= GetComponent<Image>();
        _source = AwakeService.Instance;
        _source?.ChangeLanguageEvent.AddListener(Swap);
        Swap();
    }

    protected override void OnDestroy() => _source?.ChangeLanguageEvent.RemoveListener(Swap);

    public void Swap()
    {
        if (_graphic is null || !_graphic.IsAlive) return;
        _graphic.sprite = LanguageText.IsEnglish ? _enImage : _jpImage;
    }
}
