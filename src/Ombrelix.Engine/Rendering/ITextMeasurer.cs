using System.Numerics;

namespace Ombrelix.Engine;

/// <summary>Measures text in a given font size, so that headless layout and the host's drawing agree.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of a single line of text.</summary>
    Vector2 Measure(string text, float fontSize, bool bold = false);

    /// <summary>Distance between the baselines of two lines.</summary>
    float LineHeight(float fontSize);
}

/// <summary>A measurer without fonts: every character is 0.55 em wide (1 em for East Asian wide characters).</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, bool bold = false)
    {
        float w = 0;
        foreach (var ch in text) w += IsWide(ch) ? fontSize : fontSize * 0.55f;
        return new Vector2(w * (bold ? 1.05f : 1f), LineHeight(fontSize));
    }

    public float LineHeight(float fontSize) => fontSize * 1.3f;

    private static bool IsWide(char c) => c >= 0x1100 && (c <= 0x115F || (c >= 0x2E80 && c <= 0xA4CF) || (c >= 0xAC00 && c <= 0xD7A3) || (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFE30 && c <= 0xFE4F) || (c >= 0xFF00 && c <= 0xFF60) || (c >= 0xFFE0 && c <= 0xFFE6));
}

/// <summary>The current runtime's text measurer.</summary>
public static class TextMeasurer
{
    /// <summary>The host replaces this with a measurer over its real fonts.</summary>
    public static ITextMeasurer Current
    {
        get => EngineRuntime.Current.Measurer;
        set => EngineRuntime.Current.Measurer = value;
    }
}
