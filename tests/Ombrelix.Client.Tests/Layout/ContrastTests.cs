using Microsoft.Extensions.Time.Testing;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;

namespace Ombrelix.Client.Tests.Layout;

/// <summary>
/// Text contrast of the kit, computed as WCAG 2 does (relative luminance of the sRGB colours, (L1 + 0.05) / (L2 +
/// 0.05)), from the colours the built controls draw with: at least 4.5:1 for every label on what lies under it.
/// </summary>
public sealed class ContrastTests
{
    private const double Minimum = 4.5;

    private static double Channel(float c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    private static double Luminance(Color c) => 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);

    /// <summary><paramref name="top"/> painted over the opaque <paramref name="below"/>.</summary>
    private static Color Over(Color top, Color below)
        => new(top.r * top.a + below.r * (1 - top.a), top.g * top.a + below.g * (1 - top.a), top.b * top.a + below.b * (1 - top.a));

    public static double Ratio(Color text, Color background)
    {
        var fg = Over(text, background);
        double a = Luminance(fg) + 0.05, b = Luminance(background) + 0.05;
        return Math.Max(a, b) / Math.Min(a, b);
    }

    [Theory]
    [InlineData("white", "#1A8CF7", 3.42)]
    [InlineData("black", "white", 21.0)]
    [InlineData("#767676", "white", 4.54)]
    public void The_ratio_is_the_one_of_the_standard(string text, string background, double expected)
    {
        static Color Parse(string s) => s switch { "white" => Color.white, "black" => Color.black, _ => Color.FromHex(s) };
        Assert.Equal(expected, Ratio(Parse(text), Parse(background)), 2);
    }

    public static TheoryData<ButtonKind> Kinds => new(Enum.GetValues<ButtonKind>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_button_s_label_reaches_4_5_to_1_on_its_fill_in_every_state_it_can_be_pressed_in(ButtonKind kind)
    {
        EngineRuntime.Create(new FakeTimeProvider());
        var canvas = Kit.Canvas("Canvas");
        var button = Kit.Button(canvas.transform, kind, text: "OK");
        var fill = (Image)button.targetGraphic!;
        var label = Kit.Caption(button);
        var c = button.colors;
        foreach (var (state, tint) in new[] { ("normal", c.normalColor), ("hover", c.highlightedColor), ("pressed", c.pressedColor), ("focused", c.selectedColor) })
        {
            // A quiet button has no fill of its own: the card under it shows.
            var drawn = Over(new Color(fill.color.r * tint.r, fill.color.g * tint.g, fill.color.b * tint.b, fill.color.a * tint.a), Theme.Panel);
            var ratio = Ratio(label.color, drawn);
            Assert.True(ratio >= Minimum, $"{kind} {state}: {ratio:0.00}:1");
        }
    }

    [Fact]
    public void Every_text_colour_reaches_4_5_to_1_on_every_surface_and_mark_it_is_shown_on()
    {
        var texts = new (string Name, Color Colour)[]
        {
            ("ink", Theme.Ink), ("muted", Theme.Muted), ("accent", Theme.Accent), ("danger", Theme.Danger), ("success", Theme.Success),
        };
        var surfaces = new (string Name, Color Colour)[] { ("panel", Theme.Panel), ("surface", Theme.Surface), ("wash", Theme.Wash) };
        var pairs = texts.SelectMany(t => surfaces.Select(s => ($"{t.Name} on {s.Name}", t.Colour, s.Colour))).ToList();
        // Toasts: their pill over the lightest map.
        pairs.Add(("toast", Theme.OnAccent, Over(Theme.Dark, Color.white)));
        // The slider's past / now / forecast marks: the word in its colour on a pill of a tenth of it, on the panel.
        foreach (var (name, colour) in new[] { ("past", global::Display.SliderPanel.PastColor), ("now", global::Display.SliderPanel.NowColor), ("forecast", global::Display.SliderPanel.ForecastColor) })
            pairs.Add((name + " mark", colour, Over(colour.WithAlpha(0.12f), Theme.Panel)));

        var failing = pairs.Select(p => (p.Item1, Ratio: Ratio(p.Item2, p.Item3))).Where(p => p.Ratio < Minimum).ToList();
        Assert.True(failing.Count == 0, string.Join("; ", failing.Select(f => $"{f.Item1} {f.Ratio:0.00}:1")));
    }
}
