using Ombrelix.Engine;

namespace Map.Ombrelix;

/// <summary>In the desktop layout, gives its rectangle the left and right margins of that layout.</summary>
public sealed class ViewportController : Component
{
    public float PCLeft;
    public float PCRight;

    protected override void Start()
    {
        // The layout of the canvas this sits on; an object outside a laid-out canvas is left alone.
        if (GetComponentInParent<CanvasController>() is not { isPC: true } || transform is not RectTransform rt) return;
        rt.offsetMin = new System.Numerics.Vector2(PCLeft, rt.offsetMin.Y);
        rt.offsetMax = new System.Numerics.Vector2(-PCRight, rt.offsetMax.Y);
    }
}
