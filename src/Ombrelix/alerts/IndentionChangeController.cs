using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Alerts;

/// <summary>
/// Lays out a point's header: the name, the address under it and the coordinate under that. A long name or
/// address wraps; with n lines of address the block is <see cref="ListPointDefaltHeightNum"/> +
/// <see cref="ListPointHeightPlusNum"/> × (n − 1) high, its centre at <see cref="ListPointDefaltYNum"/> +
/// <see cref="ListPointYNum"/> × (n − 1) and the coordinate at <see cref="LonLatDefaltYNum"/> −
/// <see cref="LonLatTranslateYNum"/> × (n − 1); every extra line of the name adds <see cref="NameHeightPlusNum"/>
/// the same way. What is placed under the header (<see cref="Follow"/>) moves down by as much as the block grows.
/// Widths and horizontal positions are kept. The layout follows the texts and the panel's width on its own.
/// </summary>
public abstract class IndentionChangeController : Component
{
    public Text? namepointText;
    public Text? addrespointText;
    public Text? lonlatpointText;

    /// <summary>The block that holds the three texts: anchored at the top of the panel, its pivot at its centre.</summary>
    public RectTransform? headerBlock;

    public float ListPointDefaltHeightNum;
    public float ListPointHeightPlusNum;
    public float ListPointDefaltYNum;
    public float ListPointYNum;
    public float LonLatDefaltYNum;
    public float LonLatTranslateYNum;

    /// <summary>How much the block grows, and the address and coordinate move down, per extra line of the name.</summary>
    public float NameHeightPlusNum;

    /// <summary>A name of the longest length renaming takes fits in these.</summary>
    public int maxNameLines = 3;
    public int maxAddressLines = 4;

    private readonly List<(RectTransform rt, float top, float bottom, bool keepHeight)> _followers = new();
    private (float nameHeight, float addressTop, float addressHeight) _defaults;
    private bool _defaultsKept;
    private (string name, string address, float width, ITextMeasurer m)? _laidOut;

    /// <summary>Lines of the name and of the address as laid out last.</summary>
    public (int name, int address) HeaderLines { get; private set; } = (1, 1);

    /// <summary>Height of the header block as laid out last.</summary>
    public float HeaderHeight => headerBlock?.sizeDelta.Y ?? 0;

    /// <summary>
    /// Moves <paramref name="rt"/> (top-anchored) down with the header's growth; with <paramref name="keepHeight"/>
    /// its foot moves too, else only its top (a list that fills the rest of the panel).
    /// </summary>
    public void Follow(RectTransform rt, bool keepHeight) =>
        _followers.Add((rt, rt.offsetMax.Y, rt.offsetMin.Y, keepHeight));

    protected override void Update()
    {
        if (namepointText is null || addrespointText is null) return;
        var key = (namepointText.text, addrespointText.text, addrespointText.rectTransform.rect.width, TextMeasurer.Current);
        if (_laidOut != key) LayOutHeader();
    }

    /// <summary>Lays the header out for its current texts and width.</summary>
    public void LayOutHeader()
    {
        if (namepointText is null || addrespointText is null || headerBlock is null) return;
        var name = namepointText.rectTransform;
        var address = addrespointText.rectTransform;
        if (!_defaultsKept)
        {
            _defaults = (name.sizeDelta.Y, address.offsetMax.Y, address.sizeDelta.Y);
            _defaultsKept = true;
        }
        var m = TextMeasurer.Current;
        _laidOut = (namepointText.text, addrespointText.text, address.rect.width, m);
        var nameLines = Lines(namepointText, maxNameLines, m);
        var n = Lines(addrespointText, maxAddressLines, m);
        HeaderLines = (nameLines, n);
        var nameGrowth = NameHeightPlusNum * (nameLines - 1);

        SetTopAndHeight(name, name.offsetMax.Y, _defaults.nameHeight + nameGrowth);
        SetTopAndHeight(address, _defaults.addressTop - nameGrowth, _defaults.addressHeight + ListPointHeightPlusNum * (n - 1));

        var height = ListPointDefaltHeightNum + ListPointHeightPlusNum * (n - 1) + nameGrowth;
        headerBlock.sizeDelta = new Vector2(headerBlock.sizeDelta.X, height);
        headerBlock.anchoredPosition = new Vector2(headerBlock.anchoredPosition.X,
            ListPointDefaltYNum + ListPointYNum * (n - 1) - nameGrowth / 2);
        if (lonlatpointText is not null)
        {
            var coordinate = lonlatpointText.rectTransform;
            coordinate.anchoredPosition = new Vector2(coordinate.anchoredPosition.X,
                LonLatDefaltYNum - LonLatTranslateYNum * (n - 1) - nameGrowth);
        }

        var growth = height - ListPointDefaltHeightNum;
        foreach (var (rt, top, bottom, keepHeight) in _followers)
        {
            rt.offsetMax = new Vector2(rt.offsetMax.X, top - growth);
            if (keepHeight) rt.offsetMin = new Vector2(rt.offsetMin.X, bottom - growth);
        }
    }

    /// <summary>The lines <paramref name="text"/> wraps into at its width, at least one and at most <paramref name="max"/>.</summary>
    private static int Lines(Text text, int max, ITextMeasurer m)
    {
        var width = text.rectTransform.rect.width;
        if (width <= 0 || text.text.Length == 0) return 1;
        return Math.Clamp(TextLayout.Wrap(text.text, width, text.fontSize, text.bold, m).Count, 1, Math.Max(1, max));
    }

    /// <summary>Keeps a top-anchored rect's top edge at <paramref name="top"/> (an offset, ≤ 0) and sets its height.</summary>
    private static void SetTopAndHeight(RectTransform rt, float top, float height)
    {
        rt.offsetMax = new Vector2(rt.offsetMax.X, top);
        rt.offsetMin = new Vector2(rt.offsetMin.X, top - height);
    }
}
