using Map.Ombrelix;
using Ombrelix.Client.Tests.Map.Support;
using Ombrelix.Engine;

namespace Ombrelix.Client.Tests.Map;

public sealed class MapKeysTests
{
    /// <summary>Down in one frame, up in the next.</summary>
    private static void Tap(MapScreenFixture screen, KeyCode key)
    {
        screen.Input.TapKey(key);
        screen.Tick(2);
    }

    [Fact]
    public void Up_and_down_zoom_one_level_and_stop_at_15_and_9()
    {
        using var screen = new MapScreenFixture();
        Assert.Equal(10, screen.Map.zoom);
        Tap(screen, KeyCode.UpArrow);
        Assert.Equal(11, screen.Map.zoom);
        Tap(screen, KeyCode.DownArrow);
        Assert.Equal(10, screen.Map.zoom);

        for (var i = 0; i < 8; i++) Tap(screen, KeyCode.UpArrow);
        Assert.Equal(15, screen.Map.zoom);
        Assert.Equal(1f, screen.Scale);
        Assert.False(screen.View.PlusButton.interactable);

        for (var i = 0; i < 8; i++) Tap(screen, KeyCode.DownArrow);
        Assert.Equal(9, screen.Map.zoom);
        Assert.False(screen.View.MinusButton.interactable);
    }

    [Fact]
    public void Arrows_do_not_zoom_while_a_search_field_is_being_typed_in()
    {
        using var screen = new MapScreenFixture();
        var v = screen.View;
        screen.FocusSearchField(v.Latitude);
        screen.Input.AddText("35");
        screen.Tick();

        Tap(screen, KeyCode.UpArrow);
        Tap(screen, KeyCode.DownArrow);
        Tap(screen, KeyCode.DownArrow);
        Assert.Equal(10, screen.Map.zoom);
        Assert.Equal("35", v.Latitude.text);

        Tap(screen, KeyCode.Return);
        Assert.False(v.Latitude.isFocused);
        Tap(screen, KeyCode.UpArrow);
        Assert.Equal(11, screen.Map.zoom);
    }

    [Fact]
    public void Escape_closes_the_error_panel_first_then_the_search_panel()
    {
        using var screen = new MapScreenFixture();
        var v = screen.View;
        screen.Click(v.SearchToggle);
        screen.Controller.showSearchErrorPanel();
        screen.Tick();

        Tap(screen, KeyCode.Escape);
        Assert.False(v.SearchErrorPanel.activeSelf);
        Assert.True(v.SearchPanel.activeSelf);

        Tap(screen, KeyCode.Escape);
        Assert.False(v.SearchPanel.activeSelf);

        Tap(screen, KeyCode.Escape);
        Assert.False(v.SearchPanel.activeSelf);
        Assert.Equal(10, screen.Map.zoom);
    }

    [Fact]
    public void While_panels_cover_the_map_Escape_closes_only_the_top_one_and_the_arrows_leave_the_map_alone()
    {
        using var screen = new MapScreenFixture();
        var v = screen.View;
        screen.Click(v.SearchToggle);
        var open = new HashSet<string> { "top", "lower" };
        screen.Root.GetComponent<MapKeys>()!.covering =
        [
            new(() => open.Contains("self")),
            new(() => open.Contains("top"), () => open.Remove("top")),
            new(() => open.Contains("lower"), () => open.Remove("lower")),
        ];

        Tap(screen, KeyCode.UpArrow);
        Assert.Equal(10, screen.Map.zoom);
        Tap(screen, KeyCode.Escape);
        Assert.Equal(["lower"], open);
        Tap(screen, KeyCode.UpArrow);
        Assert.Equal(10, screen.Map.zoom);

        // A panel that answers Escape itself is left to it, and still holds the keys back from what lies below.
        open.Add("self");
        Tap(screen, KeyCode.Escape);
        Assert.Equal(["lower", "self"], open.Order());
        open.Remove("self");

        Tap(screen, KeyCode.Escape);
        Assert.Empty(open);
        Assert.True(v.SearchPanel.activeSelf);
        Tap(screen, KeyCode.UpArrow);
        Assert.Equal(11, screen.Map.zoom);
        Tap(screen, KeyCode.Escape);
        Assert.False(v.SearchPanel.activeSelf);
    }
}
