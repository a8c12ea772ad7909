using System.Numerics;
using Cloud;
using Display;
using EventManager;
using EventManager.Model;
using Menu;
using Map.Ombrelix;
using Map.Registration;
using Menu.RadarSwitching.ViewModel;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;

/// <summary>
/// The radar-switching drop: a button at the top left with the current radar's name opens a list of every radar,
/// name and local time of its latest observation, late or failed radars in the danger colour, the current one
/// ticked. Choosing a row makes its radar current (see <see cref="OnSelectRadar"/>). On a phone the rows are taller,
/// the current row does nothing, and no row can be chosen while rain data are being fetched.
/// </summary>
public sealed class RadarSwitchingListView : Component
{
    public const float ButtonWidth = 240;
    public const float ListWidth = 320;
    public const float SMART_PHONE_SCALE_RATE = 1.6f;

    public Button OpenButton = null!;
    public Text ButtonLabel = null!;
    public GameObject Drop = null!;
    public ScrollRect Scroll = null!;
    public bool IsPC;

    /// <summary>The map's region setter (closes popups, makes the radar current, centres the map).</summary>
    public MapController? mapController;

    public RadarSwitchingListViewModel? ViewModel { get; private set; }
    public List<RadarSwitchingItemView> Rows { get; } = new();

    public bool IsOpen => Drop.activeSelf;
    public bool RowsInteractable { get; private set; } = true;

    private float RowHeight => IsPC ? Theme.ControlHeight : Theme.ControlHeight * SMART_PHONE_SCALE_RATE;

    /// <summary>The button and its drop under <paramref name="parent"/>, placed at <paramref name="topLeft"/>; both hidden until the first update.</summary>
    public static RadarSwitchingListView Build(Transform parent, Vector2 topLeft, bool isPC)
    {
        var root = Kit.Rect("RadarSwitching", parent, active: false);
        root.rectTransform!.Place(new Vector2(0, 1), topLeft, new Vector2(ButtonWidth, MenuScreen.BarHeight));
        var view = root.AddComponent<RadarSwitchingListView>();
        view.IsPC = isPC;
        view.OpenButton = Kit.Button(root.transform, ButtonKind.Secondary, view.Toggle, width: ButtonWidth, name: "RadarSwitchButton", desktop: isPC);
        view.OpenButton.rectTransform.Stretch();
        if (view.OpenButton.targetGraphic is Image bg)
        {
            bg.color = Theme.Panel;
            bg.cornerRadius = Theme.CornerRadius;
            bg.shadowSize = Theme.ShadowSize;
            bg.borderWidth = 0;
        }
        view.ButtonLabel = Kit.Caption(view.OpenButton);
        view.ButtonLabel.alignment = TextAnchor.MiddleLeft;
        view.ButtonLabel.rectTransform.Stretch(left: Theme.Space(2), right: Theme.Space(5));
        var chevron = Kit.Rect(view.OpenButton.transform, "Chevron", new Vector2(Theme.IconSize, Theme.IconSize));
        chevron.Place(new Vector2(1, 0.5f), new Vector2(-Theme.Space(1), 0), new Vector2(Theme.IconSize, Theme.IconSize));
        var icon = chevron.gameObject.AddComponent<VectorIcon>();
        icon.shape = Icons.ChevronDown;
        icon.raycastTarget = false;

        var drop = Kit.Panel(root.transform, "RadarSwitchingList", ListWidth, 100);
        drop.gameObject.SetActive(false);
        view.Drop = drop.gameObject;
        StackedPanel.On(view.Drop, view.Close, coversMap: false);
        view.Scroll = Kit.ScrollList(drop.transform, ListWidth, 100, 0, "Rows");
        ((RectTransform)view.Scroll.transform).Stretch(left: Theme.Space(1), bottom: Theme.Space(1), right: Theme.Space(1), top: Theme.Space(1));
        return view;
    }

    protected override void OnEnable()
    {
        if (IsPC) return;
        EventBus.Instance.StartListening(EventBusType.START_RELOADING, DisableItemButton);
        EventBus.Instance.StartListening(EventBusType.END_RELOADING, EnableItemButton);
    }

    protected override void OnDisable()
    {
        if (IsPC || EventBus.Instance is not { } bus) return;
        bus.StopListening(EventBusType.START_RELOADING, DisableItemButton);
        bus.StopListening(EventBusType.END_RELOADING, EnableItemButton);
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Drop.SetActive(true);
    }

    public void Close() => Drop.SetActive(false);

    /// <summary>The weather controller's "Open" shows the button once rain data are there; "Close" hides it and its list.</summary>
    public void Animate(string state)
    {
        if (state == WeatherController.RADAR_SWITCHING_CLOSE) Close();
        gameObject.SetActive(state == WeatherController.RADAR_SWITCHING_OPEN);
    }

    /// <summary>Throws the old rows away and shows one per radar; more than ten scroll.</summary>
    public void Init(RadarSwitchingListViewModel viewModel)
    {
        ViewModel = viewModel;
        var content = Scroll.content!;
        foreach (var row in Rows)
        {
            row.gameObject.SetActive(false);
            Destroy(row.gameObject);
        }
        Rows.Clear();
        foreach (var item in viewModel.List)
        {
            var row = RadarSwitchingItemView.Build(content, RowHeight);
            row.Init(item, this);
            Rows.Add(row);
        }
        var height = RowHeight * Math.Max(1, viewModel.LimitCount);
        ((RectTransform)Drop.transform).Place(new Vector2(0, 1), new Vector2(0, -(MenuScreen.BarHeight + Theme.Space(1))),
            new Vector2(ListWidth, height + 2 * Theme.Space(1)));
        Scroll.vertical = viewModel.IsShowScrollBar;
        Scroll.verticalNormalizedPosition = 1;
        if (!RowsInteractable) DisableItemButton();
        ShowCurrentName();
    }

    /// <summary>The button names the current radar.</summary>
    public void ShowCurrentName()
    {
        var current = ViewModel?.List.FirstOrDefault(r => r.IsSelected);
        var label = current?.DisplayName ?? PAWRMapInfo.RegionByName.GetValueOrDefault(Core.CurrentUserData.radarId ?? "", "");
        ButtonLabel.text = label;
    }

    public void DisableItemButton() => SetRowsInteractable(false);

    public void EnableItemButton() => SetRowsInteractable(true);

    private void SetRowsInteractable(bool interactable)
    {
        RowsInteractable = interactable;
        foreach (var row in Rows) row.Button.interactable = interactable;
    }

    /// <summary>
    /// The radar of <paramref name="row"/> becomes current: stored, the map centred on it; on a phone the overlay
    /// draws its cluster's radars and the marker moves to it; the slider is reset, and the rain is redrawn
    /// (desktop) or fetched for the new cluster (phone); playback stops. On the desktop a radar whose region
    /// failed or was not found starts an update.
    /// </summary>
    public void OnSelectRadar(RadarSwitchingItemView row)
    {
        var vm = row.ViewModel!;
        if (!IsPC && vm.IsSelected) return;
        foreach (var other in Rows)
            if (other != row) other.ViewModel!.Deselect();
        var clusterId = vm.Item.ClusterId;
        vm.Select(id =>
        {
            if (mapController is not null) mapController.SetRegion(id);
            else PAWRMapInfo.CurrentRadarID = id;
        });
        var check = PostLoadCheckRadar.Instance;
        if (!IsPC) check?.ShowRadars(PAWRMapInfo.GetRadarItemArray(clusterId));

        var weather = WeatherController.Instance;
        var slider = weather?.Slider;
        if (IsPC)
        {
            slider?.Reset();
            slider?.Init(vm.CurrentSliderTime, vm.CurrentSliderTimeArray);
            if (vm.CurrentSliderTime.Length > 0) weather?.UpdateWeather(vm.CurrentSliderTime);
            // A radar whose region had no reply that could be used (a server still preparing it answers none)
            // is asked again at once rather than at the next reload.
            if (weather?.RegionDatas?.GetRegionStatus(clusterId ?? "") is Cloud.Model.RainDataStatus.NOTFOUND or Cloud.Model.RainDataStatus.ERROR)
                PostLoadCheckRadar.NeedUpdate = true;
        }
        else
        {
            if (slider is SliderController shown)
            {
                shown.CloseAnimation();
                shown.IsShowSlider = false;
            }
            slider?.Reset();
            weather?.GetDataWhenSwitchRadarOnSP();
            if (RegisteredPinManager.Instance is { } pins && PAWRMapInfo.RegionByPos.TryGetValue(vm.Item.RadarId, out var pos))
            {
                var index = pins.GetRadarMarkerIndexByTag(RegisteredPinManager.RadarTag);
                if (index >= 0) pins.map?.markers.RemoveAt(index);
                pins.InstantiateRadarMarker(pos.latitude, pos.longitude);
            }
        }
        if (slider is SliderController playing) playing.StopSliderPlaying();
        SliderState.IsInPlayMode = false;
        ShowCurrentName();
        Close();
    }
}

/// <summary>One row of the switching list: tick, name and observation time.</summary>
public sealed class RadarSwitchingItemView : Component
{
    public Button Button = null!;
    public VectorIcon Tick = null!;
    public Text TxtRadarName = null!;
    public Text TxtObservationTime = null!;

    public RadarSwitchingItemViewModel? ViewModel { get; private set; }

    internal static RadarSwitchingItemView Build(Transform content, float height)
    {
        var button = Kit.Button(content, ButtonKind.Quiet, null, width: RadarSwitchingListView.ListWidth, name: "RadarRow");
        Kit.Height(button, height);
        var view = button.gameObject.AddComponent<RadarSwitchingItemView>();
        view.Button = button;
        Kit.Caption(button).gameObject.SetActive(false);
        var tick = Kit.Rect(button.transform, "Tick", new Vector2(Theme.IconSize, Theme.IconSize));
        tick.Place(new Vector2(0, 0.5f), new Vector2(Theme.Space(1), 0), new Vector2(Theme.IconSize, Theme.IconSize));
        view.Tick = tick.gameObject.AddComponent<VectorIcon>();
        view.Tick.shape = Icons.Check;
        view.Tick.color = Theme.Accent;
        view.Tick.raycastTarget = false;
        view.TxtRadarName = Kit.Label(button.transform, "", Theme.ButtonSize, name: "RadarName");
        view.TxtRadarName.rectTransform.Stretch(left: Theme.Space(5), right: 72);
        view.TxtObservationTime = Kit.Label(button.transform, "", Theme.BodySize, alignment: TextAnchor.MiddleRight, name: "ObservationTime");
        view.TxtObservationTime.rectTransform.Stretch(left: RadarSwitchingListView.ListWidth - 80, right: Theme.Space(1));
        return view;
    }

    public void Init(RadarSwitchingItemViewModel viewModel, RadarSwitchingListView list)
    {
        ViewModel = viewModel;
        if (list.IsPC || !viewModel.IsSelected) Button.onClick.AddListener(() => list.OnSelectRadar(this));
        viewModel.OnToggleSelect += on => Tick.gameObject.SetActive(on);
        Tick.gameObject.SetActive(viewModel.IsSelected);
        TxtRadarName.text = viewModel.DisplayName;
        TxtObservationTime.text = viewModel.ObservationText;
        var colour = viewModel.IsInTrouble ? Theme.Danger : Theme.Ink;
        TxtRadarName.color = colour;
        TxtObservationTime.color = colour;
    }
}
