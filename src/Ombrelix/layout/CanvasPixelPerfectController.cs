using Ombrelix.Engine;
using Ombrelix.Engine.UI;

/// <summary>Pixel-perfect drawing of <see cref="Canvas"/> while enabled (its own canvas when none is set).</summary>
public sealed class CanvasPixelPerfectController : Component
{
    public Canvas? Canvas;

    private Canvas? Target => Canvas ??= gameObject.GetComponentInParent<Canvas>();

    protected override void OnEnable()
    {
        if (Target is { } c) c.pixelPerfect = true;
    }

    protected override void OnDisable()
    {
        if (Target is { } c) c.pixelPerfect = false;
    }
}
