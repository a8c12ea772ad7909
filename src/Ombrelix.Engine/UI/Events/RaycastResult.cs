namespace Ombrelix.Engine.UI;

/// <summary>A graphic under a screen point; results are ordered top-most first.</summary>
public readonly record struct RaycastResult(Graphic graphic, Canvas canvas)
{
    public GameObject gameObject => graphic.gameObject;
}
