/*
 * Gives the window an icon by drawing an SVG file into RGBA bytes and handing them to SDL through
 * functions looked up at run time. SetOnWindow reads the file, calls Render and wraps the
 * resulting array in a short-lived SDL surface. Render paints the root's direct children in
 * document order, so later shapes cover earlier ones; Outline supplies each shape's geometry and
 * Colour its paint. Numbers, colours and paths that do not read throw, and SetOnWindow turns that
 * into a logged warning.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Xml.Linq;
using SkiaSharp;

namespace Ombrelix.Desktop.Platform;

/// <summary>
/// The app's icon, drawn from its vector source (assets/icon/ombrelix.svg) with SkiaSharp, and set on the window.
/// Draws the subset of SVG the icon is made of: rect (with rx), circle and path, each with fill, stroke,
/// stroke-width, stroke-linecap and opacity; colours as #RRGGBB or "none".
/// </summary>
internal static class AppIcon
{
    public static string SourcePath => Path.Combine(AppContext.BaseDirectory, "assets", "icon", "ombrelix.svg");

    /// <summary>
    /// These delegates must match SDL's C signatures in parameter order and width; the compiler
    /// cannot check that, and a mismatch would garble the native call.
    /// </summary>
    private delegate IntPtr CreateSurfaceFn(IntPtr pixels, int width, int height, int depth, int pitch, uint r, uint g, uint b, uint a);
    private delegate void SetIconFn(IntPtr window, IntPtr surface);
    private delegate void FreeSurfaceFn(IntPtr surface);

    /// <summary>Straight (not premultiplied) RGBA pixels of the icon, top row first, <paramref name="size"/> pixels square.</summary>
    public static byte[] Render(string svg, int size)
    {
        var root = XDocument.Parse(svg).Root ?? throw new FormatException("The icon has no svg element.");
        // Left, top, width and height. Without a viewBox they come from the width and height
        // attributes, which must be plain numbers: "64px" would throw.
        var box = (root.Attribute("viewBox")?.Value ?? $"0 0 {root.Attribute("width")?.Value} {root.Attribute("height")?.Value}")
            .Split([' ', ','], StringSplitOptions.RemoveEmptyEntries).Select(Number).ToArray();
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        // The canvas is disposed before the bitmap's bytes are read, so all drawing is finished by
        // then.
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // Points are moved first and scaled second, the reverse of the call order. With size
            // 128 and a viewBox of "10 10 64 64", the point (42, 42) moves to (32, 32) and lands
            // on (64, 64), the centre.
            canvas.Scale(size / box[2], size / box[3]);
            canvas.Translate(-box[0], -box[1]);
            foreach (var shape in root.Elements())
            {
                using var path = Outline(shape);
                // Other elements are skipped whole; the children of a group are not visited.
                if (path is null) continue;
                var opacity = Attr(shape, "opacity") is { } o ? Number(o) : 1f;
                // As in SVG, a missing fill means black and a missing stroke means none. The fill
                // is painted first, so the stroke lies over its edge.
                if (Colour(Attr(shape, "fill") ?? "#000000", opacity) is { } fill)
                {
                    using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = fill };
                    canvas.DrawPath(path, paint);
                }
                if (Colour(Attr(shape, "stroke") ?? "none", opacity) is { } stroke)
                {
                    using var paint = new SKPaint
                    {
                        IsAntialias = true, Style = SKPaintStyle.Stroke, Color = stroke,
                        StrokeWidth = Attr(shape, "stroke-width") is { } w ? Number(w) : 1f,
                        StrokeCap = Attr(shape, "stroke-linecap") switch { "round" => SKStrokeCap.Round, "square" => SKStrokeCap.Square, _ => SKStrokeCap.Butt },
                    };
                    canvas.DrawPath(path, paint);
                }
            }
        }
        return bitmap.Bytes;
    }

    /// <summary>Sets the window's icon from the vector source; a missing file or library is logged, never fatal.</summary>
    public static void SetOnWindow(IntPtr window, int size = 128)
    {
        try
        {
            var pixels = Render(File.ReadAllText(SourcePath), size);
            var create = NativeWindow.Function<CreateSurfaceFn>("SDL_CreateRGBSurfaceFrom");
            var set = NativeWindow.Function<SetIconFn>("SDL_SetWindowIcon");
            var free = NativeWindow.Function<FreeSurfaceFn>("SDL_FreeSurface");
            // Checked before anything is created, so no surface is made that could not be set or
            // freed.
            if (create is null || set is null || free is null) return;
            // SDL's surface points into this array instead of copying it, so the array must not
            // move until the surface is freed. Each row takes size * 4 bytes, 512 at the default
            // size.
            var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                // Bytes R, G, B, A in memory: the masks of a little-endian 32-bit pixel.
                var surface = create(handle.AddrOfPinnedObject(), size, size, 32, size * 4,
                    BitConverter.IsLittleEndian ? 0x000000FFu : 0xFF000000u, BitConverter.IsLittleEndian ? 0x0000FF00u : 0x00FF0000u,
                    BitConverter.IsLittleEndian ? 0x00FF0000u : 0x0000FF00u, BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu);
                if (surface == IntPtr.Zero) return;
                set(window, surface); // SDL copies the pixels
                free(surface);
            }
            finally { handle.Free(); }
        }
        catch (Exception ex)
        {
            Engine.Log.Warning($"The window icon could not be set: {ex}");
        }
    }

    private static string? Attr(XElement e, string name) => e.Attribute(name)?.Value;

    /// <summary>
    /// The invariant culture keeps "0.5" readable on systems that write decimals with a comma.
    /// </summary>
    private static float Number(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns a path the caller must dispose, or null for an element that is not drawn.
    /// </summary>
    private static SKPath? Outline(XElement shape)
    {
        float N(string name) => Attr(shape, name) is { } v ? Number(v) : 0f;
        // The local name leaves out the SVG namespace, which the full name would include.
        switch (shape.Name.LocalName)
        {
            case "path":
                return SKPath.ParseSvgPathData(Attr(shape, "d") ?? "") ?? throw new FormatException("An icon path does not read: " + Attr(shape, "d"));
            case "rect":
            {
                using var path = new SKPathBuilder();
                var rx = N("rx");
                // A missing ry follows rx, so rx="12" alone gives corners of 12 by 12.
                path.AddRoundRect(SKRect.Create(N("x"), N("y"), N("width"), N("height")), rx, Attr(shape, "ry") is { } ry ? Number(ry) : rx);
                return path.Detach();
            }
            case "circle":
            {
                using var path = new SKPathBuilder();
                path.AddCircle(N("cx"), N("cy"), N("r"));
                return path.Detach();
            }
            default:
                return null;
        }
    }

    /// <summary>
    /// Null means nothing is painted. Opacity scales the colour's own alpha: 255 at 0.5 gives
    /// 127.5, rounded to 128. Without the clamp, an opacity above 1 could exceed what a byte holds.
    /// </summary>
    private static SKColor? Colour(string text, float opacity)
    {
        if (text == "none") return null;
        if (!SKColor.TryParse(text, out var colour)) throw new FormatException("An icon colour does not read: " + text);
        return colour.WithAlpha((byte)Math.Round(colour.Alpha * Math.Clamp(opacity, 0f, 1f)));
    }
}
