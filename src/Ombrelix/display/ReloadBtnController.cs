using Map.Ombrelix;
using Net;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Display;

/// <summary>
/// The base of the reload buttons: usable only while playback is not running, and the reload request
/// <see cref="EnableNeedUpdate"/>, which the next frame's radar check turns into a rain update.
/// </summary>
public abstract class ReloadBtnController : Component
{
    /// <summary>Seconds since the last reload request, shared by all reload buttons.</summary>
    public static float SecondsSinceLastUpdate { get => Core.ClientSession.Current.Slider.SecondsSinceLastUpdate; set => Core.ClientSession.Current.Slider.SecondsSinceLastUpdate = value; }

    public Button? button;

    protected override void Update()
    {
        if (button is not null) button.interactable = !SliderState.IsInPlayMode;
    }

    public void EnableNeedUpdate()
    {
        SecondsSinceLastUpdate = 0;
        SliderState.IsInPlayMode = false;
        PostLoadCheckRadar.NeedUpdate = true;
        SliderState.IsInNowTime = true;
        ApiManager.Begin(ApiManager.API_TYPE.UPDATE);
    }
}

/// <summary>The manual reload button: one press, one reload request.</summary>
public sealed class ReloadOnceBtnController : ReloadBtnController
{
    public void OnClick()
    {
        SecondsSinceLastUpdate = 0;
        EnableNeedUpdate();
    }
}
