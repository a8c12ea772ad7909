/*
 * Holds four integer edge insets that stay editable; the horizontal and vertical sums are computed
 * on each read, so they follow later edits.
 */
namespace Ombrelix.Engine.UI;

/// <summary>Padding inside a rect, in UI units.</summary>
public sealed class RectOffset(int left = 0, int right = 0, int top = 0, int bottom = 0)
{
    public int left { get; set; } = left;
    public int right { get; set; } = right;
    public int top { get; set; } = top;
    public int bottom { get; set; } = bottom;
    public int horizontal => left + right;
    public int vertical => top + bottom;

    public static RectOffset All(int value) => new(value, value, value, value);
}
