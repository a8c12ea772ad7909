/*
 * Checks layout groups, content fitting and the scroll list, from row rectangles to dragging,
 * wheel, flick and short content. List builds a scroll view of button rows and runs one frame so
 * that the layout is in place; the scroll tests then feed pointer input through UiFixture. The
 * content's anchored Y grows from 0 at the top to content height minus view height at the end,
 * while the normalized position runs the other way, from 1 to 0.
 */
using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Ombrelix.Engine.Tests.UI;

public class ScrollAndLayoutTests
{
    /// <summary>A 200 × 300 list at the screen centre with 10 rows of 60 (content 600 high).</summary>
    private static (UiFixture ui, ScrollRect scroll) List(int rows = 10)
    {
        var ui = new UiFixture();
        var scroll = ControlFactory.ScrollList(ui.Root, 200, 300);
        for (var i = 0; i < rows; i++)
        {
            var row = ControlFactory.Button(scroll.content!, "Row " + i);
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 60;
        }
        // The row rectangles and the content height are worked out during a frame, so callers get
        // a list that is already laid out.
        ui.Frame();
        return (ui, scroll);
    }

    [Fact]
    public void A_vertical_group_stacks_rows_and_the_fitter_sizes_the_content()
    {
        var (_, scroll) = List();
        var content = scroll.content!;
        Assert.Equal(new Vector2(200, 600), content.rect.size);
        var rows = content.Children.Cast<RectTransform>().Select(r => r.GetScreenRect()).ToList();
        // The centred list spans x 300 to 500 and y 150 to 450, so the first row starts at 450 -
        // 60 = 390 and the next one 60 lower.
        Assert.Equal(new Rect(300, 390, 200, 60), rows[0]);
        Assert.Equal(new Rect(300, 330, 200, 60), rows[1]);
        Assert.Equal(1f, scroll.verticalNormalizedPosition);
    }

    [Fact]
    public void Layout_groups_pad_space_and_share_spare_room()
    {
        var ui = new UiFixture();
        var bar = ui.Box("Bar", 0, 0, 300, 40);
        var group = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.padding = new RectOffset(8, 8, 4, 4);
        group.spacing = 8;
        var a = new GameObject("A", bar, ui: true).AddComponent<LayoutElement>();
        a.preferredWidth = 40;
        var b = new GameObject("B", bar, ui: true).AddComponent<LayoutElement>();
        b.preferredWidth = 40;
        b.flexibleWidth = 1;
        // An inactive child takes neither width nor spacing; otherwise B would come out narrower.
        new GameObject("Hidden", bar, ui: true, active: false);

        // Lays the bar out at once, without a frame.
        LayoutRebuilder.ForceRebuildLayoutImmediate(bar);

        Assert.Equal(new Rect(8, 4, 40, 32), a.GetComponent<RectTransform>()!.GetScreenRect());
        // Padding and one gap leave 300 - 16 - 8 = 276. The two preferred widths use 80, and the
        // spare 196 goes to B, the only flexible child: 40 + 196 = 236, starting at 8 + 40 + 8 =
        // 56.
        Assert.Equal(new Rect(56, 4, 236, 32), b.GetComponent<RectTransform>()!.GetScreenRect());
    }

    [Fact]
    public void Wrapped_text_in_a_vertical_group_takes_the_height_it_needs()
    {
        var ui = new UiFixture();
        var panel = ui.Box("Panel", 0, 0, 100, 10);
        panel.gameObject.AddComponent<VerticalLayoutGroup>();
        panel.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var label = ControlFactory.Label(panel, "a long sentence that needs several lines", 10);

        ui.Frame();

        Assert.Equal(100, label.rectTransform.rect.width);
        // The height depends on the wrapped lines, so the width of 100 has to be settled before
        // the height is asked for.
        Assert.Equal(label.GetPreferredHeight(100), label.rectTransform.rect.height);
        Assert.False(label.isTruncated);
        // The panel began 10 high, and the fitter has grown it to the label's height.
        Assert.Equal(label.rectTransform.rect.height, panel.rect.height);
    }

    [Fact]
    public void Dragging_scrolls_within_the_content_edges_and_reports_the_position()
    {
        var (ui, scroll) = List();
        var positions = new List<Vector2>();
        scroll.onValueChanged.AddListener(positions.Add);
        // Without inertia the content stays where the pointer left it, so exact positions can be
        // compared.
        scroll.inertia = false;

        ui.Press(400, 200);
        ui.MoveMouse(400, 215);
        ui.MoveMouse(400, 350);
        // The full distance from the press counts, 350 - 200 = 150, including the part that only
        // got the drag started.
        Assert.Equal(150, scroll.content!.anchoredPosition.Y, 3);
        // The scroll range is 600 - 300 = 300, so 150 is halfway.
        Assert.Equal(0.5f, scroll.verticalNormalizedPosition, 3);
        ui.MoveMouse(400, 800);  // far beyond the end
        ui.Release();

        Assert.Equal(300, scroll.content.anchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        Assert.NotEmpty(positions);
        Assert.Equal(0f, positions[^1].Y, 3);
    }

    [Fact]
    public void A_drag_that_starts_on_a_row_button_scrolls_and_does_not_click()
    {
        var (ui, scroll) = List();
        var clicked = false;
        scroll.content!.GetChild(0).gameObject.GetComponent<Button>()!.onClick.AddListener(() => clicked = true);
        // y 420 is inside the first row, which spans 390 to 450.
        ui.Press(400, 420);
        ui.MoveMouse(400, 440);
        ui.MoveMouse(400, 460);
        ui.Release();

        Assert.False(clicked);
        Assert.True(scroll.content.anchoredPosition.Y > 0);
    }

    [Fact]
    public void Wheel_scrolls_clamped_and_normalized_position_can_be_set()
    {
        var (ui, scroll) = List();
        ui.Input.SetMousePosition(new Vector2(400, 300));
        ui.Input.AddScroll(new Vector2(0, -2));
        ui.Frame();
        // A negative wheel value moves towards the end of the list.
        Assert.Equal(2 * scroll.scrollSensitivity, scroll.content!.anchoredPosition.Y, 3);

        ui.Input.AddScroll(new Vector2(0, 50));
        ui.Frame();
        // Fifty steps back go far past the top, and the position stops at 0.
        Assert.Equal(0, scroll.content.anchoredPosition.Y, 3);

        scroll.verticalNormalizedPosition = 0.25f;
        // (1 - 0.25) * 300 = 225, in place without a frame.
        Assert.Equal(225, scroll.content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void A_flick_glides_on_and_comes_to_rest_at_the_edge()
    {
        var (ui, scroll) = List(30); // 1800 high
        ui.Press(400, 200);
        // Six moves of 20 px, one per frame, give the list a speed to keep when the button is let
        // go.
        for (var y = 220; y <= 320; y += 20) ui.MoveMouse(400, y);
        ui.Release();
        var afterRelease = scroll.content!.anchoredPosition.Y;
        Assert.True(scroll.velocity.Y > 0);

        ui.Frame();
        Assert.True(scroll.content.anchoredPosition.Y > afterRelease);
        // 600 frames are ten seconds on the fixture's clock, ample time for the glide to die out.
        for (var i = 0; i < 600; i++) ui.Frame();
        Assert.Equal(Vector2.Zero, scroll.velocity);
        // The end is 1800 - 300 = 1500; the list may rest anywhere from the release point up to
        // it.
        Assert.InRange(scroll.content.anchoredPosition.Y, afterRelease, 1500);
    }

    [Fact]
    public void Short_content_stays_at_the_top()
    {
        // Two rows are 120 high in a view of 300, so there is no range to scroll and the
        // normalized position has to stay at 1.
        var (ui, scroll) = List(2);
        ui.Press(400, 400);
        ui.MoveMouse(400, 450);
        ui.MoveMouse(400, 500);
        ui.Release();
        Assert.Equal(0, scroll.content!.anchoredPosition.Y, 3);
        Assert.Equal(1f, scroll.verticalNormalizedPosition);
    }
}
