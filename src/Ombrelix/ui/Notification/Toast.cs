using Core;
using Core.Config;
using L10n;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Notification.View;

/// <summary>A short message that hides itself <see cref="Const.TIME_TOAST"/> seconds after it was last shown.</summary>
public sealed class Toast : Component
{
    private bool _isEnable;
    private float _timeDuration;

    /// <summary>The message text, on the first child.</summary>
    public Text? LocaizationText;

    /// <summary>Turns a localization key into the text of the current language; the localization table by default.</summary>
    public Func<string, string> Localize = key => LocalizationData.GetStringValueWhere(key, CurrentUserData.language);

    public bool IsShown => _isEnable;

    public void ShowMessge(string localizationID)
    {
        _timeDuration = 0;
        TurnOn();
        if (LocaizationText is not null) LocaizationText.text = Localize(localizationID);
    }

    protected override void Update()
    {
        if (!_isEnable) return;
        _timeDuration += Time.deltaTime;
        if (_timeDuration >= Const.TIME_TOAST) TurnOffToast();
    }

    public void TurnOffToast()
    {
        _isEnable = false;
        SetShown(false);
    }

    public void ResetToast() => _timeDuration = 0;

    protected override void OnDisable()
    {
        ResetToast();
        TurnOffToast();
    }

    private void TurnOn()
    {
        if (_isEnable) return;
        _isEnable = true;
        SetShown(true);
    }

    private void SetShown(bool shown)
    {
        if (GetComponent<Image>() is { } image) image.enabled = shown;
        if (LocaizationText is not null) LocaizationText.enabled = shown;
    }
}
