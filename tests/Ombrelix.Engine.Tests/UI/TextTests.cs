using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Ombrelix.Engine.Tests.UI;

/// <summary>The approximate measurer makes Latin characters 0.55 em and CJK characters 1 em wide.</summary>
public class TextTests
{
    private static readonly ITextMeasurer M = new ApproximateTextMeasurer();

    /// <summary>
    /// "the quick" is 9 * 5.5 = 49.5 px and fits in 60, but adding " brown" makes 82.5. Ten letters
    /// are exactly 55 px, so a line as wide as the limit still fits. "Suita 雨" is 43 px, and one
    /// more character would make 53.
    /// </summary>
    [Theory]
    // 10 px font: Latin 5.5 px per character, CJK 10 px.
    [InlineData("the quick brown fox", 60f, new[] { "the quick", "brown fox" })]
    [InlineData("supercalifragilistic", 55f, new[] { "supercalif", "ragilistic" })]
    [InlineData("first\nsecond line", 200f, new[] { "first", "second line" })]
    [InlineData("well-known words", 60f, new[] { "well-known", "words" })]
    [InlineData("雨が降っています", 40f, new[] { "雨が降っ", "ています" })]
    [InlineData("雨です。晴れ", 35f, new[] { "雨で", "す。晴", "れ" })]     // 。never starts a line
    [InlineData("レーダー", 35f, new[] { "レー", "ダー" })]                 // nor ー
    [InlineData("Suita 雨量", 50f, new[] { "Suita 雨", "量" })]
    public void Wraps_at_allowed_breaks(string text, float width, string[] expected)
    {
        Assert.Equal(expected, TextLayout.Wrap(text, width, 10, false, M));
    }

    [Fact]
    public void Every_wrapped_line_fits_except_a_single_wide_character()
    {
        var text = "Rain is approaching 吹田市 in the next 30 minutes; 10分後に強い雨が予想されます。";
        foreach (var width in new[] { 12f, 37f, 80f, 151f })
            foreach (var line in TextLayout.Wrap(text, width, 10, false, M))
                Assert.True(line.Length == 1 || M.Measure(line, 10).X <= width, $"'{line}' is wider than {width}");
    }

    private static Text Label(UiFixture ui, string s, float w, float h, TextOverflow overflow = TextOverflow.Ellipsis)
    {
        var rt = ui.Box("Label", 0, 0, w, h);
        var t = rt.gameObject.AddComponent<Text>();
        t.fontSize = 10;
        t.overflow = overflow;
        t.text = s;
        return t;
    }

    [Fact]
    public void Too_many_lines_are_cut_with_an_ellipsis_that_fits()
    {
        var ui = new UiFixture();
        var t = Label(ui, "one two three four five six", 40, 26); // two lines of 13 px

        Assert.Equal(2, t.lineCount);
        Assert.True(t.isTruncated);
        Assert.EndsWith("…", t.lines[1]);
        Assert.All(t.lines, l => Assert.True(M.Measure(l, 10).X <= 40));
        // preferredHeight counts all the lines the text needs, not just the two that are shown.
        Assert.Equal(5 * 13f, t.preferredHeight); // one two / three / four / five / six
    }

    [Fact]
    public void Shrink_reduces_the_size_until_the_text_fits()
    {
        var ui = new UiFixture();
        // At size 10 the 14 characters need 77 px. They fit in 60 from about size 7.8 down, which
        // is above the minimum of 5.
        var t = Label(ui, "Radar settings", 60, 13, TextOverflow.Shrink);
        // With wrapping off the text stays on one line, so only a smaller font can make it fit.
        t.wrap = false;
        t.minFontSize = 5;

        Assert.False(t.isTruncated);
        Assert.True(t.renderedFontSize < 10);
        Assert.True(M.Measure(t.lines[0], t.renderedFontSize).X <= 60);
    }

    [Fact]
    public void Text_that_fits_is_drawn_line_by_line_inside_its_rect()
    {
        var ui = new UiFixture();
        // The whole text is 55 px wide and "alpha" 27.5, so a width of 30 gives two lines.
        var t = Label(ui, "alpha beta", 30, 40);
        t.alignment = TextAnchor.UpperLeft;
        ui.Frame();

        var texts = ui.Draw().Commands.OfType<DrawText>().ToList();
        Assert.Equal(new[] { "alpha", "beta" }, texts.Select(x => x.Text));
        // y points up, so the lower edge of the first line is one line height below the top of the
        // rect.
        Assert.Equal(40 - 13, texts[0].Rect.y, 3);
        Assert.All(texts, x => Assert.True(x.Rect.yMin >= 0 && x.Rect.yMax <= 40));
        Assert.False(t.isTruncated);
    }
}
