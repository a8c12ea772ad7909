/*
 * Drives the time slider through simulated key presses on the full map screen. The slider is reset
 * and given a timeline whose reference is entry 60, then arrows, Home and Space are tapped and its
 * index and play mode checked. A covering object is then switched on, after which the same keys
 * must change nothing. The slider's static state is reset at the start and the end.
 */
using Display;
using Ombrelix.Client.Tests.Map.Support;
using Ombrelix.Engine;
using Ui.Kit;

namespace Ombrelix.Client.Tests.Display;

public sealed class SliderKeysTests
{
    private static void Tap(MapScreenFixture screen, KeyCode key)
    {
        screen.Input.TapKey(key);
        screen.Tick(2);
    }

    [Fact]
    public void Space_plays_and_stops_the_arrows_step_and_Home_returns_to_now_only_while_nothing_covers_the_map()
    {
        using var screen = new MapScreenFixture();
        SliderController.ResetStatics();
        var slider = screen.View.Slider.Controller;
        var drawn = new List<string>();
        slider.UpdateWeather = drawn.Add;
        slider.Reset();
        slider.Init(SliderFixture.Reference, SliderFixture.Timeline());
        screen.Tick();

        Tap(screen, KeyCode.RightArrow);
        Tap(screen, KeyCode.RightArrow);
        Assert.Equal(62, slider.CurrentRainPropIdx);
        Tap(screen, KeyCode.LeftArrow);
        Assert.Equal(61, slider.CurrentRainPropIdx);
        // The arrow keys must move only the slider; the map's zoom stays at 10.
        Assert.Equal(10, screen.Map.zoom);
        Tap(screen, KeyCode.Home);
        Assert.Equal(60, slider.CurrentRainPropIdx);
        Assert.True(SliderController.IsInNowTime);

        Tap(screen, KeyCode.Space);
        Assert.True(SliderController.IsInPlayMode);
        Tap(screen, KeyCode.Space);
        Assert.False(SliderController.IsInPlayMode);

        var cover = new GameObject("cover", active: false);
        // Registered while still inactive, so the activation on the next line is what starts
        // covering the map.
        StackedPanel.Hiding(cover);
        cover.SetActive(true);
        var index = slider.CurrentRainPropIdx;
        Tap(screen, KeyCode.RightArrow);
        Tap(screen, KeyCode.Space);
        Assert.Equal(index, slider.CurrentRainPropIdx);
        Assert.False(SliderController.IsInPlayMode);
        SliderController.ResetStatics();
    }
}
