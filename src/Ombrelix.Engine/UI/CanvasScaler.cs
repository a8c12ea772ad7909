using System.Numerics;

namespace Ombrelix.Engine.UI;

/// <summary>Sets its canvas's scale factor: a constant one, or one that follows the screen size.</summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    /// <summary>The factor used in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get; set; } = 1f;

    /// <summary>The screen size the layout was designed for (<see cref="ScaleMode.ScaleWithScreenSize"/>).</summary>
    public Vector2 referenceResolution { get; set; } = new(800, 600);

    /// <summary>0 matches the width, 1 the height, in between a logarithmic blend.</summary>
    public float matchWidthOrHeight { get; set; }

    public float referencePixelsPerUnit { get; set; } = 100f;

    protected internal override void OnEnable()
    {
        if (gameObject.GetComponent<Canvas>() is { } canvas) Apply(canvas);
    }

    internal void Apply(Canvas canvas)
    {
        canvas.referencePixelsPerUnit = referencePixelsPerUnit;
        canvas.scaleFactor = uiScaleMode == ScaleMode.ConstantPixelSize ? scaleFactor : ScreenFactor();
    }

    private float ScreenFactor()
    {
        var rw = referenceResolution.X;
        var rh = referenceResolution.Y;
        if (rw <= 0 || rh <= 0 || Screen.width <= 0 || Screen.height <= 0) return 1f;
        var lw = MathF.Log2(Screen.width / rw);
        var lh = MathF.Log2(Screen.height / rh);
        var t = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2, lw + (lh - lw) * t);
    }
}
