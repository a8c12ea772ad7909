using Ombrelix.Engine;

namespace Map;

/// <summary>
/// How many screen pixels a map unit (a tile's pixel) takes: the UI's scale rounded to a whole number, so that on
/// a high-density screen the map's names grow with the rest of the app and tiles stay crisp at whole multiples.
/// A tile address with "{r}" asks for the server's "@2x" tiles at a ratio of two or more.
/// </summary>
public static class MapPixelRatio
{
    /// <summary>The ratio for a UI scale: 1 up to 1.5, else the scale rounded.</summary>
    public static int For(float uiScale) => uiScale < 1.5f ? 1 : (int)MathF.Round(uiScale);

    /// <summary>The ratio for the window now, in the layout the app runs in.</summary>
    public static int Current => For(CanvasScaling.Factor(LayoutMode.IsDesktop, Screen.width, Screen.height));

    /// <summary>The tile address of a server of ours, which also offers "@2x" tiles.</summary>
    public static string OwnServerTemplate(Uri baseAddress)
        => global::Ombrelix.Maps.TileMap.TemplateForServer(baseAddress).Replace("{y}.png", "{y}{r}.png", StringComparison.Ordinal);

    /// <summary>The tile address with its "{r}" filled in: "@2x" at a ratio of two or more, else nothing.</summary>
    public static string Template(string template, int ratio)
        => template.Replace("{r}", ratio >= 2 ? "@2x" : "", StringComparison.Ordinal);
}
