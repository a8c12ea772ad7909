using System.Numerics;
using Core;
using Map.Ombrelix;
using Map.Radar;
using Map.Radar.Model;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;
using Ui.Views;
using Ombrelix.Maps;

namespace Display;

/// <summary>
/// The radar buttons at the top right of the map: reload once, automatic reload, centre on the radar, and the
/// range rings. The reload buttons are locked while the slider plays.
/// </summary>
public sealed class RadarButtonsView : Component
{
    public Button Reload { get; private set; } = null!;
    public Button AutoReload { get; private set; } = null!;
    public Button ShowRadar { get; private set; } = null!;
    public Button Rings { get; private set; } = null!;
    public CircleRadar RingSwitch { get; private set; } = null!;
    public ReloadOnceBtnController ReloadOnce { get; private set; } = null!;
    public AutoReloadBtnController AutoReloadSwitch { get; private set; } = null!;
    public ShowRadarBtnController RadarButton { get; private set; } = null!;

    public float ButtonSize { get; private set; }

    /// <summary>The row at the right end of <paramref name="slot"/> (the map screen's top bar); actions are bound by the screen.</summary>
    public static RadarButtonsView Build(Transform slot, bool isPC, TileMap map, ConcentricCircleManager rings, Transform ringTexts)
    {
        var go = new GameObject("RadarButtons", slot, ui: true);
        go.SetActive(false);
        var view = go.AddComponent<RadarButtonsView>();
        var size = view.ButtonSize = isPC ? Theme.ControlHeight : Theme.TouchTarget;
        var gap = Theme.Grid;
        var width = 4 * size + 3 * gap;
        go.rectTransform!.Place(new Vector2(1, 1), new Vector2(-Theme.Space(2), -Theme.Space(2)), new Vector2(width, size));
        Button Add(string name, IconShape icon, int index)
        {
            var b = Kit.IconButton(go.transform, icon, null, size, name);
            b.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(index * (size + gap), 0), new Vector2(size, size));
            return b;
        }
        view.Reload = Add("ReloadButton", Icons.Reload, 0);
        var once = view.ReloadOnce = view.Reload.gameObject.AddComponent<ReloadOnceBtnController>();
        once.button = view.Reload;
        view.Reload.onClick.AddListener(once.OnClick);

        view.AutoReload = Add("AutoReloadButton", Icons.AutoReload, 1);
        var auto = view.AutoReloadSwitch = view.AutoReload.gameObject.AddComponent<AutoReloadBtnController>();
        auto.button = view.AutoReload;
        auto.IsPC = () => isPC;
        var offIcon = view.AutoReload.GetComponentInChildren<VectorIcon>(includeInactive: true)!;
        var onIcon = Kit.Rect(view.AutoReload.rectTransform, "IconOn", new Vector2(Theme.IconSize, Theme.IconSize)).gameObject.AddComponent<VectorIcon>();
        onIcon.shape = Icons.AutoReload;
        onIcon.color = Theme.Accent;
        onIcon.raycastTarget = false;
        auto.AutoUpdateOff = offIcon.gameObject;
        auto.AutoUpdateOn = onIcon.gameObject;
        auto.NotificationAutoUpdateOnEng = Notice(go.transform, "Automatic reload on", size);
        auto.NotificationAutoUpdateOffEng = Notice(go.transform, "Automatic reload off", size);
        auto.NotificationAutoUpdateOn = Notice(go.transform, "自動更新オン", size);
        auto.NotificationAutoUpdateOff = Notice(go.transform, "自動更新オフ", size);
        view.AutoReload.onClick.AddListener(auto.ToggleAutoUpdate);
        view.ShowRadar = Add("ShowRadarButton", Icons.Radar, 2);
        view.Rings = Add("RingsButton", Icons.Rings, 3);

        var radar = view.ShowRadar.gameObject.AddComponent<ShowRadarBtnController>();
        radar.map = map;
        radar.Icon = view.ShowRadar.GetComponentInChildren<VectorIcon>(includeInactive: true)?.gameObject;
        view.ShowRadar.onClick.AddListener(radar.OnClick);
        view.RadarButton = radar;

        var circle = view.Rings.gameObject.AddComponent<CircleRadar>();
        circle.concentricCircle = rings.gameObject;
        circle.ringTexts = ringTexts.gameObject;
        circle.circleRadarBtnImage = view.Rings.GetComponentInChildren<VectorIcon>(includeInactive: true);
        view.Rings.onClick.AddListener(circle.ChangeState);
        view.RingSwitch = circle;
        go.SetActive(true);
        return view;
    }

    /// <summary>A dark pill under the row that says what the automatic-reload switch now does.</summary>
    private static GameObject Notice(Transform row, string text, float buttonSize)
    {
        var pill = Kit.Panel(row, "Notice", 200, 32);
        pill.color = Theme.Dark;
        pill.raycastTarget = false;
        // Right-aligned under the row, which ends at the window's margin: the pill never reaches past the window.
        pill.rectTransform.Place(new Vector2(1, 1), new Vector2(0, -(buttonSize + Theme.Grid)), new Vector2(200, 32));
        var label = Kit.Label(pill.rectTransform, text, Theme.BodySize, Theme.OnAccent, alignment: TextAnchor.MiddleCenter, name: "Text");
        label.raycastTarget = false;
        FitToLabel.On(pill.rectTransform, label, Theme.Space(2), Theme.Space(2), 6, 4 * buttonSize + 3 * Theme.Grid, 32);
        label.wrap = false;
        pill.gameObject.SetActive(false);
        return pill.gameObject;
    }
}

/// <summary>Centres the map on the session's radar; its icon is accented while the map still shows it there.</summary>
public sealed class ShowRadarBtnController : BrightnessChanger
{
    public TileMap? map;

    /// <summary>How near the map's centre (in world units, a pixel or so) the radar counts as already centred.</summary>
    private const float AlreadyCentredWorld = 0.01f;

    /// <summary>A target position was recorded: at the first frame that had a target, and by every click.</summary>
    private bool _recorded;

    /// <summary>The session's radar, else the one the map looks at; null when it is not registered.</summary>
    private static string? Target()
    {
        var id = CurrentUserData.radarId is { Length: > 0 } r ? r : PAWRMapInfo.CurrentRadarID;
        return id.Length > 0 && PAWRMapInfo.RegionByPos.ContainsKey(id) ? id : null;
    }

    /// <summary>
    /// Centres the map on the radar. A click that changes nothing on screen says why: the map already shows the
    /// radar there, or no radar is known yet.
    /// </summary>
    public new void OnClick()
    {
        if (map is { IsAlive: true } m && Target() is { } id)
        {
            var pos = PAWRMapInfo.RegionByPos[id];
            var alreadyThere = m.GetWorldPosition(pos.longitude, pos.latitude).Length() < AlreadyCentredWorld;
            m.SetPosition(pos.longitude, pos.latitude);
            if (alreadyThere) Notification.View.NotificationController.Instance?.Show(Notification.Model.NotificationType.Toast, "RadarAlreadyShown");
        }
        else Notification.View.NotificationController.Instance?.Show(Notification.Model.NotificationType.Toast, "RadarNotKnown");
        base.OnClick();
        if (Target() is not null) _recorded = true;
    }

    public override OmbrelixPos GetMarkerPosition()
    {
        if (map is not { IsAlive: true } m || Target() is not { } id) return OmbrelixPos.zero;
        var pos = PAWRMapInfo.RegionByPos[id];
        var w = m.GetWorldPosition(pos.longitude, pos.latitude);
        return new OmbrelixPos(w.X, w.Z);
    }

    // The radar the button has just centred lies at the map's centre, world zero: "recorded" is a flag of its
    // own, or that position would count as never recorded and the icon would follow the map instead.
    protected override void Update()
    {
        var hasTarget = map is { IsAlive: true } && Target() is not null;
        if (hasTarget && !_recorded)
        {
            MarkerPosition = GetMarkerPosition();
            _recorded = true;
        }
        if (Icon?.GetComponent<VectorIcon>() is { } icon) icon.color = hasTarget && _recorded && IsChange() ? Theme.Accent : Theme.Ink;
    }
}

/// <summary>The switch of the range rings around the current radar: off at the first frame.</summary>
public sealed class CircleRadar : Component
{
    public GameObject? concentricCircle;
    public GameObject? ringTexts;
    public VectorIcon? circleRadarBtnImage;
    public Color normalCircleRadarOn = Theme.Accent;
    public Color normalCircleRadarOff = Theme.Ink;
    public bool isCircleRadarOn;

    protected override void Start() => Apply(false);

    public void ChangeState() => Apply(!isCircleRadarOn);

    private void Apply(bool on)
    {
        isCircleRadarOn = on;
        concentricCircle?.SetActive(on);
        ringTexts?.SetActive(on);
        if (circleRadarBtnImage is not null) circleRadarBtnImage.color = on ? normalCircleRadarOn : normalCircleRadarOff;
    }
}
