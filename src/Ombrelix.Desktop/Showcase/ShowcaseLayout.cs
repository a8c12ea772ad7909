using Ombrelix.Engine;

namespace Ombrelix.Desktop.Showcase;

/// <summary>Where the showcase puts its panels, in engine pixels (origin bottom left), on the 8 px grid.</summary>
public static class ShowcaseLayout
{
    public const float Margin = 24;
    public const float Padding = 24;
    public const float ControlsWidth = 440;
    public const float ListWidth = 360;
    public const float PhoneMargin = 16;

    public static Rect ControlsPanel(int screenHeight) => new(Margin, Margin, ControlsWidth, screenHeight - 2 * Margin);

    /// <summary>The title label at the top of the controls panel.</summary>
    public static Rect TitleRect(int screenHeight)
    {
        var p = ControlsPanel(screenHeight);
        return new Rect(p.x + Padding, p.yMax - Padding - 32, p.width - 2 * Padding, 32);
    }

    /// <summary>The middle of the free area between the controls panel and the list panel.</summary>
    public static float MiddleX(int screenWidth) => (Margin + ControlsWidth + screenWidth - Margin - ListWidth) / 2f;

    public static Rect ListPanel(int screenWidth, int screenHeight) =>
        new(screenWidth - Margin - ListWidth, Margin, ListWidth, screenHeight - 2 * Margin);
}
