using System.Globalization;
using Cloud;
using Cloud.Model;
using Core;
using Menu.RadarSwitching.Model;
using Ombrelix.Controller.Timezone;

namespace Menu.RadarSwitching.ViewModel;

/// <summary>One row of the switching list: the texts it shows and what choosing it does to the stored radar.</summary>
public sealed class RadarSwitchingItemViewModel(RadarSwitchingItem item)
{
    public const int RADAR_NAME_CHARACTER_COUNT = 25;
    public const string PAWR_DATETIME_FORMAT = "yyyyMMddHHmmss";
    public const string OBSEVATION_DATETIME_ERROR = "--:--";

    public RadarSwitchingItem Item => item;

    /// <summary>The reference time and the timeline for the new radar, read when it is chosen.</summary>
    public string CurrentSliderTime { get; private set; } = "";
    public string[]? CurrentSliderTimeArray { get; private set; }

    /// <summary>Raised with true when the row's radar becomes current.</summary>
    public event Action<bool>? OnToggleSelect;

    public bool IsSelected => item.IsSelected;

    /// <summary>The name, cut to 25 characters and "..." when longer.</summary>
    /// <summary>
    /// The name, or its first 25 characters followed by "..." when longer. Characters are what a reader counts
    /// (text elements, as the rename check counts them), so an emoji or an accented letter is never cut in two.
    /// </summary>
    public string DisplayName
    {
        get
        {
            var name = new StringInfo(item.RadarName);
            return name.LengthInTextElements <= RADAR_NAME_CHARACTER_COUNT
                ? item.RadarName
                : name.SubstringByTextElements(0, RADAR_NAME_CHARACTER_COUNT) + "...";
        }
    }

    /// <summary>Hour and minute of the latest observation in the user's zone; "--:--" without one.</summary>
    public string ObservationText
    {
        get
        {
            if (!new TimezoneController().TryConvertServerTime(item.ObservationTime, CurrentUserData.timezoneId, out var local))
                return OBSEVATION_DATETIME_ERROR;
            return $"{local.Hour:00}:{local.Minute:00}";
        }
    }

    /// <summary>The radar's data are late or failed: its row shows in the danger colour.</summary>
    public bool IsInTrouble => item.Status is RainDataStatus.ERROR or RainDataStatus.NOTFOUND or RainDataStatus.OLD or RainDataStatus.PASSED;

    /// <summary>Another row's radar became current: the tick goes, as in a toggle group.</summary>
    public void Deselect()
    {
        if (!item.IsSelected) return;
        item.IsSelected = false;
        OnToggleSelect?.Invoke(false);
    }

    /// <summary>
    /// Makes the radar current on the model side: stores it (saved at once), reads the slider's times for it, and
    /// on the map makes it current and centres on it. <paramref name="setRegion"/> is the map's region setter.
    /// </summary>
    public void Select(Action<string>? setRegion)
    {
        item.IsSelected = true;
        CurrentUserData.radarId = item.RadarId;
        CurrentUserData.clusterId = item.ClusterId;
        UserDataUtils.SaveData();
        var weather = WeatherController.Instance;
        CurrentSliderTime = weather?.GetReferenceDatetime() ?? "";
        CurrentSliderTimeArray = weather?.GetDatetimesFollowNumbRadar();
        setRegion?.Invoke(item.RadarId);
        OnToggleSelect?.Invoke(true);
    }
}

/// <summary>The rows of the switching list, in the order of the radar list; at most ten show at once.</summary>
public sealed class RadarSwitchingListViewModel(List<RadarSwitchingItem> items)
{
    public const int LIMIT_RADAR_COUNT = 10;

    public IReadOnlyList<RadarSwitchingItem> Items => items;
    public List<RadarSwitchingItemViewModel> List { get; } = items.Select(i => new RadarSwitchingItemViewModel(i)).ToList();
    public int CurrentSliderIndex { get; set; }

    public int Count => items.Count;
    public int LimitCount => Math.Min(Count, LIMIT_RADAR_COUNT);
    public bool IsShowScrollBar => Count > LIMIT_RADAR_COUNT;
}
