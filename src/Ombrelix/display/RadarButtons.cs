using System.Numerics;
using Core;
using Map.Ombrelix;
using Map.Radar;
using Map.Radar.Model;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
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
    public ShowRadarBtnController RadarButton { get; private set; } = null!;

    public float ButtonSize { get; private set; }

    /// <summary>The row at the right end of <paramref name="slot"/> (the map screen's top bar); actions are bound by the screen.</summary>
    public static RadarButtonsView Build(Transform slot, bool isPC, TileMap map, ConcentricCircleManager rings, Transform ringTexts)
    {
        var go = new GameObject("RadarButtons", slot, ui: true);
        var view = go.AddComponent<RadarButtonsView>();
        var size = view.ButtonSize = isPC ? Theme.ControlHeight : Theme.TouchTarget;
        var gap = Theme.Grid;
        var width = 4 * size + 3 * gap;
        go.rectTransform!.Place(new Vector2(1, 1), new Vector2(-Theme.Space(2), -Theme.Space(2)), new Vector2(width, size));
        Button Add(string name, IconShape icon, int index)
        {
            var b = UiFactory.IconButton(go.transform, icon, null, size, name);
            b.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(index * (size + gap), 0), new Vector2(size, size));
            return b;
        }
        view.Reload = Add("ReloadButton", Icons.Reload, 0);
        view.Reload.gameObject.AddComponent<ReloadLock>();
        view.AutoReload = Add("AutoReloadButton", Icons.AutoReload, 1);
        view.AutoReload.gameObject.AddComponent<ReloadLock>();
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
        return view;
    }
}

/// <summary>A reload button is usable only while playback is not running.</summary>
public sealed class ReloadLock : Component
{
    private Button? _button;

    protected override void Awake() => _button = GetComponent<Button>();

    protected override void Update()
    {
        if (_button is not null) _button.interactable = !SliderController.IsInPlayMode;
    }
}

/// <summary>Centres the map on the session's radar; its icon is accented while the map still shows it there.</summary>
public sealed class ShowRadarBtnController : BrightnessChanger
{
    public TileMap? map;

    public new void OnClick()
    {
        var id = CurrentUserData.radarId ?? RadarSites.CurrentRadarID;
        if (map is { IsAlive: true } m && id is not null && RadarSites.RegionByPos.TryGetValue(id, out var pos))
            m.SetPosition(pos.longitude, pos.latitude);
        base.OnClick();
    }

    public override OmbrelixPos GetMarkerPosition()
    {
        var id = CurrentUserData.radarId ?? RadarSites.CurrentRadarID;
        if (map is not { IsAlive: true } m || id is null || !RadarSites.RegionByPos.TryGetValue(id, out var pos)) return OmbrelixPos.zero;
        var w = m.GetWorldPosition(pos.longitude, pos.latitude);
        return new OmbrelixPos(w.X, w.Z);
    }

    protected override void Update()
    {
        if (MarkerPosition == OmbrelixPos.zero) MarkerPosition = GetMarkerPosition();
        if (Icon?.GetComponent<VectorIcon>() is { } icon) icon.color = IsChange() && MarkerPosition != OmbrelixPos.zero ? Theme.Accent : Theme.Ink;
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
