namespace Ombrelix.Engine.UI;

/// <summary>A texture region (UV in 0..1) stretched over the rect. Nothing is drawn without a texture.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture { get; set; }

    public Rect uvRect { get; set; } = new(0, 0, 1, 1);

    protected override void OnPopulate(UiDrawContext context, Rect screenRect)
    {
        if (texture is null || screenRect.width <= 0 || screenRect.height <= 0) return;
        context.Add(new DrawImage(texture, screenRect, uvRect, context.Fade(effectiveColor)));
    }
}
