namespace Display;

/// <summary>
/// What the weather controller and the reload controls need of the time slider. The flags are shared by all:
/// the slider writes <see cref="IsInPlayMode"/> and <see cref="IsInNowTime"/>, the weather controller
/// <see cref="StartReloadData"/>, the reload controls read them (and stop playback, select the current time).
/// </summary>
public interface ITimeSlider
{
    /// <summary>Forgets the timeline of the last update.</summary>
    void Reset();

    /// <summary>
    /// Places the timeline (none: the slider closes), selects the reference time and, when that moves the
    /// selection, draws it through <c>WeatherController.UpdateWeather</c>.
    /// </summary>
    void Init(string reference, string[]? timeline);

    /// <summary>Play, next, previous and the slider control become usable (or not).</summary>
    void SetControlsUsable(bool usable);

    /// <summary>The small busy indicator shown during background updates.</summary>
    void ShowSmallIndicator(bool show);

    /// <summary>Where the shown radar's rain comes from, asked again when the age line is written and when the radar changes.</summary>
    void FollowRainSource(Func<Cloud.Model.RainSourceInfo?> current) { }
}

/// <summary>The slider's shared flags.</summary>
public static class SliderState
{
    /// <summary>Playback runs; the reload buttons are usable only while it does not.</summary>
    public static bool IsInPlayMode { get => Core.ClientSession.Current.Slider.IsInPlayMode; set => Core.ClientSession.Current.Slider.IsInPlayMode = value; }

    /// <summary>The selection is the reference (current) time; automatic reload runs only while it is.</summary>
    public static bool IsInNowTime { get => Core.ClientSession.Current.Slider.IsInNowTime; set => Core.ClientSession.Current.Slider.IsInNowTime = value; }

    /// <summary>An update is running (written by the weather controller).</summary>
    public static bool StartReloadData { get => Core.ClientSession.Current.Slider.StartReloadData; set => Core.ClientSession.Current.Slider.StartReloadData = value; }

    public static void Reset()
    {
        IsInPlayMode = false;
        IsInNowTime = true;
        StartReloadData = false;
    }
}
