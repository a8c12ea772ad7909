/*
 * Checks which keys act on the map screen and who gets a key when several parts could take it.
 * Plus and minus zoom, Escape closes panels, and Space, the arrows and Home drive the time slider.
 * A focused field or button and any panel registered with StackedPanel come before the map's own
 * keys. Tap sends one key press over two frames, and OpenSlider puts the slider on a known
 * timeline at index 60. The slider keeps static state, so it is reset before use and again at the
 * end of the tests that open it.
 */
using Display;
using Map.Ombrelix;
using Ombrelix.Client.Tests.Display;
using Ombrelix.Client.Tests.Map.Support;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;

namespace Ombrelix.Client.Tests.Map;

public sealed class MapKeysTests
{
    /// <summary>Down in one frame, up in the next.</summary>
    private static void Tap(MapScreenFixture screen, KeyCode key)
    {
        screen.Input.TapKey(key);
        // The second frame releases the key, so the next Tap of the same key counts as a new
        // press.
        screen.Tick(2);
    }

    /// <summary>Opens the screen's slider on the fixture's timeline at its reference time, drawing nothing.</summary>
    private static SliderController OpenSlider(MapScreenFixture screen)
    {
        SliderController.ResetStatics();
        var slider = screen.View.Slider.Controller;
        // Replaced before Reset and Init, so that neither can set off any drawing.
        slider.UpdateWeather = _ => { };
        slider.Reset();
        slider.Init(SliderFixture.Reference, SliderFixture.Timeline());
        screen.Tick();
        return slider;
    }

    [Theory]
    [InlineData(KeyCode.Plus, KeyCode.Minus)]
    [InlineData(KeyCode.Equals, KeyCode.Minus)]
    [InlineData(KeyCode.KeypadPlus, KeyCode.KeypadMinus)]
    public void Plus_and_minus_zoom_one_level_and_stop_at_15_and_9(KeyCode zoomIn, KeyCode zoomOut)
    {
        using var screen = new MapScreenFixture();
        Assert.Equal(10, screen.Map.zoom);
        Tap(screen, zoomIn);
        Assert.Equal(11, screen.Map.zoom);
        Tap(screen, zoomOut);
        Assert.Equal(10, screen.Map.zoom);

        // From 10, eight presses would reach 18 without the limit; the eight presses down from 15
        // would reach 7.
        for (var i = 0; i < 8; i++) Tap(screen, zoomIn);
        Assert.Equal(15, screen.Map.zoom);
        Assert.Equal(1f, screen.Scale);
        Assert.False(screen.View.Buttons.Plus.interactable);

        for (var i = 0; i < 8; i++) Tap(screen, zoomOut);
        Assert.Equal(9, screen.Map.zoom);
        Assert.False(screen.View.Buttons.Minus.interactable);
    }

    [Fact]
    public void Up_and_down_leave_the_zoom_alone()
    {
        using var screen = new MapScreenFixture();
        // Two up and one down do not cancel out: if these keys zoomed, the map would end at a
        // level other than 10.
        Tap(screen, KeyCode.UpArrow);
        Tap(screen, KeyCode.UpArrow);
        Tap(screen, KeyCode.DownArrow);
        Assert.Equal(10, screen.Map.zoom);
    }

    [Fact]
    public void Plus_and_minus_do_not_zoom_while_a_search_field_is_being_typed_in()
    {
        using var screen = new MapScreenFixture();
        var v = screen.View;
        screen.FocusSearchField(v.Search.Latitude);
        // Text and key presses are queued separately, so the taps below add no characters and the
        // field must still read "35".
        screen.Input.AddText("35");
        screen.Tick();

        // One plus and two minus would leave the map at 9 if the keys got past the field.
        Tap(screen, KeyCode.Plus);
        Tap(screen, KeyCode.Minus);
        Tap(screen, KeyCode.Minus);
        Assert.Equal(10, screen.Map.zoom);
        Assert.Equal("35", v.Search.Latitude.text);

        // Return ends the editing, and from then on plus belongs to the map again.
        Tap(screen, KeyCode.Return);
        Assert.False(v.Search.Latitude.isFocused);
        Tap(screen, KeyCode.Plus);
        Assert.Equal(11, screen.Map.zoom);
    }

    [Fact]
    public void Escape_closes_the_error_panel_first_then_the_search_panel()
    {
        using var screen = new MapScreenFixture();
        var v = screen.View;
        screen.Click(v.Buttons.Search);
        screen.Controller.showSearchErrorPanel();
        screen.Tick();

        Tap(screen, KeyCode.Escape);
        Assert.False(v.Search.ErrorPanel.activeSelf);
        Assert.True(v.Search.gameObject.activeSelf);

        Tap(screen, KeyCode.Escape);
        Assert.False(v.Search.gameObject.activeSelf);

        // Nothing is left to close, so a further Escape must change neither the panel nor the
        // zoom.
        Tap(screen, KeyCode.Escape);
        Assert.False(v.Search.gameObject.activeSelf);
        Assert.Equal(10, screen.Map.zoom);
    }

    [Fact]
    public void While_panels_cover_the_map_Escape_closes_only_the_one_shown_last_and_plus_and_minus_leave_the_map_alone()
    {
        using var screen = new MapScreenFixture();
        var v = screen.View;
        screen.Click(v.Buttons.Search);
        // A panel is created inactive and registered before it is shown, since the order of
        // showing decides which one is on top. Hiding lets Escape hide the panel; On with a null
        // onEscape registers it without giving Escape anything to do.
        GameObject Panel(string name, bool escapeHides = true)
        {
            var go = new GameObject(name, active: false);
            if (escapeHides) StackedPanel.Hiding(go);
            else StackedPanel.On(go, onEscape: null);
            return go;
        }
        var lower = Panel("lower");
        var top = Panel("top");
        var self = Panel("closes itself", escapeHides: false);
        // Shown after the search panel, and lower before top, so Escape has to work back through
        // top, lower and then search.
        lower.SetActive(true);
        top.SetActive(true);

        Tap(screen, KeyCode.Plus);
        Assert.Equal(10, screen.Map.zoom);
        Tap(screen, KeyCode.Escape);
        Assert.False(top.activeSelf);
        Assert.True(lower.activeSelf);
        // The lower panel alone is enough to hold plus back.
        Tap(screen, KeyCode.Plus);
        Assert.Equal(10, screen.Map.zoom);

        // A panel that only its own buttons close ignores Escape, and still holds the keys back from what lies below.
        self.SetActive(true);
        Tap(screen, KeyCode.Escape);
        Assert.True(self.activeSelf);
        Assert.True(lower.activeSelf);
        self.SetActive(false);

        // Shown again, a panel is on top again.
        top.SetActive(true);
        Tap(screen, KeyCode.Escape);
        Assert.False(top.activeSelf);
        Tap(screen, KeyCode.Escape);
        Assert.False(lower.activeSelf);
        Assert.True(v.Search.gameObject.activeSelf);
        // No stacked panel is left, so plus zooms although the search panel is still open: that
        // panel waits for Escape but does not block the zoom keys.
        Tap(screen, KeyCode.Plus);
        Assert.Equal(11, screen.Map.zoom);
        Tap(screen, KeyCode.Escape);
        Assert.False(v.Search.gameObject.activeSelf);
    }

    [Fact]
    public void Space_plays_and_stops_the_arrows_step_and_Home_returns_to_now_only_while_nothing_covers_the_map()
    {
        using var screen = new MapScreenFixture();
        var slider = OpenSlider(screen);

        // The slider starts at 60, the reference time: two steps right give 62, one left gives 61,
        // and Home goes back to 60.
        Tap(screen, KeyCode.RightArrow);
        Tap(screen, KeyCode.RightArrow);
        Assert.Equal(62, slider.CurrentRainPropIdx);
        Tap(screen, KeyCode.LeftArrow);
        Assert.Equal(61, slider.CurrentRainPropIdx);
        Assert.Equal(10, screen.Map.zoom);
        Tap(screen, KeyCode.Home);
        Assert.Equal(60, slider.CurrentRainPropIdx);
        Assert.True(SliderController.IsInNowTime);

        Tap(screen, KeyCode.Space);
        Assert.True(SliderController.IsInPlayMode);
        Tap(screen, KeyCode.Space);
        Assert.False(SliderController.IsInPlayMode);

        var cover = new GameObject("cover", active: false);
        StackedPanel.Hiding(cover);
        cover.SetActive(true);
        // Noted with the cover already up, so any later difference can only come from the two keys
        // pressed below.
        var index = slider.CurrentRainPropIdx;
        Tap(screen, KeyCode.RightArrow);
        Tap(screen, KeyCode.Space);
        Assert.Equal(index, slider.CurrentRainPropIdx);
        Assert.False(SliderController.IsInPlayMode);
        SliderController.ResetStatics();
    }

    [Fact]
    public void After_the_track_was_touched_an_arrow_still_steps_one_time()
    {
        using var screen = new MapScreenFixture();
        var slider = OpenSlider(screen);

        // Pressing the handle selects the slider control; the map's keys must stay the only ones that step it.
        screen.Click(slider.WeatherSlider!.handleRect!);
        Assert.Same(slider.WeatherSlider.gameObject, EventSystem.current.currentSelectedGameObject);
        Assert.Equal(60, slider.CurrentRainPropIdx);
        Tap(screen, KeyCode.RightArrow);
        Assert.Equal(61, slider.CurrentRainPropIdx);
        Tap(screen, KeyCode.LeftArrow);
        // Each press must move one index, 61 to 59 in two. If the selected slider control handled
        // the arrows as well, the handle would move further than the index.
        Tap(screen, KeyCode.LeftArrow);
        Assert.Equal(59, slider.CurrentRainPropIdx);
        Assert.Equal(slider.ValueOnSlider[59], slider.WeatherSlider.value, 3);
        SliderController.ResetStatics();
    }

    [Fact]
    public void Space_after_a_click_on_a_button_plays_and_a_Space_that_a_focused_button_or_field_took_does_only_that()
    {
        using var screen = new MapScreenFixture();
        var parts = screen.View.Slider;
        var slider = OpenSlider(screen);

        // The mouse started playback; Space must stop it, not press the clicked button a second time as well.
        screen.Click(parts.Play);
        Assert.True(SliderController.IsInPlayMode);
        // A mouse click must not leave the button selected, or the Space that follows would press
        // it again.
        Assert.Null(EventSystem.current.currentSelectedGameObject);
        Tap(screen, KeyCode.Space);
        Assert.False(SliderController.IsInPlayMode);

        // Reached with Tab, a button takes Space itself and the slider's key stays out of it.
        EventSystem.current.SetSelectedGameObject(parts.Next.gameObject);
        var index = slider.CurrentRainPropIdx;
        Tap(screen, KeyCode.Space);
        // The Next button did its single step, and the same Space did not also start playback.
        Assert.Equal(index + 1, slider.CurrentRainPropIdx);
        Assert.False(SliderController.IsInPlayMode);

        // A name typed fast into a card over the map: its last space and the Return that closes the card come in
        // one frame, and the space is the field's only.
        var card = new GameObject("card", parts.Root.transform.parent, ui: true, active: false);
        StackedPanel.Hiding(card);
        var field = Ombrelix.Engine.UI.ControlFactory.InputField(card.transform);
        // Ending the edit hides the card, so by the time the slider looks at its keys the card may
        // no longer cover the map.
        field.onEndEdit.AddListener(_ => card.SetActive(false));
        card.SetActive(true);
        screen.Tick();
        // The field gets a frame to take the focus first. Then Space, its character and Return are
        // queued without a Tick between them, so all three arrive in one frame.
        field.ActivateInputField();
        screen.Tick();
        screen.Input.TapKey(KeyCode.Space);
        screen.Input.AddText(" ");
        screen.Input.TapKey(KeyCode.Return);
        screen.Tick(2);
        Assert.False(card.activeSelf);
        Assert.Equal(" ", field.text);
        // Fails if the slider judges Space only by what is open after the card has closed.
        Assert.False(SliderController.IsInPlayMode);
        SliderController.ResetStatics();
    }
}
