/*
 * Tests the slider, toggle, dropdown and toggle group through simulated input and direct property
 * changes. UiFixture supplies the root and the input helpers, and ControlFactory builds the
 * controls under that root. A frame is run before pointer input so that the controls have a layout
 * to hit. Listeners collect the events, so the tests check both the final state and which
 * notifications were raised, in order.
 */
using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Ombrelix.Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void Slider_follows_a_drag_in_whole_numbers_and_reports_its_start_and_end()
    {
        var ui = new UiFixture();
        var slider = ControlFactory.Slider(ui.Root, 0, 270, 0, width: 316); // track 300 wide from x = 250
        slider.wholeNumbers = true;
        var values = new List<float>();
        var events = new List<string>();
        slider.onValueChanged.AddListener(values.Add);
        slider.onDragStarted.AddListener(() => events.Add("start"));
        slider.onDragEnded.AddListener(() => events.Add("end"));
        ui.Frame();

        // The value is the share of the track times the range: 150 / 300 * 270 = 135, and 200 /
        // 300 * 270 = 180 for the move that follows.
        ui.Press(250 + 150, 300);
        Assert.Equal(135, slider.value);
        ui.MoveMouse(250 + 200, 300);
        Assert.Equal(180, slider.value);
        ui.MoveMouse(900, 300);             // beyond the end
        Assert.Equal(270, slider.value);
        ui.Release();

        Assert.Equal(new[] { "start", "end" }, events);
        // One entry per change; the release at the end of the track adds no further 270.
        Assert.Equal(new float[] { 135, 180, 270 }, values);
        Assert.Equal(1f, slider.handleRect!.anchorMin.X);
    }

    [Fact]
    public void Slider_clamps_values_and_stays_put_when_not_interactable()
    {
        var ui = new UiFixture();
        var slider = ControlFactory.Slider(ui.Root, 10, 20, 15);
        slider.value = 99;
        Assert.Equal(20, slider.value);
        // NaN cannot be clamped by comparing, so the setter must keep the old value instead.
        slider.value = float.NaN;
        Assert.Equal(20, slider.value);

        slider.interactable = false;
        ui.Frame();
        ui.Press(260, 300);
        ui.Release();
        Assert.Equal(20, slider.value);
    }

    [Fact]
    public void Only_one_toggle_of_a_group_is_on_and_the_last_one_stays_on()
    {
        var ui = new UiFixture();
        var group = new GameObject("Group", ui.Root, ui: true).AddComponent<ToggleGroup>();
        var a = ControlFactory.Toggle(ui.Root, "日本語", isOn: true, group);
        var b = ControlFactory.Toggle(ui.Root, "English", isOn: false, group);
        var changes = new List<string>();
        a.onValueChanged.AddListener(v => changes.Add("a " + v));
        b.onValueChanged.AddListener(v => changes.Add("b " + v));

        // Turning b on makes the group turn a off first, so listeners hear "a False" before "b
        // True".
        b.isOn = true;
        Assert.False(a.isOn);
        Assert.Equal(new[] { "a False", "b True" }, changes);

        ui.Frame();
        b.OnPointerClick(null!); // clicking the one that is on keeps it on
        Assert.True(b.isOn);
        Assert.Same(b, group.GetFirstActiveToggle());

        // With switching off allowed, the group may end up with no toggle on, which the click
        // above could not bring about.
        group.allowSwitchOff = true;
        b.isOn = false;
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void Dropdown_opens_a_list_and_a_click_on_an_option_chooses_it()
    {
        var ui = new UiFixture();
        var dd = ControlFactory.Dropdown(ui.Root, new[] { "Suita", "Kobe", "Settsu" }, width: 200);
        var chosen = new List<int>();
        dd.onValueChanged.AddListener(chosen.Add);
        ui.Frame();
        Assert.Equal("Suita", dd.captionText!.text);

        ui.Click(400, 300);
        Assert.True(dd.IsExpanded);
        // The list opened during the click; this frame lays it out before its rectangle is read.
        ui.Frame();
        var list = dd.listRect!.GetScreenRect();
        Assert.True(list.yMax <= 280); // below the field
        // Screen y grows upwards, so this counts down from the top edge: 4 of margin, one row of
        // 40, then 20 to the middle of the second row.
        ui.Click(400, list.yMax - 4 - 40 - 20); // the second row
        Assert.False(dd.IsExpanded);
        Assert.Equal(1, dd.value);
        Assert.Equal("Kobe", dd.captionText.text);
        Assert.Equal(new[] { 1 }, chosen);
    }

    [Fact]
    public void Dropdown_closes_on_a_click_outside_and_arrow_keys_move_the_value()
    {
        var ui = new UiFixture();
        var dd = ControlFactory.Dropdown(ui.Root, new[] { "A", "B", "C" });
        ui.Frame();
        ui.Click(400, 300);
        ui.Frame();
        // Near the corner, away from both field and list: the list closes and the value stays as
        // it was.
        ui.Click(20, 580);
        Assert.False(dd.IsExpanded);
        Assert.Equal(0, dd.value);

        // The arrow keys go to the selected control, so the dropdown needs the focus first.
        dd.Select();
        ui.Key(KeyCode.DownArrow);
        ui.Key(KeyCode.DownArrow);
        // Three presses over three options: the value goes 1, 2 and then stays at 2 instead of
        // wrapping round to 0.
        ui.Key(KeyCode.DownArrow);
        Assert.Equal(2, dd.value);

        // Clearing from value 2 must bring the value back to 0 and empty the caption, since no
        // option is left to show.
        dd.ClearOptions();
        Assert.Equal(0, dd.value);
        Assert.Equal("", dd.captionText!.text);
    }
}
