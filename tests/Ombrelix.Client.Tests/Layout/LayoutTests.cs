/*
 * Checks how the canvas is scaled to the screen, when a rescale is announced, how buttons in a
 * foot share its width and how the command line chooses the layout. Runtime sets the static screen
 * and layout values first; a canvas is activated only after that, because its controller reads
 * them as it comes up. Frames pass only when a test advances the fake clock and ticks the runtime.
 * LayoutMode.IsDesktop outlives a test, so each test ends with it set to true.
 */
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Ombrelix.Client.Tests.Layout;

public class LayoutTests
{
    /// <summary>
    /// Screen and LayoutMode are static, so this must run before a canvas is activated. The clock
    /// is handed back because time stands still until a test advances it.
    /// </summary>
    private static (EngineRuntime runtime, FakeTimeProvider clock) Runtime(int width, int height, bool desktop, float dpi = 96)
    {
        var clock = new FakeTimeProvider();
        var runtime = EngineRuntime.Create(clock);
        LayoutMode.IsDesktop = desktop;
        Screen.width = width;
        Screen.height = height;
        Screen.dpi = dpi;
        return (runtime, clock);
    }

    /// <summary>A canvas whose controller is added before activation, as a scene builder does.</summary>
    private static (Canvas canvas, CanvasController controller, GameObject logo) MainCanvas()
    {
        var go = new GameObject("Canvas", ui: true, active: false);
        var canvas = go.AddComponent<Canvas>();
        new GameObject("SafeArea", go.transform, ui: true);
        var logo = new GameObject("Logo", go.transform, ui: true);
        var controller = go.AddComponent<CanvasController>();
        controller.LogoObj = logo;
        // Activation comes last so that the SafeArea child and LogoObj are in place when the
        // controller starts. The test reads the scales straight afterwards, without a Tick.
        go.SetActive(true);
        return (canvas, controller, logo);
    }

    /// <summary>
    /// In both cases the factor is the screen height over a reference height: 900 / 768 = 1.1719 on
    /// the desktop, 1920 / 900 = 2.1333 on the phone.
    /// </summary>
    [Theory]
    [InlineData(true, 1600, 900, 900f / 768f, 2f)]
    [InlineData(false, 1080, 1920, 1920f / 900f, 1f)]
    public void The_controller_fixes_the_layout_and_scales_the_canvas(bool desktop, int w, int h, float factor, float logoScale)
    {
        Runtime(w, h, desktop);
        var (canvas, controller, logo) = MainCanvas();
        LayoutMode.IsDesktop = !desktop; // later changes do not move the flag

        Assert.Equal(desktop, CanvasController.Instance.isPC);
        Assert.Equal(desktop, controller.CheckIsPC());
        Assert.Equal(factor, canvas.scaleFactor, 4);
        Assert.Equal(ScaleMode.ConstantPixelSize, canvas.GetComponent<CanvasScaler>()!.uiScaleMode);
        Assert.Equal(100f, canvas.GetComponent<CanvasScaler>()!.referencePixelsPerUnit);
        Assert.NotNull(controller.safeAreaTransform);
        Assert.Equal(logoScale, logo.transform.localScale.X);
        LayoutMode.IsDesktop = true;
    }

    [Fact]
    public void Rescale_is_raised_in_the_first_frame_and_once_after_a_rotation()
    {
        var (runtime, clock) = Runtime(1080, 1920, desktop: false);
        var (canvas, _, _) = MainCanvas();
        var mod = canvas.gameObject.AddComponent<CanvasModification>();
        var raised = 0;
        // Subscribed before the first Tick, so the raise of the first frame is counted too.
        mod.IsScaling += () => raised++;

        void Frame() { clock.Advance(TimeSpan.FromMilliseconds(16)); runtime.Tick(); }
        Frame();
        Frame();
        Assert.Equal(1, raised);

        (Screen.width, Screen.height) = (1920, 1080);
        // The swapped size must raise the event in one of these two frames and stay quiet in the
        // other, which takes the total from 1 to 2.
        Frame();
        Frame();
        Assert.Equal(2, raised);
        Assert.Equal(new Vector2(1920, 1080), mod.scaler!.referenceResolution);
        LayoutMode.IsDesktop = true;
    }

    /// <summary>
    /// Worked widths: (436 - 64 - 16) / 2 = 178 and (682 - 64 - 32) / 3 = 195.33.
    /// </summary>
    [Theory]
    [InlineData(2, 436f)]
    [InlineData(3, 682f)]
    [InlineData(3, 301f)]
    public void Buttons_sharing_a_foot_are_equally_wide_with_the_insets_outside_and_two_gaps_between(int count, float width)
    {
        Runtime(1600, 900, desktop: true);
        var canvas = new GameObject("Canvas", ui: true).AddComponent<Canvas>();
        var foot = Ui.Kit.Rect(canvas.transform, "Foot", new Vector2(width, 200));
        var parts = Enumerable.Range(0, count).Select(i =>
        {
            var part = Ui.Kit.Rect(foot, "Part" + i, Vector2.Zero);
            // The gap of 8 counts on both sides of a join, so neighbours end up 16 apart, while
            // the outer edges keep only the inset of 32.
            Ui.Kit.FootPart(part, i, count, height: 40, inset: 32, gap: 8);
            return part;
        }).ToArray();
        // No frame is ticked in this test, so the layout is brought up to date by hand before the
        // rectangles are read. The canvas has no scaler, which lets widths in units be compared
        // with screen pixels.
        Canvas.ForceUpdateCanvases();
        var footRect = foot.GetScreenRect();
        var rects = parts.Select(p => p.GetScreenRect()).ToArray();

        Assert.Equal(footRect.xMin + 32, rects[0].xMin, 2);
        Assert.Equal(footRect.xMax - 32, rects[^1].xMax, 2);
        foreach (var r in rects)
        {
            Assert.Equal((width - 64 - (count - 1) * 16) / count, r.width, 2);
            Assert.Equal(footRect.yMin + 32, r.yMin, 2);
            Assert.Equal(40, r.height, 2);
        }
        for (var i = 1; i < count; i++) Assert.Equal(16, rects[i].xMin - rects[i - 1].xMax, 2);
    }

    /// <summary>
    /// The value may follow as its own argument or after an equals sign; arguments that name no
    /// layout end in desktop.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--layout", "phone" }, false)]
    [InlineData(new[] { "--layout=desktop" }, true)]
    [InlineData(new[] { "--other" }, true)]
    public void The_layout_comes_from_the_command_line(string[] args, bool desktop)
    {
        EngineRuntime.Create(new FakeTimeProvider());
        LayoutMode.Apply(args);
        Assert.Equal(desktop, LayoutMode.IsDesktop);
        LayoutMode.IsDesktop = true;
    }
}
