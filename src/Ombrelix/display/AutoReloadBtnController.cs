using Core;
using Core.Config;
using EventManager;
using EventManager.Model;
using Ombrelix.Engine;

namespace Display;

/// <summary>
/// The automatic-reload switch: while on, it requests a reload every <see cref="_secondsPerUpdate"/> seconds as
/// long as the slider shows the current time, and counts no time while an update runs. Moving the slider away
/// from the current time switches it off; on phones radar switching does too.
/// </summary>
public sealed class AutoReloadBtnController : ReloadBtnController
{
    public const string HideNotificationName = "HideNotification";
    public const float NotificationSeconds = 3f;

    private bool _enableAutoUpdate;
    public float _secondsPerUpdate = 10f;
    private bool _listening;

    /// <summary>Shown while on / off.</summary>
    public GameObject? AutoUpdateOn, AutoUpdateOff;

    /// <summary>The short notice after each switch, in English and in the other language.</summary>
    public GameObject? NotificationAutoUpdateOn, NotificationAutoUpdateOff, NotificationAutoUpdateOnEng, NotificationAutoUpdateOffEng;

    /// <summary>Whether the layout is the desktop one; read when switching (phones listen to radar switching).</summary>
    public Func<bool> IsPC = () => LayoutMode.IsDesktop;

    public bool IsAutoUpdate => _enableAutoUpdate;

    /// <summary>The notice shown now, or null.</summary>
    public GameObject? ShownNotification { get; private set; }

    protected override void Awake()
    {
        ShowIcons();
        HideNotification();
    }

    protected override void OnDestroy() => StopListening();

    protected override void Update()
    {
        base.Update();
        if (!_enableAutoUpdate) return;
        if (!SliderState.IsInNowTime)
        {
            ToggleAutoUpdate();
            return;
        }
        if (SliderState.StartReloadData) return;
        SecondsSinceLastUpdate += Time.deltaTime;
        if (SecondsSinceLastUpdate >= _secondsPerUpdate) EnableNeedUpdate();
    }

    public void ToggleAutoUpdate()
    {
        _enableAutoUpdate = !_enableAutoUpdate;
        SecondsSinceLastUpdate = 0;
        if (!IsPC())
        {
            if (_enableAutoUpdate) StartListening();
            else StopListening();
        }
        ShowIcons();
        // Switching on starts an update at once; switching off withdraws a pending request.
        Map.Ombrelix.PostLoadCheckRadar.NeedUpdate = _enableAutoUpdate;
        HideNotification();
        var english = CurrentUserData.language == Const.ENGLISH;
        ShownNotification = _enableAutoUpdate
            ? english ? NotificationAutoUpdateOnEng : NotificationAutoUpdateOn
            : english ? NotificationAutoUpdateOffEng : NotificationAutoUpdateOff;
        ShownNotification?.SetActive(true);
        CancelInvoke(HideNotificationName);
        Invoke(HideNotificationName, NotificationSeconds);
    }

    public void TurnOffAutoUpdate()
    {
        if (_enableAutoUpdate) ToggleAutoUpdate();
    }

    public void HideNotification()
    {
        foreach (var notice in new[] { NotificationAutoUpdateOn, NotificationAutoUpdateOff, NotificationAutoUpdateOnEng, NotificationAutoUpdateOffEng })
            notice?.SetActive(false);
        ShownNotification = null;
    }

    private void ShowIcons()
    {
        AutoUpdateOn?.SetActive(_enableAutoUpdate);
        AutoUpdateOff?.SetActive(!_enableAutoUpdate);
    }

    private void StartListening()
    {
        if (_listening) return;
        EventBus.Instance.StartListening(EventBusType.TURN_OFF_AUTOUPDATE, TurnOffAutoUpdate);
        _listening = true;
    }

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        if (FindFirstObjectByType<EventBus>(includeInactive: true) is { } bus) bus.StopListening(EventBusType.TURN_OFF_AUTOUPDATE, TurnOffAutoUpdate);
    }
}
