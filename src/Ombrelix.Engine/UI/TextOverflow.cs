namespace Ombrelix.Engine.UI;

/// <summary>What a text does when it does not fit its rect.</summary>
public enum TextOverflow
{
    /// <summary>Cut the last visible line with "…".</summary>
    Ellipsis,

    /// <summary>Reduce the font size down to the minimum, then cut with "…".</summary>
    Shrink,
}
