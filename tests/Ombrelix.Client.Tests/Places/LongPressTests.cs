/*
 * Simulates fingers on the phone layout of the map, frame by frame, and checks when a long press
 * starts an address lookup. Phone attaches the places with isPC false and ticks a few frames
 * first. Finger positions are set before each tick, and isFindingAddress is read afterwards.
 */
using System.Numerics;
using Map;
using Map.Registration;
using Ombrelix.Client.Tests.Map.Support;

namespace Ombrelix.Client.Tests.Places;

/// <summary>The phone layout's long press on the map: 0.6 s held within 250 px starts one address lookup.</summary>
public sealed class LongPressTests
{
    private static RegisteredPointManager Phone(MapScreenFixture screen)
    {
        var rain = MapScreen.AttachRainData(screen.View.gameObject);
        var places = MapScreen.AttachPlaces(screen.View, rain.Pins, isPC: false).Registration;
        screen.Tick(3);
        return places;
    }

    /// <summary>
    /// Eleven frames span ten intervals of 1/15 s, about 0.67 s, which passes the 0.6 s limit; six
    /// frames fall short. A jump from x 300 to 560 is 260 px and breaks the 250 px limit, while one
    /// to 500 is 200 px and does not.
    /// </summary>
    public static TheoryData<string, Vector2[], int, bool> Presses => new()
    {
        // name, finger positions frame by frame (15 frames a second), fingers, lookup expected
        { "held still for 0.67 s", Enumerable.Repeat(new Vector2(300, 300), 11).ToArray(), 1, true },
        { "lifted after 0.4 s", Enumerable.Repeat(new Vector2(300, 300), 6).ToArray(), 1, false },
        { "moved 260 px before 0.6 s", [new(300, 300), new(300, 300), new(560, 300), new(560, 300), new(560, 300), new(560, 300), new(560, 300), new(560, 300), new(560, 300), new(560, 300), new(560, 300)], 1, false },
        { "moved 200 px and held", [new(300, 300), new(300, 300), new(500, 300), new(500, 300), new(500, 300), new(500, 300), new(500, 300), new(500, 300), new(500, 300), new(500, 300), new(500, 300)], 1, true },
        { "two fingers", Enumerable.Repeat(new Vector2(300, 300), 11).ToArray(), 2, false },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_starts_a_lookup_only_when_held_long_enough_in_place_with_one_finger(string name, Vector2[] path, int fingers, bool lookup)
    {
        _ = name;
        using var screen = new MapScreenFixture();
        var places = Phone(screen);
        foreach (var p in path)
        {
            // Further fingers sit 40 px apart, well inside the movement limit, so the number of
            // fingers alone rules the press out.
            for (var f = 0; f < fingers; f++) screen.Input.SetFinger(f, p + new Vector2(40 * f, 0));
            screen.Tick();
        }
        // Read while the fingers are still down, so the lift below has no part in the result.
        Assert.Equal(lookup, places.isFindingAddress);
        for (var f = 0; f < fingers; f++) screen.Input.LiftFinger(f);
        screen.Tick();
    }

    [Fact]
    public void A_press_held_on_fires_once()
    {
        using var screen = new MapScreenFixture();
        var places = Phone(screen);
        var starts = 0;
        // Forty frames last about 2.6 s, long enough for a timer that restarted to fire several
        // times.
        for (var i = 0; i < 40; i++)
        {
            screen.Input.SetFinger(0, new Vector2(300, 300));
            screen.Tick();
            // Counts only the frame whose time equals the recorded start, so a lookup that stays
            // in progress is not counted again.
            if (places.isFindingAddress && places.findStartTime == global::Ombrelix.Engine.Time.time) starts++;
        }
        Assert.Equal(1, starts);
    }
}

