/*
 * Turns a tile address into PNG bytes by painting layers from back to front: a sea-coloured
 * ground, the world and Japanese maps, then place names. Render sets up the surface and a
 * TileView, DrawMaps clips and calls DrawBasemap for each map the tile needs, and DrawLabels comes
 * last so that names lie over shores and borders. The constructor prepares labels and typefaces
 * once; rendering only reads them and creates its own surface, paints and fonts, so nothing is
 * carried from one tile to the next.
 */
using Ombrelix.Server.Geocoding;
using SkiaSharp;

namespace Ombrelix.Server.Tiles;

/// <summary>Draws one 256-pixel Web Mercator tile of the base map as PNG (512 pixels for an "@2x" tile).</summary>
public sealed partial class TileRenderer
{
    public const int Size = 256;
    private const float LabelMargin = 160;

    /// <summary>The Japanese typeface shipped with the app, copied next to the server's binary.</summary>
    public static readonly string JapaneseFontFile = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "ipaexg.ttf");

    private readonly Basemap _basemap;
    private readonly WorldBasemap _world;
    /// <summary>
    /// Needs an entry for each TileLanguage value, as lookups use the indexer, which throws on a
    /// missing key.
    /// </summary>
    private readonly Dictionary<TileLanguage, (IReadOnlyList<PlaceLabel> Labels, SKTypeface Typeface)> _languages;

    public TileRenderer(Basemap basemap, Gazetteer gazetteer, ILogger? log = null, WorldBasemap? world = null)
    {
        _basemap = basemap;
        _world = world ?? WorldBasemap.LoadBundled();
        var latin = SKTypeface.FromFamilyName("DejaVu Sans") ?? SKTypeface.Default;
        _languages = new()
        {
            [TileLanguage.English] = (PlaceLabel.From(gazetteer, _world.Places, TileLanguage.English), latin),
            [TileLanguage.Japanese] = (PlaceLabel.From(gazetteer, _world.Places, TileLanguage.Japanese), JapaneseTypeface(latin, log)),
        };
    }

    /// <summary>The typeface that draws a language's labels.</summary>
    public SKTypeface TypefaceFor(TileLanguage language) => _languages[language].Typeface;

    private static SKTypeface JapaneseTypeface(SKTypeface fallback, ILogger? log)
    {
        // The shipped font comes first, so that tiles look alike on different machines; failing
        // that, an installed font that has this character is used.
        var typeface = File.Exists(JapaneseFontFile) ? SKTypeface.FromFile(JapaneseFontFile) : null;
        typeface ??= SKFontManager.Default.MatchCharacter('日');
        if (typeface is not null)
            return typeface;
        log?.LogWarning("No typeface with Japanese characters was found ({File} is missing); Japanese place names will not be legible", JapaneseFontFile);
        return fallback;
    }

    /// <summary>
    /// The tile as PNG, <paramref name="scale"/> pixels per tile pixel (2 for the "@2x" tiles of high-density screens):
    /// the same drawing, lines and names included, at that many times the pixels.
    /// </summary>
    public byte[] Render(TileAddress tile, TileLanguage language = TileLanguage.English, int scale = 1)
    {
        var view = new TileView(tile);
        using var surface = SKSurface.Create(new SKImageInfo(Size * scale, Size * scale, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        // Everything below works in 256-pixel tile units whatever the scale: at scale 2 the point
        // (256, 256) lands on pixel (512, 512), and line widths and text double with it.
        canvas.Scale(scale);
        canvas.Clear(TileStyle.Sea);

        DrawMaps(canvas, view, tile.Z);

        if (tile.Z >= PlaceLabel.FirstZoom)
            DrawLabels(canvas, view, tile.Z, language);

        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    /// <summary>Land, inland water, shores and borders of one map.</summary>
    private static void DrawBasemap(SKCanvas canvas, TileView view, Basemap map, int zoom)
    {
        // Even-odd filling leaves a hole where one ring lies inside another, whichever way the
        // rings wind.
        using (var fill = new SKPaint { Color = TileStyle.Land, IsAntialias = true, Style = SKPaintStyle.Fill })
        using (var land = view.Path(map.Land, closed: true, SKPathFillType.EvenOdd))
            canvas.DrawPath(land, fill);
        // Lakes are painted over the land in the sea's colour, so they must follow the land fill.
        using (var lakes = view.Path(map.Lakes, closed: true))
        using (var fill = new SKPaint { Color = TileStyle.Sea, IsAntialias = true, Style = SKPaintStyle.Fill })
            canvas.DrawPath(lakes, fill);

        using (var shore = new SKPaint { Color = TileStyle.Shore, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = TileStyle.ShoreWidth(zoom) })
        {
            // The coast has its own lines because world land rings are cut into pieces and may be
            // closed around the pole; stroking those would draw the cuts as shores.
            using var coast = view.Path(map.Coastlines, closed: false);
            canvas.DrawPath(coast, shore);
            using var lakeShores = view.Path(map.Lakes, closed: true);
            canvas.DrawPath(lakeShores, shore);
        }

        using (var border = new SKPaint { Color = TileStyle.Border, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.2f, PathEffect = SKPathEffect.CreateDash([5, 3], 0) })
        using (var borders = view.Path(map.Borders, closed: false))
            canvas.DrawPath(borders, border);
    }

    /// <summary>
    /// Places labels greedily in rank order (<see cref="PlaceLabel.Rank"/>) over a neighbourhood wider than the
    /// tile, so that a label that crosses a tile edge is placed, or dropped, the same way in both tiles.
    /// </summary>
    private void DrawLabels(SKCanvas canvas, TileView view, int zoom, TileLanguage language)
    {
        var (labels, typeface) = _languages[language];
        var latin = _languages[TileLanguage.English].Typeface;
        var placed = new List<SKRect>();
        var toDraw = new List<(PlaceLabel Label, SKPoint At, SKRect Box, SKFont Font)>();
        using var cityFont = new SKFont(typeface, TileStyle.LabelSize(town: false));
        using var townFont = new SKFont(typeface, TileStyle.LabelSize(town: true));
        using var latinCityFont = new SKFont(latin, TileStyle.LabelSize(town: false));
        using var latinTownFont = new SKFont(latin, TileStyle.LabelSize(town: true));
        // Spans -320 to 576 across and -160 to 416 down, reaching further sideways because names
        // are wider than tall. A name 120 wide centred at x = -50 has a box ending at -50 + 60 + 3
        // = 13, so it shows on this tile though its point does not.
        var neighbourhood = new SKRect(-2 * LabelMargin, -LabelMargin, Size + 2 * LabelMargin, Size + LabelMargin);
        foreach (var label in labels)
        {
            if (zoom < label.MinZoom)
                continue;
            var at = view.Pixel(label.X, label.Y);
            if (!neighbourhood.Contains(at))
                continue;
            // A label marked Latin keeps the English typeface on Japanese tiles too. The width
            // measured with this font sets the box, so the same font must draw the text.
            var font = label.Latin ? (label.IsTown ? latinTownFont : latinCityFont) : label.IsTown ? townFont : cityFont;
            float width = font.MeasureText(label.Text);
            // Covers the text, whose baseline is 5 above the point, and the dot of radius 2, with
            // some room around both: a name 40 wide at x = 100 takes 77 to 123.
            var box = new SKRect(at.X - width / 2 - 3, at.Y - font.Size - 5, at.X + width / 2 + 3, at.Y + 4);
            if (placed.Any(p => p.IntersectsWith(box)))
                continue;
            // Recorded even when the box misses this tile, because it can still displace a later
            // name that reaches it; otherwise neighbouring tiles would disagree.
            placed.Add(box);
            if (box.IntersectsWith(new SKRect(0, 0, Size, Size)))
                toDraw.Add((label, at, box, font));
        }

        using var halo = new SKPaint { Color = TileStyle.LabelHalo, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, StrokeJoin = SKStrokeJoin.Round };
        using var text = new SKPaint { Color = TileStyle.LabelText, IsAntialias = true };
        using var dot = new SKPaint { Color = TileStyle.PlaceDot, IsAntialias = true };
        foreach (var (label, at, _, font) in toDraw)
        {
            canvas.DrawCircle(at, 2, dot);
            // The halo goes first, so the text covers the inner half of its stroke and about 1.5
            // pixels remain visible around the letters.
            canvas.DrawText(label.Text, at.X, at.Y - 5, SKTextAlign.Center, font, halo);
            canvas.DrawText(label.Text, at.X, at.Y - 5, SKTextAlign.Center, font, text);
        }
    }
}
