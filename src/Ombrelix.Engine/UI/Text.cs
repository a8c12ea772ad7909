namespace Ombrelix.Engine.UI;

/// <summary>
/// A text in its rect: wrapped into lines with the current measurer, never drawn beyond its rect — what does not
/// fit is cut with an ellipsis, or the size shrinks first (<see cref="TextOverflow.Shrink"/>).
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private string _text = "";
    private (string text, float width, float height, float size, float min, bool bold, bool wrap, TextOverflow overflow, float spacing, ITextMeasurer m)? _key;
    private TextFit _fit = TextFit.Empty;

    public Text() => color = ControlDefaults.Text;

    public string text { get => _text; set => _text = value ?? ""; }

    public float fontSize { get; set; } = ControlDefaults.FontSize;

    /// <summary>The smallest size <see cref="TextOverflow.Shrink"/> goes down to.</summary>
    public float minFontSize { get; set; } = 10f;

    public bool bold { get; set; }

    public TextAnchor alignment { get; set; } = TextAnchor.MiddleLeft;

    /// <summary>Break into lines at the rect's width; when false every paragraph stays one line.</summary>
    public bool wrap { get; set; } = true;

    public TextOverflow overflow { get; set; } = TextOverflow.Ellipsis;

    /// <summary>Line height as a multiple of the font's line height.</summary>
    public float lineSpacing { get; set; } = 1f;

    /// <summary>The lines as drawn (after wrapping and cutting) at the current rect size.</summary>
    public IReadOnlyList<string> lines => Fit().Lines;

    public int lineCount => Fit().Lines.Count;

    /// <summary>True when part of the text was cut off with an ellipsis.</summary>
    public bool isTruncated => Fit().Truncated;

    /// <summary>The font size drawn (smaller than <see cref="fontSize"/> after shrinking).</summary>
    public float renderedFontSize => Fit().FontSize;

    /// <summary>Width of the longest paragraph on one line.</summary>
    public float preferredWidth
    {
        get
        {
            // Layouts ask every frame; the text is measured again only when what the width depends on changed.
            var m = TextMeasurer.Current;
            var key = (_text, fontSize, bold, m);
            if (_widthKey == key) return _width;
            float w = 0;
            foreach (var p in TextLayout.SplitParagraphs(_text)) w = MathF.Max(w, m.Measure(p, fontSize, bold).X);
            _widthKey = key;
            return _width = MathF.Ceiling(w);
        }
    }

    private (string text, float size, bool bold, ITextMeasurer m)? _widthKey;
    private float _width;
    private (string text, float width, float size, bool bold, bool wrap, float spacing, ITextMeasurer m)? _heightKey;
    private float _height;

    /// <summary>Height of the whole text wrapped at the current width, at <see cref="fontSize"/>.</summary>
    public float preferredHeight => GetPreferredHeight(rectTransform.rect.width);

    public float GetPreferredHeight(float width)
    {
        var m = TextMeasurer.Current;
        var key = (_text, width, fontSize, bold, wrap, lineSpacing, m);
        if (_heightKey == key) return _height;
        var lines = TextLayout.Wrap(_text, wrap ? width : float.PositiveInfinity, fontSize, bold, m);
        _heightKey = key;
        return _height = MathF.Ceiling(lines.Count * LineHeight(m, fontSize));
    }

    float ILayoutElement.GetPreferredSize(int axis) => axis == 0 ? preferredWidth : preferredHeight;

    private float LineHeight(ITextMeasurer m, float size) => m.LineHeight(size) * lineSpacing;

    private TextFit Fit()
    {
        var r = rectTransform.rect;
        var m = TextMeasurer.Current;
        var key = (_text, r.width, r.height, fontSize, minFontSize, bold, wrap, overflow, lineSpacing, m);
        if (_key == key) return _fit;
        _key = key;
        _fit = Compute(r.width, r.height, m);
        return _fit;
    }

    private TextFit Compute(float width, float height, ITextMeasurer m)
    {
        if (_text.Length == 0) return new TextFit(Array.Empty<string>(), fontSize, false);
        var size = fontSize;
        if (overflow == TextOverflow.Shrink)
        {
            var floor = MathF.Min(minFontSize, fontSize);
            while (size > floor && !Fits(size, width, height, m)) size = MathF.Max(floor, size - 1f);
        }
        var all = TextLayout.Wrap(_text, wrap ? width : float.PositiveInfinity, size, bold, m);
        var maxLines = Math.Max(1, (int)MathF.Floor(height / LineHeight(m, size) + 0.001f));
        var truncated = false;
        var shown = new List<string>(Math.Min(all.Count, maxLines));
        for (var i = 0; i < all.Count && i < maxLines; i++) shown.Add(all[i]);
        if (all.Count > maxLines)
        {
            truncated = true;
            shown[^1] = TextLayout.Ellipsize(shown[^1] + TextLayout.Ellipsis, width, size, bold, m);
        }
        for (var i = 0; i < shown.Count; i++)
        {
            var cut = TextLayout.Ellipsize(shown[i], width, size, bold, m);
            if (!ReferenceEquals(cut, shown[i]) && cut != shown[i]) { shown[i] = cut; truncated = true; }
        }
        return new TextFit(shown, size, truncated);
    }

    private bool Fits(float size, float width, float height, ITextMeasurer m)
    {
        var lines = TextLayout.Wrap(_text, wrap ? width : float.PositiveInfinity, size, bold, m);
        if (lines.Count * LineHeight(m, size) > height + 0.001f) return false;
        foreach (var l in lines)
            if (m.Measure(l, size, bold).X > width) return false;
        return true;
    }

    protected override void OnPopulate(UiDrawContext context, Rect screenRect)
    {
        var fit = Fit();
        if (fit.Lines.Count == 0) return;
        var scale = UiDrawContext.ScaleOf(this);
        var m = TextMeasurer.Current;
        var lineH = LineHeight(m, fit.FontSize) * scale;
        var block = lineH * fit.Lines.Count;
        var (h, v) = Split(alignment);
        var top = v switch
        {
            TextAlign.Start => screenRect.yMax,
            TextAlign.End => screenRect.yMin + block,
            _ => screenRect.yMin + (screenRect.height + block) / 2,
        };
        var colour = context.Fade(effectiveColor);
        for (var i = 0; i < fit.Lines.Count; i++)
        {
            var y = top - lineH * (i + 1);
            context.Add(new DrawText(fit.Lines[i], new Rect(screenRect.x, y, screenRect.width, lineH), fit.FontSize * scale, colour, h, TextAlign.Center, bold));
        }
    }

    internal static (TextAlign horizontal, TextAlign vertical) Split(TextAnchor a)
    {
        var i = (int)a;
        var h = (i % 3) switch { 0 => TextAlign.Start, 1 => TextAlign.Center, _ => TextAlign.End };
        var v = (i / 3) switch { 0 => TextAlign.Start, 1 => TextAlign.Center, _ => TextAlign.End };
        return (h, v);
    }

    private sealed record TextFit(IReadOnlyList<string> Lines, float FontSize, bool Truncated)
    {
        public static readonly TextFit Empty = new(Array.Empty<string>(), 0, false);
    }
}
