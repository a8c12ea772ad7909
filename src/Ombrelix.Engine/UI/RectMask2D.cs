namespace Ombrelix.Engine.UI;

/// <summary>Clips the drawing and the pointer hits of the object's children to its rect.</summary>
public sealed class RectMask2D : Component
{
}
