/*
 * Counts how often the server really draws a picture when many clients ask for it. Each test gets
 * its own server, started with a drawing limit of two and a hand-driven clock, then sends bursts
 * of parallel requests and reads the counters of the server's DrawGate. The counters show both
 * that repeated requests reuse a picture and that parallel drawing stays within the limit.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Ombrelix.Server.Hosting;
using Ombrelix.Server.Tests.Support;

namespace Ombrelix.Server.Tests.Operating;

/// <summary>Pictures anyone may ask for (the map page's rain picture, deep tiles) are drawn once and a few at a time.</summary>
public sealed class DrawLimitTests : IAsyncLifetime
{
    /// <summary>
    /// This clock moves only when Advance is called, so a slow run cannot slip into the next
    /// observation halfway through a burst.
    /// </summary>
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 7, 1, 3, 0, 30, TimeSpan.Zero));
    private RunningServer _server = null!;

    public async Task InitializeAsync()
    {
        var settings = ServerFixture.Settings();
        settings["Server:DrawConcurrency"] = "2";
        _server = await OmbrelixServer.StartAsync(settings, null, s => s.AddSingleton<TimeProvider>(_clock));
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private DrawGate Gate => _server.Services.GetRequiredService<DrawGate>();

    [Fact]
    public async Task The_rain_picture_is_drawn_once_per_window_and_observation_however_many_ask_at_once()
    {
        using var client = new HttpClient { BaseAddress = _server.BaseAddress };
        var replies = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ => client.GetAsync("map/rain.png?lat=34.8000&lon=135.5000")));
        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        var pictures = await Task.WhenAll(replies.Select(r => r.Content.ReadAsByteArrayAsync()));
        // Arrays compare by reference, so the bytes become Base64 text first and Distinct then
        // compares content.
        Assert.Single(pictures.Select(Convert.ToBase64String).Distinct());
        Assert.Equal(1, Gate.Draws);

        // Another place in the same window shares the picture; the next observation draws a new one.
        await client.GetByteArrayAsync("map/rain.png?lat=34.8010&lon=135.5010");
        Assert.Equal(1, Gate.Draws);
        _clock.Advance(TimeSpan.FromMinutes(1));
        await client.GetByteArrayAsync("map/rain.png?lat=34.8000&lon=135.5000");
        Assert.Equal(2, Gate.Draws);
    }

    [Fact]
    public async Task Deep_tiles_are_drawn_at_most_the_set_number_at_once_and_kept()
    {
        using var client = new HttpClient { BaseAddress = _server.BaseAddress };
        // Twelve different tiles in a grid of four columns and three rows: i = 5 gives 57501/25901
        // and i = 11 gives 57503/25902.
        var paths = Enumerable.Range(0, 12).Select(i => $"tiles/16/{57500 + i % 4}/{25900 + i / 4}.png").ToList();

        var replies = await Task.WhenAll(paths.Select(p => client.GetAsync(p)));
        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        Assert.Equal(12, Gate.Draws);
        // The upper bound is the configured limit. The lower bound is only 1 because overlap
        // between requests depends on timing.
        Assert.InRange(Gate.Peak, 1, 2);

        await Task.WhenAll(paths.Select(p => client.GetByteArrayAsync(p)));
        Assert.Equal(12, Gate.Draws);
    }
}
