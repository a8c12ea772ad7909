/*
 * Runs the map screen, rain planes, slider and weather controller together against a real server
 * instance started for each test. InitializeAsync starts the server with two radars and a fixed
 * clock, builds the screen, points the API settings at the server and registers the same radars on
 * the client. A test then calls Update to load a whole timeline, moves the slider, and compares
 * each plane's texels with cells decoded separately from the stored payload. Configuration, user
 * data and slider state are static, so set-up resets them before the controller is attached.
 */
using Cloud;
using Cloud.Model;
using Core;
using Core.Config;
using Display;
using Map;
using Map.Radar.Model;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Net;
using Ombrelix.Client.Tests.Map.Support;
using Ombrelix.Engine;
using Ombrelix.Server.Faults;
using Ombrelix.Server.Hosting;

namespace Ombrelix.Client.Tests.Display;

/// <summary>
/// The map screen with its rain display and weather controller against the reference server: two single-radar
/// clusters on a coarse grid, so that a whole timeline of both is quick to make.
/// </summary>
public sealed class RainOnTheMapTests : IAsyncLifetime
{
    private RunningServer _server = null!;
    private MapScreenFixture _fixture = null!;

    // The fixture is built in InitializeAsync, whose runtime does not flow back to the test: each use makes it current.
    private MapScreenFixture _screen
    {
        get { _fixture.Runtime.MakeCurrent(); return _fixture; }
        set => _fixture = value;
    }
    private WeatherController _weatherField = null!;

    /// <summary>
    /// Reads _screen just for its effect of making the runtime current, so touching the controller
    /// first in a test also works.
    /// </summary>
    private WeatherController _weather
    {
        get { _ = _screen; return _weatherField; }
        set => _weatherField = value;
    }
    private readonly List<string> _drawn = new();

    /// <summary>
    /// One list feeds both the server's configuration and the client's registration, which keeps
    /// the ids and positions on the two sides equal.
    /// </summary>
    private static readonly RadarItem[] Radars =
    [
        new() { radarId = "west", clusterId = "west", radarName = "West", lat = 34.70f, lon = 135.30f, radius = 30000, observationInterval = 1 },
        new() { radarId = "east", clusterId = "east", radarName = "East", lat = 34.75f, lon = 135.80f, radius = 30000, observationInterval = 1 },
    ];

    public async Task InitializeAsync()
    {
        // A mesh of 0.01 degrees keeps the grids small; a test loads 91 times for each of two
        // clusters.
        var settings = new Dictionary<string, string?>
        {
            ["Rain:LatMeshDegrees"] = "0.01",
            ["Rain:LonMeshDegrees"] = "0.01",
        };
        for (var i = 0; i < Radars.Length; i++)
        {
            var r = Radars[i];
            settings[$"Radars:{i}:RadarId"] = r.radarId;
            settings[$"Radars:{i}:ClusterId"] = r.clusterId;
            settings[$"Radars:{i}:RadarName"] = r.radarName;
            // Configuration values are text and need a decimal point whatever the culture of the
            // machine running the test.
            settings[$"Radars:{i}:Latitude"] = r.lat.ToString(System.Globalization.CultureInfo.InvariantCulture);
            settings[$"Radars:{i}:Longitude"] = r.lon.ToString(System.Globalization.CultureInfo.InvariantCulture);
            settings[$"Radars:{i}:RadiusMetres"] = r.radius.ToString();
            settings[$"Radars:{i}:ObservationIntervalMinutes"] = "1";
        }
        // The server's rain is made from its clock: a fixed hour in which rain falls over both radars keeps the
        // comparison below meaningful whenever the test runs.
        _server = await OmbrelixServer.StartAsync(settings, dataDirectory: null,
            configureServices: s => s.AddSingleton<TimeProvider>(new FakeTimeProvider(RainyHour)));
        _screen = new MapScreenFixture();
        _ = ConfigProvider.ApiConfig;
        // AbsoluteUri of a bare host ends in a slash, which is removed before the address is used
        // as a base.
        var address = _server.BaseAddress.AbsoluteUri.TrimEnd('/');
        ConfigProvider.ApplyOverrides(new EndpointOverrides(RainApi: address, WebApi: address));
        CurrentUserData.token = "X-Talvek-Token=t";
        CurrentUserData.timezoneId = Const.JAPAN_TIMEZONE_ID;
        PAWRConnector.HttpOK = true;
        ApiManager.ResetStatus(true);
        SliderController.ResetStatics();
        PAWRMapInfo.Clear();
        // Must follow Clear, which would otherwise remove the radars just registered.
        foreach (var r in Radars) PAWRMapInfo.Register(r);
        _weather = MapScreen.AttachRainData(_screen.View.gameObject).Weather;
        _weather.UseLayout(new FixedRainLayout(isPC: true));
        // The planes ask for the layout when they need it, so they follow the one the controller
        // uses.
        _screen.View.Clouds.LayoutOf = () => _weather.Layout;
        var slider = _screen.View.Slider.Controller;
        // Wraps the slider's callback to note each time it asks for before passing it on; _drawn
        // is thus the exact sequence of draws.
        slider.UpdateWeather = t => { _drawn.Add(t); _weather.UpdateWeather(t); };
        // Centres the map at 135.55, midway between the radars at 135.30 and 135.80, because a
        // plane outside the camera's view is not repainted and its texels could not be compared.
        _screen.Map.SetPositionAndZoom(135.55, 34.72, 9);
        _screen.Tick();
    }

    public async Task DisposeAsync()
    {
        _screen.Dispose();
        await _server.DisposeAsync();
        SliderController.ResetStatics();
        PAWRMapInfo.Clear();
    }

    private static readonly DateTimeOffset RainyHour = new(2026, 6, 1, 3, 0, 0, TimeSpan.Zero);

    private SliderController Slider => _screen.View.Slider.Controller;

    /// <summary>
    /// Runs one update to completion. The local function gives the same delegate to subscribe and
    /// unsubscribe with, so a second call does not leave an old handler behind, and the closing
    /// frame lets the screen draw the result.
    /// </summary>
    private void Update()
    {
        var done = false;
        void Completed() => done = true;
        _weather.UpdateCompleted += Completed;
        _weather.GetDataCurrentRegion(Radars);
        _screen.TickUntil(() => done, "the rain update", seconds: 60);
        _weather.UpdateCompleted -= Completed;
        _screen.Frame();
    }

    /// <summary>The cells the model holds for a cluster at a time, one byte each, as the plane must show them.</summary>
    private byte[] Expected(string cluster, string time)
    {
        // A missing payload decodes as an empty one and gives a grid of zeros.
        var info = _weather.MapDatas.GetMapInfo(cluster)!;
        var cells = new byte[info.Columns * info.Rows];
        RainGridRecords.Decode(_weather.Clusters.GetRain(cluster)!.GetPayload(time) ?? [], info.Columns, info.Rows, cells);
        // The planes paint levels 1 to 6 and leave higher ones blank, so those are cleared here to
        // match.
        for (var i = 0; i < cells.Length; i++) if (cells[i] > 6) cells[i] = 0;
        return cells;
    }

    private void AssertDrawn(string time)
    {
        foreach (var r in Radars)
        {
            var plane = _screen.View.Clouds.RainPlanes[r.clusterId!];
            // The status is checked first: without it, a missing grid and an empty plane would
            // both be all zeros and compare as equal.
            var status = _weather.Clusters.GetRainDataStatus(r.clusterId!, time);
            Assert.True(status is RainDataStatus.SUCCESS or RainDataStatus.PREDICTION, $"{r.clusterId} {time}: {status}");
            Assert.True(plane._meshRenderer!.enabled);
            Assert.True(Expected(r.clusterId!, time).AsSpan().SequenceEqual(plane.PlaneTexture!.Indices), $"{r.clusterId} at {time}");
        }
    }

    [Fact]
    public void The_slider_opens_at_the_latest_observation_and_every_step_draws_each_cluster_s_grid_of_that_time()
    {
        Update();
        var times = Slider.SliderDateTimes.ToArray();
        Assert.Equal(91, times.Length);
        Assert.Equal(_weather.GetReferenceDatetime(), Slider.SelectedDateTime);
        Assert.True(Slider.nowSign!.activeSelf);
        Assert.True(SliderController.IsInNowTime);
        // Index 60 is the reference, so skipping 61 leaves the 30 forecast slots.
        Assert.True(times.Skip(61).All(t => _weather.Clusters.GetRainDataStatus("west", t) == RainDataStatus.PREDICTION));
        AssertDrawn(times[60]);
        // Rain is falling somewhere in the hour, or the comparison would prove little.
        Assert.Contains(times, t => Expected("west", t).Any(b => b != 0));

        // 60 steps back from index 60 land on the first time; the loop after it then walks the
        // remaining 90 slots forward.
        for (var i = 0; i < 60; i++) Slider.OnPreviousButtonClicked();
        AssertDrawn(times[0]);
        Assert.True(Slider.pastSign!.activeSelf);
        _drawn.Clear();
        for (var i = 1; i < times.Length; i++)
        {
            Slider.OnNextButtonClicked();
            AssertDrawn(times[i]);
        }
        // Comparing whole sequences shows that each step drew once and in order, with no slot
        // skipped or repeated.
        Assert.Equal(times[1..], _drawn);
        Assert.True(Slider.predictionSign!.activeSelf);
        Assert.False(SliderController.IsInNowTime);

        // Playback from the end starts again at the first time and stops by itself at the last.
        _drawn.Clear();
        Slider.OnPlayButtonClicked();
        // Allows three ticks for each of the 91 times and ten to spare, 283 in all. Playback must
        // have stopped by itself by then.
        _screen.Tick(3 * times.Length + 10);
        Assert.False(SliderController.IsInPlayMode);
        Assert.Equal(times, _drawn);
        AssertDrawn(times[^1]);
    }

    [Fact]
    public void After_each_step_the_slot_that_comes_next_is_decoded_ahead_and_the_step_to_it_only_swaps_buffers()
    {
        Update();
        var times = Slider.SliderDateTimes.ToArray();
        var planes = Radars.Select(r => _screen.View.Clouds.RainPlanes[r.clusterId!]).ToArray();
        // Stepping back asks for the slot before; at the first time the only step left is forward.
        for (var i = 0; i < 60; i++) Slider.OnPreviousButtonClicked();
        // Each pass waits until both planes hold the next slot, then steps to it. The passes take
        // the slider from times[0] to times[4].
        for (var i = 0; i < 4; i++)
        {
            var next = times[i + 1];
            _screen.TickUntil(() => planes.All(p => p.PreparedTime == next), "the following slot decoded ahead");
            // Counters are taken just before the step, so the comparison isolates it: one more
            // draw from a prepared buffer and no decode on the main thread.
            var taken = planes.Select(p => (p.PreparedDrawCount, p.MainThreadDecodeCount)).ToArray();
            Slider.OnNextButtonClicked();
            AssertDrawn(next);
            Assert.Equal(taken.Select(t => (t.PreparedDrawCount + 1, t.MainThreadDecodeCount)), planes.Select(p => (p.PreparedDrawCount, p.MainThreadDecodeCount)));
        }
        // Stepping back from times[4] shows times[3], and the slot prepared next is times[2]: the
        // preparation follows the direction of the last step.
        Slider.OnPreviousButtonClicked();
        _screen.TickUntil(() => planes.All(p => p.PreparedTime == times[2]), "the slot before decoded ahead");
    }

    [Fact]
    public void A_cluster_whose_grids_are_not_found_is_greyed_with_its_message_until_a_reload_finds_them()
    {
        var faults = _server.Services.GetRequiredService<FaultState>();
        // The fault names just the east cluster, so the west one serves as a control in the same
        // update.
        faults.Add(new Fault(FaultKind.NotFound, "/talvek/data", "east", 0, 0));
        Update();
        var clouds = _screen.View.Clouds;
        var messages = _screen.View.GrayOut.Messages;

        Assert.Equal(RainDataStatus.NOTFOUND, _weather.Clusters.GetRainDataStatus("east", Slider.SelectedDateTime!));
        // Never drawn: no mesh, nothing on the map.
        Assert.False(clouds.RainPlanes["east"] is { PlaneMesh: not null, _meshRenderer.enabled: true });
        Assert.True(clouds.RainPlanes["west"]._meshRenderer!.enabled);
        Assert.Equal(["east"], clouds.GreyedRadars.Select(r => r.radarId));
        Assert.True(clouds.Overlay!.Radius[0] > 0);
        Assert.True(messages["east"].IsShown);
        Assert.Equal(RainDataStatus.NOTFOUND, messages["east"].CurrentStatus);
        // The west message may not exist at all, hence the key check before the lookup.
        Assert.False(messages.ContainsKey("west") && messages["west"].IsShown);

        // With the fault gone, the next update must fetch the grids that were not found and undo
        // both the grey circle and the message.
        faults.Clear();
        Update();
        AssertDrawn(Slider.SelectedDateTime!);
        Assert.Empty(clouds.GreyedRadars);
        Assert.All(clouds.Overlay.Radius, r => Assert.Equal(0, r));
        Assert.False(messages["east"].IsShown);
    }
}
