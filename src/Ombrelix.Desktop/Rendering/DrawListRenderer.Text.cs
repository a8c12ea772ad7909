/*
 * Places one line of text on whole window pixels and turns the font library's glyph quads into
 * batched geometry. DrawTextLine measures and aligns the line, then hands this renderer to the
 * font, which calls back into DrawQuad with glyph quads. Those share the pending batch, texture
 * and sampler with the other shapes, so text and shapes keep their paint order.
 */
using Microsoft.Xna.Framework.Graphics;
using Ombrelix.Desktop.Fonts;
using Ombrelix.Engine;
using Ombrelix.Desktop.Rendering.Geometry;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Ombrelix.Desktop.Rendering;

public sealed partial class DrawListRenderer
{
    /// <summary>
    /// Lays the line out in window coordinates (y down, as the font library works) on whole pixels; the glyph
    /// quads are flipped into engine coordinates as they arrive.
    /// </summary>
    private void DrawTextLine(DrawText t)
    {
        if (string.IsNullOrEmpty(t.Text) || t.Color.a <= 0) return;
        var font = _fonts.Get(t.FontSize);
        // Bold is the same text drawn twice, the second time shifted right by BoldExtraWidth, so
        // the width used for centring and end alignment includes that shift.
        var width = font.MeasureString(t.Text).X + (t.Bold ? FontTextMeasurer.BoldExtraWidth : 0);
        var lineHeight = font.LineHeight;
        var rect = t.Rect;
        var x = t.Horizontal switch
        {
            TextAlign.Center => rect.x + (rect.width - width) / 2f,
            TextAlign.End => rect.xMax - width,
            _ => rect.x,
        };
        // The rectangle's upper edge is yMax in engine pixels. With a height of 600 and a
        // rectangle from y 100 to 140, top is 460, and a 20-pixel line centred in it starts at
        // 470.
        var top = _height - rect.yMax;
        var y = t.Vertical switch
        {
            TextAlign.Start => top,
            TextAlign.End => top + rect.height - lineHeight,
            _ => top + (rect.height - lineHeight) / 2f,
        };
        var color = ColorMath.Premultiplied(t.Color);
        var position = new XnaVector2(MathF.Round(x), MathF.Round(y));
        font.DrawText(this, t.Text, position, color);
        if (t.Bold) font.DrawText(this, t.Text, position + new XnaVector2(FontTextMeasurer.BoldExtraWidth, 0), color);
    }

    void FontStashSharp.Interfaces.IFontStashRenderer2.DrawQuad(XnaTexture texture, ref VertexPositionColorTexture topLeft,
        ref VertexPositionColorTexture topRight, ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        // The pending triangles belong to the old texture and sampler, so they are flushed before
        // either field changes.
        if (!ReferenceEquals(texture, _texture) || !ReferenceEquals(_sampler, SamplerState.PointClamp))
        {
            Flush();
            _texture = texture;
            _sampler = SamplerState.PointClamp;
        }
        // Corners go round the perimeter, bottom right before bottom left, because AddQuad splits
        // along its first and third corner.
        var a = AddFlipped(ref topLeft);
        var b = AddFlipped(ref topRight);
        var c = AddFlipped(ref bottomRight);
        var d = AddFlipped(ref bottomLeft);
        _geometry.AddQuad(a, b, c, d);
    }

    private int AddFlipped(ref VertexPositionColorTexture v) =>
        _geometry.AddVertex(new System.Numerics.Vector2(v.Position.X, _height - v.Position.Y), v.Color, v.TextureCoordinate.X, v.TextureCoordinate.Y);
}
