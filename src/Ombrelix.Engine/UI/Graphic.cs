using System.Numerics;

namespace Ombrelix.Engine.UI;

/// <summary>Something a canvas draws and pointers can hit: images, texts, icons and custom drawings.</summary>
public abstract class Graphic : Component
{
    public Color color { get; set; } = Color.white;

    /// <summary>Multiplied into <see cref="color"/>; controls set it for their hover, pressed and disabled states.</summary>
    public Color tint { get; set; } = Color.white;

    /// <summary>Whether pointers hit this graphic (and stop at it).</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => (RectTransform)transform;

    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>()?.rootCanvas;

    /// <summary>The colour drawn: colour × tint.</summary>
    public Color effectiveColor => new(color.r * tint.r, color.g * tint.g, color.b * tint.b, color.a * tint.a);

    /// <summary>Whether a screen point hits this graphic; by default anywhere in its rect.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => rectTransform.ContainsScreenPoint(screenPoint);

    internal void Draw(UiDrawContext context)
    {
        if (transform is not RectTransform) return;
        OnPopulate(context, context.Snap(rectTransform.GetScreenRect()));
    }

    /// <summary>Appends draw commands for <paramref name="screenRect"/> (this graphic's rect in screen pixels).</summary>
    protected abstract void OnPopulate(UiDrawContext context, Rect screenRect);
}
