namespace Ombrelix.Engine;

/// <summary>A transform laid out as a rectangle inside its parent's rectangle.</summary>
public class RectTransform : Transform
{
}
