/*
 * Adds one draw command per image: a textured quad when a sprite is set, otherwise a rounded
 * rectangle with border and shadow. OnPopulate first cuts the rect down to the filled part, then
 * picks the branch; the sprite branch cuts its UVs by the same fraction and may pass the rect
 * through FitAspect.
 */
namespace Ombrelix.Engine.UI;

public enum FillMethod { Horizontal, Vertical }

/// <summary>A sprite, or a plain rectangle in its colour with rounded corners, border and soft shadow.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? sprite { get; set; }

    public float cornerRadius { get; set; }

    public Color borderColor { get; set; } = Color.clear;

    public float borderWidth { get; set; }

    public float shadowSize { get; set; }

    /// <summary>Keep the sprite's aspect ratio inside the rect.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Part of the rect drawn, from the left (or bottom): 0..1. Used by progress bars and slider fills.</summary>
    public float fillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    protected override void OnPopulate(UiDrawContext context, Rect screenRect)
    {
        var r = screenRect;
        // Only the size shrinks while x and y stay, so the fill grows from the left or bottom: a
        // width of 200 at 0.25 draws 50.
        if (_fillAmount < 1f)
            r = fillMethod == FillMethod.Horizontal ? r with { width = r.width * _fillAmount } : r with { height = r.height * _fillAmount };
        if (r.width <= 0 || r.height <= 0) return;
        var colour = context.Fade(effectiveColor);
        if (sprite is { } s)
        {
            var tex = s.texture;
            // Converts the sprite's texel rect to 0..1 texture coordinates: x 64 and width 32 in a
            // 256-wide texture become 0.25 and 0.125.
            var uv = new Rect(s.rect.x / tex.width, s.rect.y / tex.height, s.rect.width / tex.width, s.rect.height / tex.height);
            // Without the same cut here, a partly filled sprite would be squeezed into the smaller
            // rect instead of cropped.
            if (_fillAmount < 1f)
                uv = fillMethod == FillMethod.Horizontal ? uv with { width = uv.width * _fillAmount } : uv with { height = uv.height * _fillAmount };
            if (preserveAspect && s.rect.height > 0 && r.height > 0) r = FitAspect(r, s.rect.width / s.rect.height);
            context.Add(new DrawImage(tex, r, uv, colour));
            return;
        }
        // The rect arrives in screen space, but radius, border and shadow are set in the element's
        // own units, so they need its scale.
        var scale = UiDrawContext.ScaleOf(this);
        context.Add(new DrawRect(r, colour, cornerRadius * scale, context.Fade(borderColor), borderWidth * scale, shadowSize * scale));
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        // A rect too wide for the aspect keeps its height and is centred sideways: 200 by 100 at
        // aspect 1 becomes 100 wide, moved right by 50. Otherwise the width is kept and the height
        // is centred.
        if (r.width / r.height > aspect)
        {
            var w = r.height * aspect;
            return new Rect(r.x + (r.width - w) / 2, r.y, w, r.height);
        }
        var h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) / 2, r.width, h);
    }
}
