namespace Ombrelix.Maps;

/// <summary>A device location service. Positions may be reported from any thread.</summary>
public interface ILocationProvider : IDisposable
{
    /// <summary>Starts the service; false (quickly) when the device has none. Reports (latitude, longitude, accuracy in metres).</summary>
    Task<bool> StartAsync(Action<double, double, double> onPosition, CancellationToken cancellationToken);
}
