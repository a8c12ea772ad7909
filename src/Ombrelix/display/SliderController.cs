using System.Globalization;
using Cloud.Model;
using Core;
using EventManager;
using EventManager.Model;
using L10n;
using NodaTime;
using Ombrelix.Controller.Timezone;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;

namespace Display;

/// <summary>
/// The time slider at the foot of the map: the timeline of the last update on a 0–270 track (three units a
/// minute from the first time), the reference, the selected time and the clock in the user's zone, the
/// past / now / forecast marks, previous and next, playback at one step every 0.2 s that stops at the last time,
/// and dragging, which redraws the map when the drag ends.
/// </summary>
public sealed class SliderController : Component, ITimeSlider
{
    public const float SLIDER_MAX = 270f;
    public const float PLAY_STEP_SECONDS = 0.2f;
    public const int DEFAULT_CURRENT_TIME_UPDATE_INTERVAL = 60;
    public const string SLIDER_FADE_IN = "BottomFadeIn";
    public const string SLIDER_FADE_OUT = "BottomFadeOut";
    private static readonly TimeSpan Window = TimeSpan.FromMinutes(90);

    // ---- scene references ----
    public Slider? WeatherSlider;
    public RawImage? WeatherSliderBackground;
    public Color[] ColorLevels = [Color.FromHex("#E4E7EB")];
    public VectorIcon? PlayButtonImage;
    public IconShape PlaySprite = Icons.Play;
    public IconShape StopSprite = Icons.Pause;
    public Text? bottomTime;
    public Text? bottomPreviousTime;
    public Text? bottomAfterTime;
    public Text? bottomSelectingTime;
    public Text? currentDateTime;
    public GameObject? predictionSign;
    public GameObject? pastSign;
    public GameObject? nowSign;

    /// <summary>The now mark's text: "Latest" with the reference time, so that old data never read as live.</summary>
    public Text? nowSignText;
    public Animation? BottomHeaderAnimation;
    public Animation? SliderAnimation;

    /// <summary>The tick on the track at the reference time; <see cref="bottomTime"/> sits under it.</summary>
    public RectTransform? ReferenceTick;

    /// <summary>The part of the track after the reference time, tinted as forecast.</summary>
    public RectTransform? ForecastZone;

    /// <summary>How old the reference time is against the clock, refreshed with the clock.</summary>
    public Text? dataAge;

    /// <summary>Data younger than this many minutes reads as up to date.</summary>
    public const int FRESH_DATA_MINUTES = 2;

    /// <summary>From this many minutes on the age is shown in the danger colour.</summary>
    public const int STALE_DATA_MINUTES = 10;

    public Color FreshDataColor = Theme.Muted;
    public Color StaleDataColor = Theme.Danger;

    /// <summary>Draws a time of the timeline on the map (the weather controller's UpdateWeather).</summary>
    public Action<string>? UpdateWeather;

    /// <summary>The status of a cluster's time slot (the weather controller's rain model); NOTFOUND when unknown.</summary>
    public Func<string, string, RainDataStatus>? SlotStatus;

    // ---- state ----
    public DateTime currentTime;
    public bool PauseMode;
    public float TimeSinceLastPlayStep;
    private ZonedDateTime _timeNow;
    public Texture2D? Texture;
    public Texture2D? RainTexture => Texture;
    public float KeepMaxValue = -1;
    public TimezoneController? timezoneController;
    public bool startUpdateCurrentTime;
    public float timeCheckCount;
    private int _currentTimeUpdateInterval;
    private string? _changeSelectingTime;
    private string[]? _sliderDateTimes;
    private float[]? _valueOnSlider;
    private string _referenceDateTime = "";
    public bool IsShowSlider;
    public int CurrentRainPropIdx;
    public int PreviousRainPropIdx;
    private EventBus? _bus;
    private string? _dataAgeLanguage;
    private Func<RainSourceInfo?>? _rainSourceOf;
    private RainSourceInfo? _rainSourceShown;

    /// <summary>Playback is running; the reload buttons work only while it is not.</summary>
    public static bool IsInPlayMode { get => SliderState.IsInPlayMode; set => SliderState.IsInPlayMode = value; }

    /// <summary>The clock was shown once since start, logout or a region change of the map.</summary>
    public static bool showCurrentDatetime { get => Core.ClientSession.Current.Slider.showCurrentDatetime; set => Core.ClientSession.Current.Slider.showCurrentDatetime = value; }

    /// <summary>The selection is the reference time; automatic reload runs only then.</summary>
    public static bool IsInNowTime { get => SliderState.IsInNowTime; set => SliderState.IsInNowTime = value; }

    /// <summary>An update is running.</summary>
    public static bool StartReloadData { get => SliderState.StartReloadData; set => SliderState.StartReloadData = value; }

    /// <summary>The small busy indicator of background updates.</summary>
    public SmallIndicator? Busy;

    public Button? PreviousButton;
    public Button? NextButton;
    public Button? PlayButton;

    public static SliderController? Instance { get => global::Core.ClientSession.Current.Instances.Get<SliderController>(); private set => global::Core.ClientSession.Current.Instances.Set(value); }

    public bool IsCloseSlider => !IsShowSlider;
    public IReadOnlyList<string> SliderDateTimes => _sliderDateTimes ?? [];
    public IReadOnlyList<float> ValueOnSlider => _valueOnSlider ?? [];
    public string ReferenceDateTime => _referenceDateTime;
    public string? SelectedDateTime => _sliderDateTimes is { } t && CurrentRainPropIdx >= 0 && CurrentRainPropIdx < t.Length ? t[CurrentRainPropIdx] : null;
    public ZonedDateTime TimeNow => _timeNow;
    public int SecondsUntilClockRefresh => _currentTimeUpdateInterval;

    /// <summary>Puts the statics back as at start (logout reloads the scene).</summary>
    public static void ResetStatics()
    {
        SliderState.Reset();
        showCurrentDatetime = false;
    }

    public void SetControlsUsable(bool usable)
    {
        foreach (var b in new Selectable?[] { PreviousButton, NextButton, PlayButton, WeatherSlider })
            if (b is not null) b.interactable = usable;
    }

    public void ShowSmallIndicator(bool show)
    {
        if (Busy is null) return;
        if (show) Busy.Show();
        else Busy.Hide();
    }

    protected override void Awake()
    {
        if (Instance is not { IsAlive: true }) Instance = this;
        if (WeatherSlider is { } s)
        {
            s.maxValue = SLIDER_MAX;
            s.onValueChanged.AddListener(_ => OnSliderValueChanged());
            s.onDragStarted.AddListener(OnSliderUserInteractStart);
            s.onDragEnded.AddListener(OnSliderUserInteractEnd);
        }
    }

    protected override void Start()
    {
        timezoneController ??= new TimezoneController();
        _bus = EventBus.Instance;
        _bus.StartListening(EventBusType.UPDATE_TIME_ZONE, StartUpdateCurrentTime);
    }

    protected override void OnDestroy()
    {
        if (_bus is { IsAlive: true }) _bus.StopListening(EventBusType.UPDATE_TIME_ZONE, StartUpdateCurrentTime);
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    // ---- timeline ----

    public void Reset()
    {
        _sliderDateTimes = null;
        _valueOnSlider = null;
        _referenceDateTime = "";
        _changeSelectingTime = null;
        CurrentRainPropIdx = 0;
        PreviousRainPropIdx = 0;
    }

    public void Init(string referenceTime, string[]? dateTimes)
    {
        if (dateTimes is { Length: > 0 } && !string.IsNullOrEmpty(referenceTime))
        {
            OpenAnimation();
            _referenceDateTime = referenceTime;
            _sliderDateTimes = dateTimes;
            IsShowSlider = true;
            startUpdateCurrentTime = true;
            _valueOnSlider = new float[dateTimes.Length];
            ProcessNewAPIRainInfo();
            SetInitTime();
            UpdateWeatherOnSlider();
        }
        else
        {
            CloseAnimation();
            IsShowSlider = false;
            startUpdateCurrentTime = true;
        }
    }

    public void OpenAnimation()
    {
        if (IsShowSlider) return;
        BottomHeaderAnimation?.Play(SLIDER_FADE_IN);
        SliderAnimation?.Play(SLIDER_FADE_IN);
    }

    public void CloseAnimation()
    {
        if (!IsShowSlider) return;
        BottomHeaderAnimation?.Play(SLIDER_FADE_OUT);
        SliderAnimation?.Play(SLIDER_FADE_OUT);
    }

    private void ProcessNewAPIRainInfo()
    {
        if (!showCurrentDatetime)
        {
            SetTimezone();
            ShowCurrentDatetime();
            showCurrentDatetime = true;
            startUpdateCurrentTime = true;
        }
        var times = _sliderDateTimes!;
        currentTime = Parse(_referenceDateTime) ?? default;
        ChangeSliderTime(_referenceDateTime);
        ChangeSelectingTime(times[Math.Clamp(CurrentRainPropIdx, 0, times.Length - 1)]);

        var t0 = Parse(times[0]);
        if (WeatherSlider is not null) WeatherSlider.maxValue = SLIDER_MAX;
        for (var i = 0; i < times.Length; i++)
        {
            var ti = Parse(times[i]);
            _valueOnSlider![i] = t0 is { } a && ti is { } b ? (float)((b - a).Ticks / (double)Window.Ticks) * SLIDER_MAX : 0f;
        }
        CurrentRainPropIdx = Math.Max(0, Array.FindIndex(times, t => string.Equals(t, _referenceDateTime, StringComparison.Ordinal)));
        ChangeTexture();
        if (t0 is { } start && Parse(_referenceDateTime) is { } reference) PlaceReferenceMarks(start, reference);
    }

    /// <summary>
    /// Where the reference time lies on the track, 0 at the first time and 1 ninety minutes later (clamped):
    /// the share of the track the past takes.
    /// </summary>
    public static float ReferenceShare(DateTime first, DateTime reference)
        => Math.Clamp((float)((reference - first).Ticks / (double)Window.Ticks), 0f, 1f);

    /// <summary>Puts the reference tick, its time and the start of the forecast tint where the reference lies.</summary>
    private void PlaceReferenceMarks(DateTime first, DateTime reference)
    {
        var x = ReferenceShare(first, reference);
        if (ReferenceTick is { } tick) tick.anchorMin = tick.anchorMax = new System.Numerics.Vector2(x, tick.anchorMin.Y);
        if (bottomTime?.rectTransform is { } label) label.anchorMin = label.anchorMax = new System.Numerics.Vector2(x, label.anchorMin.Y);
        if (ForecastZone is { } zone)
        {
            zone.anchorMin = new System.Numerics.Vector2(x, zone.anchorMin.Y);
            zone.anchorMax = new System.Numerics.Vector2(1, zone.anchorMax.Y);
        }
    }

    /// <summary>The track strip: white along the timeline's extent, the first level colour without one.</summary>
    private void ChangeTexture()
    {
        var max = WeatherSlider?.maxValue ?? SLIDER_MAX;
        var width = Math.Max(1, (int)max);
        if (Texture is null || KeepMaxValue != max)
        {
            Texture?.Release();
            Texture = new Texture2D(width, 1) { filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp, name = "SliderStrip" };
            KeepMaxValue = max;
        }
        var px = Texture.Pixels;
        px.Fill(Color32.Transparent);
        if (_valueOnSlider is { Length: > 0 } v)
        {
            for (var i = 0; i < v.Length; i++)
            {
                var from = Math.Clamp((int)v[i], 0, width);
                var to = i + 1 < v.Length ? Math.Clamp((int)v[i + 1], 0, width) : width;
                for (var x = from; x < to; x++) px[x] = new Color32(255, 255, 255);
            }
        }
        else
        {
            px.Fill(ColorLevels.Length > 0 ? (Color32)ColorLevels[0] : new Color32(255, 255, 255));
        }
        Texture.Apply();
        if (WeatherSliderBackground is not null) WeatherSliderBackground.texture = Texture;
    }

    public void SetInitTime()
    {
        if (_sliderDateTimes is not { Length: > 0 } times || _valueOnSlider is null) return;
        WeatherSlider?.SetValueWithoutNotify(_valueOnSlider[CurrentRainPropIdx]);
        ChangeSelectingTime(times[CurrentRainPropIdx]);
    }

    /// <summary>Draws the selected time unless it is the one drawn last.</summary>
    public void UpdateWeatherOnSlider()
    {
        if (CurrentRainPropIdx == PreviousRainPropIdx || _sliderDateTimes is not { Length: > 0 } times || _valueOnSlider is null) return;
        if (CurrentRainPropIdx < 0 || CurrentRainPropIdx >= times.Length) return;
        WeatherSlider?.SetValueWithoutNotify(_valueOnSlider[CurrentRainPropIdx]);
        ChangeSelectingTime(times[CurrentRainPropIdx]);
        UpdateWeather?.Invoke(times[CurrentRainPropIdx]);
        PreviousRainPropIdx = CurrentRainPropIdx;
    }

    public void ChangeSliderTime(string referenceTime)
    {
        if (Parse(referenceTime) is not { } reference) return;
        currentTime = reference;
        SetText(bottomTime, ClockText(reference));
        ShowNowMark();
        SetText(bottomPreviousTime, ClockText(reference.AddMinutes(-60)));
        SetText(bottomAfterTime, ClockText(reference.AddMinutes(30)));
    }

    public void ChangeSelectingTime(string selected)
    {
        if (Parse(selected) is { } sel) SetText(bottomSelectingTime, ClockText(sel));
        currentTime = Parse(_referenceDateTime) ?? currentTime;
        var status = SlotStatus?.Invoke(CurrentUserData.clusterId ?? "", _referenceDateTime) ?? RainDataStatus.NOTFOUND;
        if (string.Equals(selected, _changeSelectingTime, StringComparison.Ordinal) && status != RainDataStatus.NOTFOUND) return;
        _changeSelectingTime = selected;
        var order = string.CompareOrdinal(selected, _referenceDateTime);
        pastSign?.SetActive(order < 0);
        predictionSign?.SetActive(order > 0);
        nowSign?.SetActive(order == 0);
        IsInNowTime = order == 0;
    }

    // ---- user input ----

    public void OnSliderValueChanged()
    {
        if (_sliderDateTimes is not { } times || _valueOnSlider is not { } values) return;
        if (times.Length == 0 || values.Length == 0)
        {
            Log.Info("There is no time data!");
            return;
        }
        var value = WeatherSlider?.value ?? 0f;
        var best = 0;
        for (var i = 1; i < values.Length; i++)
            if (Math.Abs(values[i] - value) < Math.Abs(values[best] - value)) best = i;
        CurrentRainPropIdx = best;
        if (!IsInPlayMode) ChangeSelectingTime(times[best]);
    }

    /// <summary>Moves the slider to entry <paramref name="index"/> as a drag would (the selection follows, no redraw).</summary>
    public void SetSliderValue(int index)
    {
        if (_valueOnSlider is not { } v || index < 0 || index >= v.Length) return;
        if (WeatherSlider is not null) WeatherSlider.value = v[index];
        else
        {
            CurrentRainPropIdx = index;
            if (!IsInPlayMode && _sliderDateTimes is { } t) ChangeSelectingTime(t[index]);
        }
    }

    public void OnSliderUserInteractStart()
    {
        if (!IsInPlayMode) return;
        IsInPlayMode = false;
        ShowIcon(PlaySprite);
        PauseMode = true;
    }

    public void OnSliderUserInteractEnd()
    {
        if (PauseMode)
        {
            IsInPlayMode = true;
            ShowIcon(StopSprite);
            TimeSinceLastPlayStep = 0;
        }
        PauseMode = false;
        UpdateWeatherOnSlider();
    }

    public void OnNextButtonClicked()
    {
        if (_sliderDateTimes is { } t && CurrentRainPropIdx < t.Length - 1) CurrentRainPropIdx++;
        UpdateWeatherOnSlider();
    }

    public void OnPreviousButtonClicked()
    {
        if (_sliderDateTimes is not null && CurrentRainPropIdx > 0) CurrentRainPropIdx--;
        UpdateWeatherOnSlider();
    }

    /// <summary>Back to the reference time (the Home key).</summary>
    public void SelectReferenceTime()
    {
        if (_sliderDateTimes is not { } t) return;
        var i = Array.FindIndex(t, x => string.Equals(x, _referenceDateTime, StringComparison.Ordinal));
        if (i < 0) return;
        if (IsInPlayMode) StopSliderPlaying();
        CurrentRainPropIdx = i;
        UpdateWeatherOnSlider();
    }

    public void OnPlayButtonClicked()
    {
        if (WeatherSlider is not null) WeatherSlider.interactable = true;
        if (IsInPlayMode) ShowIcon(PlaySprite);
        else
        {
            if (_sliderDateTimes is { } t && CurrentRainPropIdx >= t.Length - 1) CurrentRainPropIdx = 0;
            ShowIcon(StopSprite);
            UpdateWeatherOnSlider();
        }
        TimeSinceLastPlayStep = 0;
        IsInPlayMode = !IsInPlayMode;
    }

    public void StopSliderPlaying()
    {
        if (WeatherSlider is not null) WeatherSlider.interactable = true;
        if (_sliderDateTimes is not { } t) ShowIcon(StopSprite);
        else if (IsInPlayMode) ShowIcon(PlaySprite);
        else if (CurrentRainPropIdx >= t.Length - 1)
        {
            CurrentRainPropIdx = 0;
            ShowIcon(StopSprite);
            UpdateWeatherOnSlider();
        }
        TimeSinceLastPlayStep = 0;
        IsInPlayMode = false;
    }

    public void StartUpdateCurrentTime() => startUpdateCurrentTime = true;

    protected override void Update()
    {
        if (IsInPlayMode)
        {
            TimeSinceLastPlayStep += Time.deltaTime;
            // Three frames at 15 a second add up to a hair under 0.2 s in single precision; they make a step.
            if (TimeSinceLastPlayStep >= PLAY_STEP_SECONDS - 0.0005f)
            {
                if (_sliderDateTimes is not { } t || CurrentRainPropIdx >= t.Length - 1) OnPlayButtonClicked();
                else
                {
                    CurrentRainPropIdx++;
                    UpdateWeatherOnSlider();
                    TimeSinceLastPlayStep = 0;
                }
            }
        }
        else
        {
            ShowIcon(PlaySprite);
        }

        timeCheckCount += Time.deltaTime;
        if (timeCheckCount >= _currentTimeUpdateInterval) startUpdateCurrentTime = true;
        if (dataAge is not null && (!string.Equals(_dataAgeLanguage, CurrentUserData.language, StringComparison.Ordinal)
                                    || !ReferenceEquals(_rainSourceShown, _rainSourceOf?.Invoke()))) ShowDataAge();
        if (startUpdateCurrentTime)
        {
            SetTimezone();
            ShowCurrentDatetime();
            startUpdateCurrentTime = false;
            _currentTimeUpdateInterval = DEFAULT_CURRENT_TIME_UPDATE_INTERVAL - _timeNow.Second;
            timeCheckCount = 0;
        }
    }

    private void SetTimezone()
    {
        timezoneController ??= new TimezoneController();
        _timeNow = timezoneController.ConvertTimezoneDateTime(Time.UtcNow);
        if (_referenceDateTime.Length > 0 && _sliderDateTimes is { } t && CurrentRainPropIdx >= 0 && CurrentRainPropIdx < t.Length)
        {
            ChangeSliderTime(_referenceDateTime);
            ChangeSelectingTime(t[CurrentRainPropIdx]);
        }
    }

    private void ShowCurrentDatetime()
    {
        ShowDataAge();
        if (currentDateTime is null) return;
        // The clock names the zone once for every time of the panel.
        currentDateTime.text = DateText(_timeNow.Month, _timeNow.Day, _timeNow.Hour, _timeNow.Minute) + " " + TimezoneController.ZoneLabel(_timeNow);
    }

    /// <summary>Whole minutes from the reference time to now; null without a reference.</summary>
    public int? DataAgeMinutes => Parse(_referenceDateTime) is { } reference ? (int)Math.Floor((Time.UtcNow - reference).TotalMinutes) : null;

    private void ShowNowMark()
    {
        if (Parse(_referenceDateTime) is not { } reference) return;
        SetText(nowSignText, string.Format(CultureInfo.InvariantCulture, LocalizationData.GetStringValueWhere("SliderNowAt", CurrentUserData.language), ClockText(reference)));
    }

    private void ShowDataAge()
    {
        ShowNowMark();
        if (dataAge is null) return;
        _dataAgeLanguage = CurrentUserData.language;
        _rainSourceShown = _rainSourceOf?.Invoke();
        if (DataAgeMinutes is not { } minutes)
        {
            dataAge.text = "";
            return;
        }
        var source = RainSourceText(_rainSourceShown, CurrentUserData.language);
        dataAge.text = source.Length == 0 ? DataAgeText(minutes, CurrentUserData.language) : DataAgeText(minutes, CurrentUserData.language) + " · " + source;
        dataAge.color = minutes >= STALE_DATA_MINUTES ? StaleDataColor : FreshDataColor;
    }

    /// <summary>"Data up to date" under two minutes, else "Data 7 min old" (in the given language).</summary>
    public static string DataAgeText(int minutes, string? language)
        => minutes < FRESH_DATA_MINUTES
            ? LocalizationData.GetStringValueWhere("SliderDataAgeFresh", language)
            : string.Format(CultureInfo.InvariantCulture, LocalizationData.GetStringValueWhere("SliderDataAgeMinutes", language), minutes);

    public void FollowRainSource(Func<RainSourceInfo?> current) => _rainSourceOf = current;

    /// <summary>
    /// "Simulated rain" for the synthetic source, "Replay: 2010-08-26 (KNMI)" for a replay (the kind in the given
    /// language, the server's date and source kept), nothing for live data or none.
    /// </summary>
    public static string RainSourceText(RainSourceInfo? source, string? language)
    {
        switch (source?.kind)
        {
            case RainSourceInfo.Synthetic:
                return LocalizationData.GetStringValueWhere("SliderSourceSimulated", language);
            case RainSourceInfo.Replay:
                var detail = source.label ?? "";
                if (detail.StartsWith("Replay:", StringComparison.OrdinalIgnoreCase)) detail = detail["Replay:".Length..].Trim();
                var text = LocalizationData.GetStringValueWhere("SliderSourceReplay", language);
                return string.Format(CultureInfo.InvariantCulture, text, detail).TrimEnd(' ', ':', '：');
            default:
                return "";
        }
    }

    // ---- text ----

    private static string Two(int v) => v.ToString("00.##", CultureInfo.InvariantCulture);

    /// <summary>A UTC time as "HH:mm" in the user's zone.</summary>
    public string ClockText(DateTime utc)
    {
        timezoneController ??= new TimezoneController();
        var z = timezoneController.ConvertTimezoneDateTime(utc);
        return Two(z.Hour) + ":" + Two(z.Minute);
    }

    public static string DateText(int month, int day, int hour, int minute) => Two(month) + "/" + Two(day) + "     " + Two(hour) + ":" + Two(minute);

    private void ShowIcon(IconShape shape)
    {
        if (PlayButtonImage is not null && !ReferenceEquals(PlayButtonImage.shape, shape)) PlayButtonImage.shape = shape;
    }

    private static void SetText(Text? t, string s)
    {
        if (t is not null) t.text = s;
    }

    private static DateTime? Parse(string? s) => s is { Length: 14 } && RainTime.TryParse(s, out var d) ? d : null;
}
