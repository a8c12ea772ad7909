using Ombrelix.Engine;

namespace Ombrelix.Maps;

/// <summary>
/// The device position for the map. Uses the device's location service (GeoClue2 on Linux desktops) when there is
/// one; otherwise the position stored by the app (<see cref="SetStoredPosition"/>). Events are raised on the main
/// thread.
/// </summary>
public sealed class LocationService : IDisposable
{
    private readonly ILocationProvider? _provider;
    private CancellationTokenSource? _cancel;
    private (double lat, double lng)? _stored;

    /// <param name="provider">The device service; by default GeoClue2 on Linux and none elsewhere.</param>
    public LocationService(ILocationProvider? provider = null)
    {
        _provider = provider ?? (OperatingSystem.IsLinux() ? new GeoClueLocationProvider() : null);
    }

    public LocationServiceStatus status { get; private set; } = LocationServiceStatus.Stopped;

    public bool IsRunning => status == LocationServiceStatus.Running;

    public LocationSource source { get; private set; }

    public bool hasPosition => source != LocationSource.None;

    public double latitude { get; private set; }

    public double longitude { get; private set; }

    /// <summary>Accuracy of the device position in metres; 0 when unknown.</summary>
    public double accuracy { get; private set; }

    /// <summary>Set to ask for a fresh position: <see cref="OnLocationChanged"/> fires with the next one (or at once with the known one).</summary>
    public bool requestCurrentLocation { get; set; }

    public event Action? OnLocationChanged;

    public event Action<LocationServiceStatus>? OnStatusChanged;

    /// <summary>The last known position from the settings, used while the device gives none.</summary>
    public void SetStoredPosition(double lat, double lng)
    {
        if (!double.IsFinite(lat) || !double.IsFinite(lng)) return;
        _stored = (lat, lng);
        if (source != LocationSource.Device) Apply(lat, lng, 0, LocationSource.Stored);
        if (status is LocationServiceStatus.Failed) SetStatus(LocationServiceStatus.Running);
    }

    /// <summary>Starts the device service; the status becomes Running or, when it has none and no position is stored, Failed.</summary>
    public void StartService()
    {
        if (status is LocationServiceStatus.Running or LocationServiceStatus.Initializing) return;
        var main = EngineRuntime.Current.MainThread;
        var cancel = _cancel = new CancellationTokenSource();
        if (_provider is null) { Fallback(); return; }
        SetStatus(LocationServiceStatus.Initializing);
        var provider = _provider;
        Task.Run(async () =>
        {
            bool started;
            try
            {
                started = await provider.StartAsync((lat, lng, acc) => main.Post(() =>
                {
                    if (!cancel.IsCancellationRequested) Apply(lat, lng, acc, LocationSource.Device);
                }), cancel.Token).ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                Log.Warning($"Location service failed to start: {ex.Message}");
                started = false;
            }
            main.Post(() =>
            {
                if (cancel.IsCancellationRequested) return;
                if (started) SetStatus(LocationServiceStatus.Running);
                else Fallback();
            });
        });
    }

    public void StopService()
    {
        _cancel?.Cancel();
        _provider?.Dispose();
        SetStatus(LocationServiceStatus.Stopped);
    }

    /// <summary>Centres the map on the current position; false when there is none.</summary>
    public bool UpdateMapPosition(TileMap map)
    {
        if (!hasPosition) return false;
        map.SetPosition(longitude, latitude);
        return true;
    }

    private void Fallback()
    {
        if (_stored is { } s)
        {
            if (source == LocationSource.None) Apply(s.lat, s.lng, 0, LocationSource.Stored);
            SetStatus(LocationServiceStatus.Running);
        }
        else SetStatus(LocationServiceStatus.Failed);
    }

    private void Apply(double lat, double lng, double acc, LocationSource from)
    {
        latitude = lat;
        longitude = lng;
        accuracy = acc;
        source = from;
        requestCurrentLocation = false;
        OnLocationChanged?.Invoke();
    }

    private void SetStatus(LocationServiceStatus value)
    {
        if (status == value) return;
        status = value;
        OnStatusChanged?.Invoke(value);
    }

    public void Dispose() => StopService();
}
