using System.Text;

namespace Ombrelix.Engine.UI;

/// <summary>
/// Line breaking for UI text: at spaces and after hyphens in Latin text, between any two characters of
/// Chinese, Japanese or Korean text, never before closing punctuation or small kana and never after opening
/// brackets. A word wider than the line is broken between characters.
/// </summary>
public static class TextLayout
{
    public const string Ellipsis = "…";

    private const string NoLineStart = "、。，．・：；？！ー）」』】〕〉》〙〗ゝゞ々ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ!),.:;?]}%’”";
    private const string NoLineEnd = "（「『【〔〈《〘〖([{‘“";

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> (except single characters that are wider).</summary>
    public static List<string> Wrap(string text, float maxWidth, float fontSize, bool bold, ITextMeasurer measurer)
    {
        var lines = new List<string>();
        foreach (var paragraph in SplitParagraphs(text))
        {
            if (float.IsPositiveInfinity(maxWidth) || measurer.Measure(paragraph, fontSize, bold).X <= maxWidth)
            {
                lines.Add(paragraph.TrimEnd(' '));
                continue;
            }
            WrapParagraph(paragraph, maxWidth, fontSize, bold, measurer, lines);
        }
        return lines;
    }

    public static IEnumerable<string> SplitParagraphs(string text)
        => text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');

    private static void WrapParagraph(string p, float maxWidth, float size, bool bold, ITextMeasurer m, List<string> lines)
    {
        var start = 0;
        while (start < p.Length)
        {
            var lastBreak = -1;
            var end = start; // exclusive end of the text that fits
            for (var i = start; i < p.Length; i++)
            {
                if (i > start && CanBreakBefore(p, i)) lastBreak = i;
                var candidate = p[start..(i + 1)].TrimEnd(' ');
                if (candidate.Length > 0 && m.Measure(candidate, size, bold).X > maxWidth && i > start) break;
                end = i + 1;
            }
            if (end >= p.Length)
            {
                lines.Add(p[start..].TrimEnd(' '));
                return;
            }
            int next;
            if (lastBreak > start) next = lastBreak;
            else
            {
                // No break opportunity: break between characters, keeping closing punctuation with its predecessor.
                next = end;
                if (next - 1 > start && NoLineStart.Contains(p[next])) next--;
                if (next > start && char.IsHighSurrogate(p[next - 1])) next--;
                if (next <= start) next = start + 1;
            }
            lines.Add(p[start..next].TrimEnd(' '));
            start = next;
            while (start < p.Length && p[start] == ' ') start++;
        }
    }

    /// <summary>Whether a line may break between p[i-1] and p[i].</summary>
    internal static bool CanBreakBefore(string p, int i)
    {
        var prev = p[i - 1];
        var next = p[i];
        if (char.IsLowSurrogate(next)) return false;
        if (next == ' ') return false;
        if (NoLineStart.Contains(next) || NoLineEnd.Contains(prev)) return false;
        if (prev == ' ') return true;
        if (prev == '-' && char.IsLetterOrDigit(next) && i >= 2 && char.IsLetterOrDigit(p[i - 2])) return true;
        if (prev == '/' ) return false;
        return IsCjk(prev) || IsCjk(next);
    }

    public static bool IsCjk(char c) =>
        (c >= 0x3040 && c <= 0x30FF) ||   // kana
        (c >= 0x3400 && c <= 0x9FFF) ||   // ideographs
        (c >= 0xF900 && c <= 0xFAFF) ||
        (c >= 0xAC00 && c <= 0xD7A3) ||   // hangul
        (c >= 0xFF00 && c <= 0xFFEF) ||   // full-width forms
        (c >= 0x3000 && c <= 0x303F);     // CJK punctuation

    /// <summary>Shortens a line with a trailing ellipsis until it fits.</summary>
    public static string Ellipsize(string line, float maxWidth, float fontSize, bool bold, ITextMeasurer m)
    {
        if (m.Measure(line, fontSize, bold).X <= maxWidth) return line;
        var sb = new StringBuilder(line.TrimEnd());
        while (sb.Length > 0)
        {
            sb.Length--;
            if (sb.Length > 0 && char.IsHighSurrogate(sb[^1])) sb.Length--;
            var candidate = sb.ToString().TrimEnd() + Ellipsis;
            if (m.Measure(candidate, fontSize, bold).X <= maxWidth) return candidate;
        }
        return Ellipsis;
    }
}
