/*
 * Checks how the app's canvases react to the window's size, in three ways. A resize in the running
 * app must change both scale factors and raise one rescale event; the scale formula is checked
 * alone on a table of sizes; and at small windows the measured screen rectangles of the top bar
 * and the slider's texts must stay inside the window without overlapping. The tests resize by
 * setting Screen.width and Screen.height and then running frames, since the canvases pick the new
 * size up there.
 */
using System.Numerics;
using Map.Overlays;
using Ombrelix.Client.Tests.UserData;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using PopupController.View;

namespace Ombrelix.Client.Tests.Integration;

/// <summary>The screen-layout components on the app's canvases, through a change of the window's size.</summary>
public sealed class ScreenLayoutTests
{
    /// <summary>
    /// Opts in to rescale events through FollowsRescale and counts its MapUpdated calls, so the
    /// test can see whether one event reached it.
    /// </summary>
    private sealed class RescaleCounter : MapFollower
    {
        public int Calls;
        protected override bool FollowsRescale => true;
        protected override void MapUpdated() => Calls++;
    }

    [Fact]
    public async Task The_main_and_popup_canvases_scale_at_start_and_a_resize_raises_the_rescale_event_once()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.LoggedInAsync(folder.Path);

        var main = app.Awake.MapCanvas!.GetComponentInParent<Canvas>()!;
        var controller = main.GetComponent<CanvasController>()!;
        Assert.Same(controller, CanvasController.Instance);
        Assert.True(controller.isPC);
        // The window is 900 high at start, so the factor is 900 / 768, about 1.1719, on the main
        // and the popup canvas alike.
        Assert.Equal(900 / 768f, main.scaleFactor, 4);
        Assert.Equal(900 / 768f, PopupManager.Instance!.GetComponent<Canvas>()!.scaleFactor, 4);
        Assert.NotNull(PopupManager.Instance.GetComponent<CanvasPopupController>());
        Assert.Single(Component.FindObjectsByType<CanvasController>(includeInactive: true));

        var rescale = main.GetComponent<CanvasModification>()!;
        int raised = 0, before = 0, after = 0;
        RescaleCounter? follower = null;
        // Added before the follower exists, so it runs first and notes the follower's count before
        // the event reaches it. The variable is read when the event is raised, by which time it
        // has been assigned.
        rescale.IsScaling += () => { raised++; before = follower!.Calls; };
        follower = new GameObject("follower").AddComponent<RescaleCounter>();
        app.Frames(2);
        // Listeners are called in the order they were added: the follower's between these two.
        rescale.IsScaling += () => after = follower.Calls;

        (Screen.width, Screen.height) = (1280, 720);
        app.Frames(3);

        Assert.Equal(1, raised);
        // One more call between the two listeners shows that the event itself updated the
        // follower, not some other map update during these frames.
        Assert.Equal(before + 1, after);
        Assert.Equal(new Vector2(1280, 720), rescale.scaler!.referenceResolution);
        // The factor follows the window (its height over 768 here), on both canvases; the screens fill it.
        Assert.Equal(720 / 768f, main.scaleFactor, 4);
        Assert.Equal(720 / 768f, PopupManager.Instance.GetComponent<Canvas>()!.scaleFactor, 4);
        var map = ((RectTransform)app.Awake.MapCanvas!.transform).GetScreenRect();
        Assert.Equal((1280f, 720f), (map.width, map.height));
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// The desktop rows follow the smaller of width / 960 and height / 768: 800×900 gives 0.833
    /// against 1.172, so the width decides, while 800×560 gives 0.833 against 0.729, so the height
    /// does. Both non-desktop rows equal height / 900.
    /// </summary>
    [Theory]
    [InlineData(true, 1600, 900, 900 / 768f)]
    [InlineData(true, 800, 900, 800 / 960f)]     // tall and narrow: the width decides
    [InlineData(true, 800, 560, 560 / 768f)]     // the smallest window
    [InlineData(true, 3840, 2160, 2160 / 768f)]
    [InlineData(false, 540, 960, 960 / 900f)]
    [InlineData(false, 360, 900, 1f)]
    public void The_canvas_scale_keeps_the_layout_s_width_across_the_window(bool desktop, int width, int height, float expected)
        => Assert.Equal(expected, CanvasScaling.Factor(desktop, width, height), 4);

    [Theory]
    [InlineData(800, 560)]
    [InlineData(800, 900)]
    [InlineData(1024, 600)]
    public async Task Down_to_the_smallest_window_the_top_bar_and_the_slider_s_texts_lie_apart_inside_it(int width, int height)
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.LoggedInAsync(folder.Path);
        app.Runtime.MakeCurrent();
        (Screen.width, Screen.height) = (width, height);
        app.Frames(4);

        var menu = app.Awake.MenuCanvas!.GetComponent<global::Menu.MenuView>()!;
        var view = app.Awake.MapCanvas!.GetComponent<global::Map.MapScreenView>()!;
        var switcher = menu.GetComponent<global::Menu.MenuController>()!.RadarSwitchingListView;
        var top = new (string, Rect)[]
        {
            ("menu bar", ((RectTransform)menu.TopButtons.transform).GetScreenRect()),
            ("radar switch", switcher.OpenButton.rectTransform.GetScreenRect()),
            ("radar buttons", ((RectTransform)view.RadarButtons.transform).GetScreenRect()),
        };
        var slider = view.Slider.Controller;
        // A label's rectangle can be wider than its text, so the labels are measured by their
        // inked part; the now mark is taken whole.
        var texts = new[] { slider.bottomPreviousTime!, slider.bottomTime!, slider.bottomAfterTime!, slider.bottomSelectingTime!, slider.currentDateTime!, slider.dataAge! }
            .Select(t => (t.name, Inked(t))).Append(("now mark", ((RectTransform)slider.nowSign!.transform).GetScreenRect()));
        // Pairs are compared within a group, not between the top bar and the slider.
        foreach (var group in new[] { top, texts.ToArray() })
        {
            foreach (var (name, r) in group)
                Assert.True(r.xMin >= -0.5f && r.xMax <= width + 0.5f && r.yMin >= -0.5f && r.yMax <= height + 0.5f, $"{name} at {r} outside {width}×{height}");
            for (var i = 0; i < group.Length; i++)
                for (var j = i + 1; j < group.Length; j++)
                {
                    var (a, ra) = group[i];
                    var (b, rb) = group[j];
                    // Two rectangles are apart when one ends before the other begins on either
                    // axis. Half a pixel is allowed for rounding: an edge at 100.4 beside one at
                    // 100 still passes.
                    var apart = ra.xMax <= rb.xMin + 0.5f || rb.xMax <= ra.xMin + 0.5f || ra.yMax <= rb.yMin + 0.5f || rb.yMax <= ra.yMin + 0.5f;
                    Assert.True(apart, $"{a} {ra} and {b} {rb} overlap at {width}×{height}");
                }
        }
        Assert.Empty(app.Errors);
    }

    /// <summary>The part of a label's rectangle its text covers, by its alignment.</summary>
    private static Rect Inked(Text t)
    {
        var r = t.rectTransform.GetScreenRect();
        // Turns the text's preferred width from canvas units into screen pixels; the lower bound
        // of 1 avoids dividing by zero. A rectangle 200 units wide shown over 300 pixels gives
        // 1.5, so a text of 80 units covers 120 pixels and, when centred, starts 60 left of the
        // middle.
        var scale = r.width / Math.Max(1, t.rectTransform.rect.width);
        var w = Math.Min(r.width, t.preferredWidth * scale);
        var x = t.alignment is TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter ? r.center.X - w / 2
            : t.alignment is TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight ? r.xMax - w : r.xMin;
        return new Rect(x, r.yMin, w, r.height);
    }
}
