namespace Ombrelix.Engine;

/// <summary>The current runtime's window: drawable size in pixels and density, set by the host (or a test) each frame.</summary>
public static class Screen
{
    private static ScreenState State => EngineRuntime.Current.Display;

    public static int width { get => State.width; set => State.width = value; }
    public static int height { get => State.height; set => State.height = value; }

    /// <summary>Dots per inch of the display; 96 when the host cannot tell.</summary>
    public static float dpi { get => State.dpi; set => State.dpi = value; }

    public static bool fullScreen { get => State.fullScreen; set => State.fullScreen = value; }

    public static Rect Bounds => new(0, 0, width, height);
}
