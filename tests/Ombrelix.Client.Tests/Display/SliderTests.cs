/*
 * Checks the time slider panel: which time it selects, what it draws, its mark, its labels,
 * playback and its clock. A fixture builds the panel alone in an engine runtime on a fake clock
 * and replaces the weather update with a recorder, so tests compare lists of time strings. Time
 * moves only through the fixture's frames of a fifteenth of a second, and timelines load through
 * its Init, which runs one more frame. The controller keeps some state in statics, and the user's
 * zone and language are static too, so the fixture sets these up before building the panel and
 * resets the controller's statics again on disposal.
 */
using Core;
using Core.Config;
using Display;
using EventManager;
using EventManager.Model;
using Microsoft.Extensions.Time.Testing;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;

namespace Ombrelix.Client.Tests.Display;

/// <summary>The slider panel on its own, with a fake clock; the drawn times are recorded.</summary>
internal sealed class SliderFixture : IDisposable
{
    public SliderFixture(bool isPC = true, DateTimeOffset? now = null)
    {
        Clock = new FakeTimeProvider(now ?? new DateTimeOffset(2026, 6, 1, 12, 15, 42, TimeSpan.Zero));
        Runtime = EngineRuntime.Create(Clock);
        Screen.width = 1600;
        Screen.height = 900;
        // The now-time and play-mode flags are static, so values left by an earlier test would
        // carry over without this reset.
        SliderController.ResetStatics();
        CurrentUserData.timezoneId = Const.JAPAN_TIMEZONE_ID;
        CurrentUserData.language = "English";
        var canvas = Kit.Canvas("Main Canvas");
        Parts = SliderPanel.Build(canvas.transform, isPC);
        // Drawn's initializer runs before the constructor body, so the list already exists when
        // its Add method is hooked in here.
        Slider.UpdateWeather = Drawn.Add;
        Tick();
    }

    public FakeTimeProvider Clock { get; }
    public EngineRuntime Runtime { get; }
    public SliderPanel.Parts Parts { get; }
    public SliderController Slider => Parts.Controller;
    public List<string> Drawn { get; } = new();

    /// <summary>91 minutes from 11:00 UTC; the reference 12:00 is entry 60.</summary>
    public static string[] Timeline(int count = 91) => Enumerable.Range(0, count).Select(i => new DateTime(2026, 6, 1, 11, 0, 0).AddMinutes(i).ToString("yyyyMMddHHmmss")).ToArray();

    public const string Reference = "20260601120000";

    /// <summary>
    /// Loads a timeline, the 91-minute one when null is passed. Reset comes first so that a second
    /// call starts from a cleared slider, and the frame afterwards lets the panel update before the
    /// test reads it.
    /// </summary>
    public void Init(string[]? times = null)
    {
        Slider.Reset();
        Slider.Init(Reference, times ?? Timeline());
        Tick();
    }

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(1.0 / 15));
            Runtime.Tick();
        }
    }

    /// <summary>
    /// The now sign is asked first, then past, then forecast, so if two were active together only
    /// the earlier one would be reported.
    /// </summary>
    public string Mark() => Slider.nowSign!.activeSelf ? "now" : Slider.pastSign!.activeSelf ? "past" : Slider.predictionSign!.activeSelf ? "forecast" : "none";

    public void Dispose()
    {
        // The roots are copied to an array because destroying them may change the collection being
        // walked. The statics are reset last, after the closing frame, so nothing that frame sets
        // outlives the fixture.
        foreach (var root in Runtime.Scenes.ActiveScene.RootObjects.ToArray()) Component.Destroy(root);
        Runtime.Tick();
        SliderController.ResetStatics();
    }
}

public sealed class SliderTests
{
    [Fact]
    public void A_new_timeline_sits_three_units_a_minute_and_opens_at_the_reference_marked_now()
    {
        using var f = new SliderFixture();
        Assert.False(f.Parts.Root.activeSelf);
        f.Init();

        Assert.True(f.Parts.Root.activeSelf);
        // Rounding to three decimals absorbs float error in the positions.
        Assert.Equal(Enumerable.Range(0, 91).Select(i => 3f * i), f.Slider.ValueOnSlider.Select(v => MathF.Round(v, 3)));
        Assert.Equal(60, f.Slider.CurrentRainPropIdx);
        // Entry 60 at three units a minute is 180.
        Assert.Equal(180f, f.Slider.WeatherSlider!.value, 3);
        Assert.Equal([SliderFixture.Reference], f.Drawn);
        Assert.Equal("now", f.Mark());
        Assert.True(SliderController.IsInNowTime);
        // Tokyo is nine hours ahead of the server's UTC.
        Assert.Equal(("20:00", "21:00", "21:30", "21:00"), (f.Slider.bottomPreviousTime!.text, f.Slider.bottomTime!.text, f.Slider.bottomAfterTime!.text, f.Slider.bottomSelectingTime!.text));
        // The clock names the zone once; the now mark says which observation is the latest.
        Assert.Equal("06/01     21:15 JST", f.Slider.currentDateTime!.text);
        Assert.Equal("Latest 21:00", f.Slider.nowSignText!.text);
    }

    [Fact]
    public void Previous_and_next_visit_every_time_in_order_with_the_right_mark_and_stop_at_the_ends()
    {
        using var f = new SliderFixture();
        f.Init();
        var times = SliderFixture.Timeline();
        f.Drawn.Clear();
        var marks = new List<string>();
        // Sixty clicks walk from entry 60 down to entry 0. The five extra ones must draw nothing,
        // yet the mark stays past.
        for (var i = 0; i < 65; i++) { f.Slider.OnPreviousButtonClicked(); marks.Add(f.Mark()); }
        Assert.Equal(times[..60].Reverse(), f.Drawn);
        Assert.All(marks, m => Assert.Equal("past", m));
        Assert.False(SliderController.IsInNowTime);

        f.Drawn.Clear();
        marks.Clear();
        // From entry 0, ninety clicks reach entry 90 and the last five draw nothing. Click 60, at
        // index 59 of the marks, lands on the reference.
        for (var i = 0; i < 95; i++) { f.Slider.OnNextButtonClicked(); marks.Add(f.Mark()); }
        Assert.Equal(times[1..], f.Drawn);
        Assert.Equal("now", marks[59]);
        Assert.All(marks[60..], m => Assert.Equal("forecast", m));
        Assert.Equal(90, f.Slider.CurrentRainPropIdx);
    }

    /// <summary>
    /// Positions divide by three: 4.4 is 1.47 minutes and goes to entry 1, while 1.5 lies exactly
    /// halfway and goes to the earlier entry 0. 181 falls back to 60, and 400, beyond the last
    /// entry's 270, ends at 90.
    /// </summary>
    [Theory]
    [InlineData(4.4f, 1)]
    [InlineData(1.5f, 0)]
    [InlineData(181f, 60)]
    [InlineData(400f, 90)]
    public void A_drag_selects_the_nearest_time_and_draws_it_only_when_it_ends(float value, int index)
    {
        using var f = new SliderFixture();
        f.Init();
        f.Drawn.Clear();
        f.Slider.OnSliderUserInteractStart();
        f.Slider.WeatherSlider!.value = value;
        Assert.Equal(index, f.Slider.CurrentRainPropIdx);
        Assert.Empty(f.Drawn);
        f.Slider.OnSliderUserInteractEnd();
        // Entry 60 was already selected before the drag, so ending there draws nothing.
        Assert.Equal(index == 60 ? [] : new[] { SliderFixture.Timeline()[index] }, f.Drawn);
    }

    [Fact]
    public void Playback_from_the_last_time_starts_over_steps_every_fifth_of_a_second_and_stops_at_the_end()
    {
        using var f = new SliderFixture();
        f.Init();
        // Thirty steps from entry 60 reach the last entry, 90.
        for (var i = 0; i < 30; i++) f.Slider.OnNextButtonClicked();
        f.Drawn.Clear();

        f.Slider.OnPlayButtonClicked();
        Assert.True(SliderController.IsInPlayMode);
        Assert.Same(f.Slider.StopSprite, f.Slider.PlayButtonImage!.shape);
        // The first time is drawn by the click itself, before any frame runs.
        Assert.Equal([SliderFixture.Timeline()[0]], f.Drawn);

        // One second of frames: five steps.
        f.Tick(15);
        // A step takes about three frames, so fifteen frames add five to the one already drawn.
        // The range tolerates a step that falls just past the last frame.
        Assert.InRange(f.Drawn.Count, 5, 6);
        // The 90 steps need about 18 seconds, and these frames add 20.
        f.Tick(15 * 20);
        Assert.Equal(SliderFixture.Timeline(), f.Drawn);
        Assert.False(SliderController.IsInPlayMode);
        Assert.Same(f.Slider.PlaySprite, f.Slider.PlayButtonImage.shape);
        f.Tick(15);
        Assert.Equal(91, f.Drawn.Count);
    }

    [Fact]
    public void A_drag_during_playback_pauses_it_and_playback_resumes_from_where_the_drag_ended()
    {
        using var f = new SliderFixture();
        f.Init();
        f.Slider.OnPlayButtonClicked();
        // Four frames are enough for one step of a fifth of a second but too few for two.
        f.Tick(4);
        f.Slider.OnSliderUserInteractStart();
        Assert.False(SliderController.IsInPlayMode);
        f.Slider.WeatherSlider!.value = 30;
        // Ten frames would be three steps if playback still ran, so staying on entry 10 (30 / 3)
        // shows that it is paused.
        f.Tick(10);
        Assert.Equal(10, f.Slider.CurrentRainPropIdx);
        f.Slider.OnSliderUserInteractEnd();
        Assert.True(SliderController.IsInPlayMode);
        Assert.Equal(SliderFixture.Timeline()[10], f.Drawn[^1]);
        f.Tick(4);
        Assert.Equal(11, f.Slider.CurrentRainPropIdx);
    }

    [Fact]
    public void The_clock_changes_at_each_minute_boundary_and_a_new_zone_relabels_every_time()
    {
        using var f = new SliderFixture(now: new DateTimeOffset(2026, 6, 1, 1, 15, 42, TimeSpan.Zero));
        f.Init();
        // The clock stands 42 seconds into the minute, which leaves 18.
        Assert.Equal(18, f.Slider.SecondsUntilClockRefresh);
        Assert.Equal("06/01     10:15 JST", f.Slider.currentDateTime!.text);
        f.Tick(15 * 17);
        Assert.Equal("06/01     10:15 JST", f.Slider.currentDateTime.text);
        // Seventeen seconds stopped just short of 01:16 UTC; these twenty frames, about 1.3
        // seconds, cross it.
        f.Tick(20);
        Assert.Equal("06/01     10:16 JST", f.Slider.currentDateTime.text);
        Assert.InRange(f.Slider.SecondsUntilClockRefresh, 58, 60);

        CurrentUserData.timezoneId = Const.DEFAULT_TIMEZONE_ID; // UTC
        // The zone is set before the event fires, so handlers already read the new one.
        EventBus.Instance.FireEvent(EventBusType.UPDATE_TIME_ZONE);
        f.Tick();
        Assert.Equal(("12:00", "12:00", "06/01     01:16 UTC", "Latest 12:00"),
            (f.Slider.bottomTime!.text, f.Slider.bottomSelectingTime!.text, f.Slider.currentDateTime.text, f.Slider.nowSignText!.text));
    }

    /// <summary>
    /// The share is of a 90-minute track even when fewer times are given. Skipping 30 leaves 11:30
    /// to 12:30 with the reference 30 minutes in, which gives 30 / 90, not 30 / 60.
    /// </summary>
    [Theory]
    [InlineData(0, 60f / 90f)]   // an hour of observations: the reference two thirds along
    [InlineData(30, 30f / 90f)]  // half an hour of them: a third along
    [InlineData(61, 0f)]         // only forecasts after the reference: at the start
    public void The_reference_tick_its_time_and_the_forecast_tint_start_where_the_reference_lies_on_the_track(int skipped, float share)
    {
        using var f = new SliderFixture();
        f.Init(SliderFixture.Timeline().Skip(skipped).ToArray());
        Assert.Equal(share, f.Slider.ReferenceTick!.anchorMin.X, 3);
        Assert.Equal(share, f.Slider.bottomTime!.rectTransform.anchorMin.X, 3);
        Assert.Equal(share, f.Slider.ForecastZone!.anchorMin.X, 3);
        Assert.Equal("21:00", f.Slider.bottomTime.text);
    }

    [Fact]
    public void The_age_of_the_data_follows_the_clock_turns_danger_when_stale_and_follows_the_language()
    {
        // A minute and ten seconds after the reference: up to date.
        using var f = new SliderFixture(now: new DateTimeOffset(2026, 6, 1, 12, 1, 10, TimeSpan.Zero));
        f.Init();
        var age = f.Slider.dataAge!;
        Assert.Equal("Data up to date", age.text);
        Assert.Equal(Theme.Muted, age.color);

        // The clock's next minute makes it two minutes old; nothing else has to happen.
        f.Tick(15 * 51);
        // The 51 seconds take the clock from 12:01:10 to just after 12:02.
        Assert.Equal("Data 2 min old", age.text);

        f.Tick(15 * 60 * 8);
        Assert.Equal("Data 10 min old", age.text);
        Assert.Equal(Theme.Danger, age.color);

        // No event is fired here: the next frame must notice the language change by itself.
        CurrentUserData.language = "Japanese";
        f.Tick();
        Assert.Equal("10分前のデータ", age.text);

        // A new update with a newer reference is fresh again at once.
        f.Slider.Reset();
        // The clock is now just past 12:10, so this reference is only seconds old.
        f.Slider.Init("20260601121000", Enumerable.Range(0, 91).Select(i => new DateTime(2026, 6, 1, 11, 10, 0).AddMinutes(i).ToString("yyyyMMddHHmmss")).ToArray());
        f.Tick();
        Assert.Equal("データは最新", age.text);
    }

    [Fact]
    public void A_timeline_without_its_reference_selects_the_first_time_and_an_empty_one_closes_the_slider()
    {
        using var f = new SliderFixture();
        // Skipping 61 entries makes 12:01 the first time, one minute after the reference, hence
        // the forecast mark on entry 0.
        var later = SliderFixture.Timeline().Skip(61).ToArray();
        f.Init(later);
        Assert.Equal(0, f.Slider.CurrentRainPropIdx);
        Assert.Equal("forecast", f.Mark());

        f.Slider.Reset();
        f.Slider.Init(SliderFixture.Reference, []);
        f.Tick(6);
        Assert.False(f.Slider.IsShowSlider);
        Assert.False(f.Parts.Root.activeSelf);
    }
}
