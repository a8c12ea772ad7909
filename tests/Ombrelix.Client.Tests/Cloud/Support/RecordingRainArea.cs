/*
 * Plays both the rain area manager and the time slider, so one object given to the weather
 * controller in both roles shows what reached the display. Calls that carry a result end in public
 * fields, keyed by cluster where a later call replaces the earlier one, or kept as counters and a
 * growing list. Calls with empty bodies leave no trace.
 */
using Cloud;
using Cloud.Model;
using Display;

namespace Ombrelix.Client.Tests.Cloud.Support;

/// <summary>A rain area manager and slider that record what the weather controller hands them; grids are decoded as a texture would be.</summary>
public sealed class RecordingRainArea : IRainAreaManager, ITimeSlider
{
    public readonly Dictionary<string, byte[]> Cells = new();
    public readonly Dictionary<string, RainDataStatus> RainStatus = new();
    public readonly Dictionary<string, RainDataStatus> GrayOut = new();
    public List<string>? ErrorClusters;
    public int ErrorRegionUpdates;
    public (string Reference, string[]? Timeline)? Initialised;
    public int Resets;
    public readonly List<bool> SmallIndicator = new();

    public void SetRainArea(string clusterID, MapInfo? mapInfo, RainDataStatus rainDataStatus, byte[]? rainData)
    {
        // Without a geometry the array has zero cells and decoding is skipped; with a geometry but
        // no rain data it keeps its full size, all zero.
        var cells = new byte[(mapInfo?.Columns ?? 0) * (mapInfo?.Rows ?? 0)];
        if (rainData is not null && mapInfo is not null) RainGridRecords.Decode(rainData, mapInfo.Columns, mapInfo.Rows, cells);
        Cells[clusterID] = cells;
    }

    public void SetSreeningArea(string clusterID, MapInfo? mapInfo, byte[]? screeningData) { }

    public void ChangeRainStatus(string clusterID, RainDataStatus rainDataStatus) => RainStatus[clusterID] = rainDataStatus;

    public void ChangeScreeningStatus(string clusterID, RainDataStatus rainDataStatus) { }

    public void ChangeMessageGrayOut(string clusterID, RainDataStatus rainDataStatus) => GrayOut[clusterID] = rainDataStatus;

    public void UpdateErrorRegions(RegionData regionData) => ErrorRegionUpdates++;

    /// <summary>
    /// Copied, so later changes to the caller's list can't alter the record; null stays null and
    /// differs from an empty list.
    /// </summary>
    public void UpdateErrorRainDatetimes(List<string>? clusterError) => ErrorClusters = clusterError?.ToList();

    public void DrawRadarRadiusError() { }

    public void Reset() => Resets++;

    public void Init(string reference, string[]? timeline) => Initialised = (reference, timeline);

    public void SetControlsUsable(bool usable) { }

    public void ShowSmallIndicator(bool show) => SmallIndicator.Add(show);
}
