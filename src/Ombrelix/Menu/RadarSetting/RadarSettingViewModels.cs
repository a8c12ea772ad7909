using System.Globalization;
using Map.Radar.Model;
using Net;

namespace Menu.RadarSetting.ViewModel;

/// <summary>The user's radars as the settings list shows them, in list order.</summary>
public sealed class RadarSettingListViewModel : IDisposable
{
    private RadarList? _radarListInfo;
    private List<RadarSettingItemViewModel> _radarItemVMList;
    private bool _isDisposed;

    public RadarSettingListViewModel(RadarList datas)
    {
        _radarListInfo = datas;
        _radarItemVMList = (datas.result ?? []).Where(r => r is not null).Select(r => new RadarSettingItemViewModel(r)).ToList();
    }

    public int RadarItemCount => _radarItemVMList.Count;
    public IReadOnlyList<RadarSettingItemViewModel> RadarItemViewModelList => _radarItemVMList;

    public void Dispose()
    {
        if (_isDisposed) return;
        _isDisposed = true;
        foreach (var item in _radarItemVMList) item.Dispose();
        _radarItemVMList = [];
        _radarListInfo = null;
    }
}

/// <summary>One radar of the settings list: its texts and the rename the server accepted.</summary>
public sealed class RadarSettingItemViewModel(RadarItem radarItem) : IDisposable
{
    private RadarItem? _radarItem = radarItem;
    private bool _isDisposed;

    public event Action<RadarSettingItemViewModel>? OnRename;

    public string Name => _radarItem?.radarName ?? "";
    public string Address => _radarItem?.address ?? "";
    public string RadarId => _radarItem?.radarId ?? "";

    public string LatLon => _radarItem is { } r
        ? string.Format(CultureInfo.InvariantCulture, "{0},{1}", r.lat, r.lon)
        : "";

    /// <summary>Whether the server took a rename: 2001 to 2012 except 2002 ("nothing to list").</summary>
    public static bool IsAccepted(ResponseMessage? result) => result is { statusCode: >= 2001 and <= 2012 and not 2002 };

    /// <summary>Applies an accepted rename (the server's trimmed name when it sends one) and tells the row; true when applied.</summary>
    public bool Rename(string newName, ResponseMessage? result)
    {
        if (_radarItem is null || !IsAccepted(result)) return false;
        _radarItem.radarName = string.IsNullOrEmpty(result!.result) ? newName : result.result;
        OnRename?.Invoke(this);
        return true;
    }

    public void Dispose()
    {
        if (_isDisposed) return;
        _isDisposed = true;
        _radarItem = null;
        OnRename = null;
    }
}
