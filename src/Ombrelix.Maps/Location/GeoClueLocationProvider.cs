/*
 * Feeds positions from GeoClue2 to a callback. StartAsync checks the platform and the bus socket,
 * then races StartCore against a delay; StartCore connects, obtains a client, configures it,
 * subscribes and starts it. Each update signal names a location object, which ReadAsync reads
 * before it invokes the callback. Connection, client and watch are kept in fields so that Dispose
 * can release them, which StartAsync also does when a start fails or is given up.
 */
using Ombrelix.Engine;
using Tmds.DBus;

[assembly: System.Runtime.CompilerServices.InternalsVisibleTo(Connection.DynamicAssemblyName)]

namespace Ombrelix.Maps;

/// <summary>
/// The GeoClue2 service on the system D-Bus (Linux desktops). Gives up within <see cref="StartTimeout"/>, and at
/// once when there is no system bus socket.
/// </summary>
internal sealed class GeoClueLocationProvider : ILocationProvider
{
    public static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(3);
    private const string Service = "org.freedesktop.GeoClue2";
    /// <summary>
    /// Kept as uint because the value is boxed into a D-Bus variant, whose wire type follows the
    /// .NET type.
    /// </summary>
    private const uint AccuracyCity = 4;

    private Connection? _connection;
    private IGeoClueClient? _client;
    private IDisposable? _watch;

    public async Task<bool> StartAsync(Action<double, double, double> onPosition, CancellationToken cancellationToken)
    {
        if (!OperatingSystem.IsLinux()) return false;
        var address = Address.System;
        if (string.IsNullOrEmpty(address) || !SocketExists(address)) return false;
        var start = StartCore(address, onPosition);
        // Cancelling the token ends the delay early, so cancellation takes the same path as a
        // timeout and returns false instead of throwing.
        var done = await Task.WhenAny(start, Task.Delay(StartTimeout, cancellationToken)).ConfigureAwait(false);
        if (done != start)
        {
            // The abandoned start may still fail later; reading its exception keeps it from being
            // reported as unobserved.
            _ = start.ContinueWith(t => _ = t.Exception, TaskScheduler.Default);
            Dispose();
            return false;
        }
        try
        {
            // Already complete here; awaiting it rethrows the original exception for the filter
            // below.
            await start.ConfigureAwait(false);
            return true;
        }
        catch (Exception ex) when (ex is DBusException or ConnectException or DisconnectedException or IOException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            Log.Info($"GeoClue2 location service not available: {ex.Message}");
            Dispose();
            return false;
        }
    }

    private async Task StartCore(string address, Action<double, double, double> onPosition)
    {
        _connection = new Connection(address);
        await _connection.ConnectAsync().ConfigureAwait(false);
        var manager = _connection.CreateProxy<IGeoClueManager>(Service, "/org/freedesktop/GeoClue2/Manager");
        var path = await manager.GetClientAsync().ConfigureAwait(false);
        _client = _connection.CreateProxy<IGeoClueClient>(Service, path);
        await _client.SetAsync("DesktopId", "ombrelix").ConfigureAwait(false);
        await _client.SetAsync("RequestedAccuracyLevel", AccuracyCity).ConfigureAwait(false);
        var connection = _connection;
        // Subscribed before the client starts, so the first update cannot be missed. The handler
        // captures the local connection because Dispose clears the field.
        _watch = await _client.WatchLocationUpdatedAsync(args => _ = ReadAsync(connection, args.newLocation, onPosition)).ConfigureAwait(false);
        await _client.StartAsync().ConfigureAwait(false);
    }

    private static async Task ReadAsync(Connection connection, ObjectPath path, Action<double, double, double> onPosition)
    {
        try
        {
            var location = connection.CreateProxy<IGeoClueLocation>(Service, path);
            var lat = await location.GetAsync<double>("Latitude").ConfigureAwait(false);
            var lng = await location.GetAsync<double>("Longitude").ConfigureAwait(false);
            var accuracy = await location.GetAsync<double>("Accuracy").ConfigureAwait(false);
            onPosition(lat, lng, accuracy);
        }
        catch (Exception ex) when (ex is DBusException or DisconnectedException)
        {
            Log.Warning($"GeoClue2 location could not be read: {ex.Message}");
        }
    }

    /// <summary>For a "unix:path=..." address, whether the socket is there; other addresses are tried.</summary>
    internal static bool SocketExists(string address)
    {
        const string prefix = "unix:path=";
        foreach (var part in address.Split(';'))
        {
            // Only socket files can be checked, so another transport in the list counts as
            // present.
            if (!part.StartsWith(prefix, StringComparison.Ordinal)) return true;
            var path = part[prefix.Length..];
            var comma = path.IndexOf(',');
            // Drops further keys: "unix:path=/run/bus,guid=1" leaves "/run/bus".
            if (comma >= 0) path = path[..comma];
            if (File.Exists(path)) return true;
        }
        return false;
    }

    /// <summary>
    /// Fields are cleared as they are released, so a repeated call does nothing and a later
    /// StartAsync can build new ones.
    /// </summary>
    public void Dispose()
    {
        _watch?.Dispose();
        _watch = null;
        var client = _client;
        _client = null;
        if (client is not null) _ = client.StopAsync().ContinueWith(t => _ = t.Exception, TaskScheduler.Default);
        _connection?.Dispose();
        _connection = null;
    }
}
