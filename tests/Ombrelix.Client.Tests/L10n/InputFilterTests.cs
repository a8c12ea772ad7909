using L10n;

namespace Ombrelix.Client.Tests.L10n;

public class InputFilterTests
{
    [Theory]
    [InlineData("", false)]
    [InlineData("abc 123", false)]
    [InlineData("ｱｲｳ", false)]      // half-width katakana: one byte each
    [InlineData("é", false)]        // not in Shift_JIS: one "?" byte
    [InlineData("😀", false)]       // two UTF-16 units, one "?" byte
    [InlineData("あ", true)]
    [InlineData("mail漢字", true)]
    [InlineData("ＡＢ", true)]
    [InlineData("a　b", true)]      // ideographic space
    public void Double_byte_characters_are_found(string text, bool expected)
    {
        Assert.Equal(expected, JapaneseInputFilter.HasDoubleByteCharacter(text));
    }

    [Theory]
    // Empty field receiving one string written twice.
    [InlineData("abab", "", 0, 0, "ab")]
    [InlineData("東京東京", "", 0, 0, "東京")]
    [InlineData("aba", "", 0, 0, null)]
    [InlineData("abcd", "", 0, 0, null)]
    [InlineData("a", "", 0, 0, null)]
    [InlineData("", "ab", 2, 2, null)]
    [InlineData("abab", "abab", 4, 4, null)]
    // Appended twice after the anchor (length = 2·anchor − previous length).
    [InlineData("xyabab", "xy", 2, 4, "xyab")]
    [InlineData("xyabac", "xy", 2, 4, null)]
    // Inserted twice inside the text, before a tail of n characters.
    [InlineData("xababyz", "xyz", 3, 3, "xabyz")]
    // Fewer than two new characters.
    [InlineData("xyz", "xy", 2, 2, null)]
    // Positions that do not fit the text leave it alone.
    [InlineData("abababab", "a", 1, 10, null)]
    [InlineData("abababab", "abcdef", 6, -20, null)]
    public void Doubled_input_is_collapsed(string text, string previous, int previousLength, int anchor, string? expected)
    {
        Assert.Equal(expected, DuplicateInputCollapse.Collapse(text, previous, previousLength, anchor));
    }
}
