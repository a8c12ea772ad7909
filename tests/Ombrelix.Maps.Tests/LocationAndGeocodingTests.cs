/*
 * Checks the location service's choice between a device position, a stored one and failure, and
 * the outcomes of geocoding queries. FakeProvider plays the device, and the tile server fixture
 * answers the HTTP requests. Starts and replies finish asynchronously, so the tests tick a
 * MapFixture until a status or callback shows the result and only then assert.
 */
using Ombrelix.Maps.Tests.Support;

namespace Ombrelix.Maps.Tests;

public class LocationAndGeocodingTests : IClassFixture<TileServerFixture>
{
    /// <summary>
    /// One server is shared by the tests of this class, as xUnit creates a class fixture once.
    /// </summary>
    private readonly TileServerFixture _server;

    public LocationAndGeocodingTests(TileServerFixture server) => _server = server;

    private sealed class FakeProvider(bool available, (double lat, double lng)? position) : ILocationProvider
    {
        public Task<bool> StartAsync(Action<double, double, double> onPosition, CancellationToken cancellationToken)
        {
            // A position is reported only when the provider is available and has one, and before
            // the returned task completes. The result tells the service whether a device is there
            // at all.
            if (available && position is { } p) onPosition(p.lat, p.lng, 25);
            return Task.FromResult(available);
        }

        public void Dispose() { }
    }

    [Fact]
    public void Without_a_device_service_the_stored_position_is_used_and_without_one_the_service_fails()
    {
        using var f = new MapFixture();
        var none = new LocationService(new FakeProvider(false, null));
        none.StartService();
        f.TickUntil(() => none.status != LocationServiceStatus.Initializing, "the start");
        Assert.Equal(LocationServiceStatus.Failed, none.status);
        // With no position to give, the call returns false.
        Assert.False(none.UpdateMapPosition(f.Map));

        var stored = new LocationService(new FakeProvider(false, null));
        // Has to be set before the start, so that it is there when the provider reports no device.
        // Latitude comes first here, whereas the map's SetPosition takes longitude first.
        stored.SetStoredPosition(35.0, 136.0);
        stored.StartService();
        f.TickUntil(() => stored.status != LocationServiceStatus.Initializing, "the start");
        Assert.True(stored.IsRunning);
        Assert.Equal(LocationSource.Stored, stored.source);
        Assert.True(stored.UpdateMapPosition(f.Map));
        Assert.Equal(136.0, f.Map.longitude, 6);
        Assert.Equal(35.0, f.Map.latitude, 6);

        var device = new LocationService(new FakeProvider(true, (34.7, 135.5)));
        device.SetStoredPosition(35.0, 136.0);
        device.StartService();
        // Waits for the source as well, since IsRunning alone does not tell which position is in
        // use. The device must win over the stored position.
        f.TickUntil(() => device.source == LocationSource.Device && device.IsRunning, "the device position");
        Assert.Equal(34.7, device.latitude, 6);
        device.StopService();
        Assert.Equal(LocationServiceStatus.Stopped, device.status);
    }

    [Fact]
    public void The_default_service_fails_soft_and_quickly_on_a_machine_without_a_system_bus()
    {
        using var f = new MapFixture();
        using var service = new LocationService();
        service.StartService();
        f.TickUntil(() => service.status != LocationServiceStatus.Initializing, "the start", seconds: 10);
        // Failure is certain only when neither socket exists. On a machine with a bus the test
        // just requires that the start comes to an end in time.
        if (!File.Exists("/var/run/dbus/system_bus_socket") && !File.Exists("/run/dbus/system_bus_socket"))
            Assert.Equal(LocationServiceStatus.Failed, service.status);
    }

    [Fact]
    public void A_geocoding_query_delivers_the_reply_text_and_a_failure_is_reported()
    {
        using var f = new MapFixture();
        string? reply = null;
        var q = GeocodingQuery.Get(new Uri(_server.ServerAddress, "maps/api/geocode/xml?sensor=false&latlng=34.6937,135.5023&language=en").AbsoluteUri);
        // The handler is added after Get has returned, so the test relies on the reply being
        // delivered during the ticks that follow.
        q.OnComplete += text => reply = text;
        f.TickUntil(() => reply is not null, "the reply");
        Assert.Contains("<GeocodeResponse>", reply);
        Assert.Equal(QueryStatus.Success, q.status);

        string? why = null;
        var bad = GeocodingQuery.Get(new Uri(_server.ServerAddress, "no/such/path").AbsoluteUri);
        bad.OnFailed += w => why = w;
        f.TickUntil(() => why is not null, "the failure");
        // An HTTP error arrives through OnFailed, with the status code in the text.
        Assert.Equal("HTTP 404", why);
        var notHttp = new GeocodingQuery("file:///etc/passwd");
        notHttp.Send();
        // The scheme is refused within Send itself, so the error is there without a tick.
        Assert.Equal(QueryStatus.Error, notHttp.status);
    }
}
