using System.Text;

namespace L10n;

/// <summary>Tells texts that hold a character Shift_JIS writes with two bytes (kana, kanji, full-width symbols).</summary>
public static class JapaneseInputFilter
{
    private static readonly Lazy<Encoding> ShiftJis = new(() =>
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        return Encoding.GetEncoding(932, new EncoderReplacementFallback("?"), DecoderFallback.ReplacementFallback);
    });

    /// <summary>True when the Shift_JIS form (unrepresentable characters as one "?") has more bytes than the text has characters.</summary>
    public static bool HasDoubleByteCharacter(string? text)
        => !string.IsNullOrEmpty(text) && ShiftJis.Value.GetByteCount(text) > text.Length;
}
