namespace Ombrelix.Engine;

/// <summary>The window's drawable size in pixels and its density, set by the host (or a test) each frame.</summary>
public static class Screen
{
    public static int width { get; set; } = 1600;
    public static int height { get; set; } = 900;

    /// <summary>Dots per inch of the display; 96 when the host cannot tell.</summary>
    public static float dpi { get; set; } = 96f;

    public static bool fullScreen { get; set; }

    public static Rect Bounds => new(0, 0, width, height);
}
