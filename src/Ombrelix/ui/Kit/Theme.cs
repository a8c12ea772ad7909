using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Ui;

/// <summary>The look of the app: one light theme on an 8-unit grid.</summary>
public static class Theme
{
    public static readonly Color Ink = Color.FromHex("#1F2933");
    public static readonly Color Muted = Color.FromHex("#5B6775");
    public static readonly Color Lines = Color.FromHex("#E4E7EB");
    /// <summary>Primary fills and accented text: white on it 5.6:1, it on the light fills and its own tint at least 4.5:1.</summary>
    public static readonly Color Accent = Color.FromHex("#1166C4");
    public static readonly Color Danger = Color.FromHex("#C53030");
    public static readonly Color Success = Color.FromHex("#2B7A3B");
    /// <summary>Cards, sheets, drop-down lists and dialogs: opaque, so that no map label or rain shows through.</summary>
    public static readonly Color Panel = Color.white;
    public static readonly Color Surface = Color.white;
    /// <summary>Subtle fill of pressed rows, input fields and tracks.</summary>
    public static readonly Color Wash = Color.FromHex("#F3F5F7");
    /// <summary>The dim behind modal cards.</summary>
    public static readonly Color Scrim = Color.black.WithAlpha(0.4f);
    /// <summary>Toast pills.</summary>
    public static readonly Color Dark = Color.FromHex("#1F2933").WithAlpha(0.92f);
    public static readonly Color OnAccent = Color.white;

    /// <summary>The spacing unit: every gap and padding is a multiple of it.</summary>
    public const float Grid = 8f;

    public const float CaptionSize = 12f;
    public const float BodySize = 14f;
    public const float ButtonSize = 16f;
    public const float TitleSize = 20f;
    public const float DisplaySize = 28f;

    public const float CornerRadius = 12f;
    public const float ControlRadius = 8f;
    public const float ShadowSize = 12f;

    public const float ControlHeight = 40f;
    /// <summary>Minimum touch target on phones.</summary>
    public const float TouchTarget = 48f;
    public const float RowHeight = 48f;
    public const float IconSize = 24f;
    public const float StrokeWidth = 2f;

    public static float Space(int units) => units * Grid;

    public static ColorBlock ButtonTints => new(Color.white, new Color(0.94f, 0.96f, 1f), new Color(0.85f, 0.88f, 0.92f), new Color(0.94f, 0.96f, 1f), new Color(1, 1, 1, 0.45f));
}
