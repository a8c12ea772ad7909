/*
 * Turns a draw list into as few GPU draw calls as its state changes allow. Render resets the frame
 * state, clears the target and passes the commands to Draw in list order, which is also the paint
 * order. Commands append triangles to one shared geometry buffer, and Flush submits them using the
 * current texture, sampler, clip and union flag. Code that changes one of those four must
 * therefore flush first, or triangles already waiting would be drawn with the new state.
 */
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using Ombrelix.Desktop.Rendering.Geometry;
using Ombrelix.Desktop.Rendering.Shaders;
using Ombrelix.Desktop.Fonts;
using Ombrelix.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using Vector2 = System.Numerics.Vector2;
using EngineTexture = Ombrelix.Engine.Texture2D;

namespace Ombrelix.Desktop.Rendering;

/// <summary>
/// Draws an engine draw list: everything becomes batched, premultiplied screen-space triangles that are
/// flushed whenever the texture, sampler, clip or stencil use changes.
/// </summary>
public sealed partial class DrawListRenderer : IWorldDrawContext, IFontStashRenderer2, IDisposable
{
    /// <summary>
    /// Black needs no premultiplying, as its colour channels are zero; multiplying this value by a
    /// factor fades only its alpha.
    /// </summary>
    private static readonly XnaColor ShadowColor = new(0f, 0f, 0f, 0.10f);

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly XnaTexture _white;
    private readonly GeometryBuffer _geometry = new();
    private readonly ShapeBuilder _shapes;
    private readonly FontSet _fonts;
    private readonly Stack<Rect> _clips = new();
    /// <summary>
    /// Culling is off because winding differs: shapes run counter-clockwise, while glyph quads
    /// become clockwise once their y is flipped.
    /// </summary>
    private readonly RasterizerState _scissorOn = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly RasterizerState _scissorOff = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    /// <summary>
    /// A pixel passes while its stencil value is not 1, and passing sets it to 1. After a clear to
    /// 0, the first triangle to cover a pixel therefore paints it and later ones are rejected
    /// there.
    /// </summary>
    private readonly DepthStencilState _unionStencil = new()
    {
        DepthBufferEnable = false,
        StencilEnable = true,
        StencilFunction = CompareFunction.NotEqual,
        ReferenceStencil = 1,
        StencilPass = StencilOperation.Replace,
    };

    /// <summary>
    /// The texture and sampler that the waiting triangles will be drawn with, not necessarily what
    /// the device has bound.
    /// </summary>
    private XnaTexture _texture;
    private SamplerState _sampler = SamplerState.LinearClamp;
    private bool _union;
    private int _width;
    private int _height;

    public DrawListRenderer(GraphicsDevice device, FontSet fonts)
    {
        _device = device;
        _fonts = fonts;
        _shapes = new ShapeBuilder(_geometry);
        // One white texel lets untextured shapes use the same effect as images: white times the
        // vertex colour leaves the colour unchanged.
        _white = new XnaTexture(device, 1, 1);
        _white.SetData([XnaColor.White]);
        _texture = _white;
        _effect = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = true, LightingEnabled = false };
        Textures = new TextureCache(device);
    }

    public ShaderRoutines Shaders { get; } = new();

    public TextureCache Textures { get; }

    public ShapeBuilder Shapes => _shapes;

    GraphicsDevice IFontStashRenderer2.GraphicsDevice => _device;

    /// <summary>
    /// Draws a whole frame into the current target, which needs a stencil buffer for unions. Width
    /// and height are its size in pixels, and the height also drives each flip between engine and
    /// window y.
    /// </summary>
    public void Render(DrawList list, int width, int height)
    {
        _width = width;
        _height = height;
        // A push left without its pop in the last frame must not clip this one.
        _clips.Clear();
        _device.Viewport = new Viewport(0, 0, width, height);
        var clear = list.ClearColor;
        _device.Clear(Microsoft.Xna.Framework.Graphics.ClearOptions.Target | Microsoft.Xna.Framework.Graphics.ClearOptions.Stencil,
            new XnaColor(clear.r, clear.g, clear.b, 1f), 1f, 0);
        // Maps engine pixels straight to the target with (0, 0) at the bottom left and y up, so
        // the geometry needs no other transform.
        _effect.Projection = Microsoft.Xna.Framework.Matrix.CreateOrthographicOffCenter(0, width, 0, height, -1, 1);
        _effect.View = Microsoft.Xna.Framework.Matrix.Identity;
        _effect.World = Microsoft.Xna.Framework.Matrix.Identity;
        _texture = _white;
        _sampler = SamplerState.LinearClamp;
        _union = false;
        Textures.BeginFrame();
        foreach (var command in list.Commands)
        {
            try
            {
                Draw(command);
            }
            catch (Exception ex)
            {
                // Discards what is waiting, so a half-built shape cannot be drawn along with the
                // next command; the loop then goes on with the rest of the list.
                _geometry.Clear();
                Log.Exception(ex);
            }
        }
        // The last batch has no later state change to push it out.
        Flush();
        Textures.Sweep();
    }

    private void Draw(DrawCommand command)
    {
        switch (command)
        {
            case DrawMesh mesh:
                Shaders.Resolve(mesh.Material.shader).Draw(mesh, this);
                // Closes a union the routine left open, so that the stencil test does not reach
                // later commands.
                if (_union) EndUnion();
                break;
            case DrawRect rect:
                DrawRectangle(rect);
                break;
            case DrawImage image:
                DrawImageQuad(image);
                break;
            case DrawText text:
                DrawTextLine(text);
                break;
            case DrawTriangles tris:
                DrawTriangleList(tris);
                break;
            case DrawLine line:
                UseTexture(null);
                _shapes.Polyline(line.Points, line.Width, ColorMath.Premultiplied(line.Color), line.Closed);
                break;
            case PushClip push:
                // Flush reads the top clip at the time of drawing, so earlier triangles must go
                // out before the stack changes, here and on a pop.
                Flush();
                // Each entry is already cut by the one below it, so the top alone is the effective
                // clip.
                _clips.Push(_clips.Count == 0 ? push.Rect : _clips.Peek().Intersect(push.Rect));
                break;
            case PopClip:
                Flush();
                // A pop without a matching push is ignored.
                if (_clips.Count > 0) _clips.Pop();
                break;
        }
    }

    /// <summary>
    /// Paints shadow, fill and border in that order. All three use the white texture and so can
    /// share one batch.
    /// </summary>
    private void DrawRectangle(DrawRect r)
    {
        UseTexture(null);
        if (r.ShadowSize > 0)
        {
            // With y up, subtracting moves the shadow down: a size of 8 lowers it by 2 pixels.
            var shadowRect = r.Rect with { y = r.Rect.y - r.ShadowSize * 0.25f };
            // The shadow fades with the fill: at a fill alpha of 0.5 it is about 5% black instead
            // of 10%.
            _shapes.RoundedShadow(shadowRect, r.CornerRadius, r.ShadowSize, ShadowColor * Math.Clamp(r.Fill.a, 0f, 1f));
        }
        _shapes.RoundedRect(r.Rect, r.CornerRadius, ColorMath.Premultiplied(r.Fill));
        if (r.BorderWidth > 0) _shapes.RoundedBorder(r.Rect, r.CornerRadius, r.BorderWidth, ColorMath.Premultiplied(r.Border));
    }

    private void DrawImageQuad(DrawImage image)
    {
        // UseTexture would fall back to white and paint a block in the tint colour, so an image
        // without a GPU texture is left out here.
        if (Textures.Get(image.Texture) is null) return;
        UseTexture(image.Texture);
        var rect = image.Rect;
        var c = rect.center;
        var angle = image.RotationDegrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(angle);
        var color = ColorMath.Premultiplied(image.Tint);
        // Rotates an offset about the rectangle's centre, counter-clockwise for positive angles as
        // y points up: at 90 degrees (10, 0) becomes (0, 10).
        Vector2 Corner(float dx, float dy) => c + new Vector2(dx * cos - dy * sin, dx * sin + dy * cos);
        var hw = rect.width / 2f;
        var hh = rect.height / 2f;
        var uv = image.Uv;
        // Engine v runs upwards while GPU texture rows start at the top, so v is inverted: the
        // bottom corners with v 0 sample the last row.
        var a = _geometry.AddVertex(Corner(-hw, -hh), color, uv.xMin, 1f - uv.yMin);
        var b = _geometry.AddVertex(Corner(hw, -hh), color, uv.xMax, 1f - uv.yMin);
        var d = _geometry.AddVertex(Corner(hw, hh), color, uv.xMax, 1f - uv.yMax);
        var e = _geometry.AddVertex(Corner(-hw, hh), color, uv.xMin, 1f - uv.yMax);
        _geometry.AddQuad(a, b, d, e);
    }

    private void DrawTriangleList(DrawTriangles tris)
    {
        UseTexture(null);
        // The batch may already hold other shapes, so the command's own indices are shifted by
        // this start.
        var first = _geometry.VertexCount;
        var solid = _shapes.SolidUv;
        for (var i = 0; i < tris.Points.Length; i++)
        {
            // Points beyond the end of the colour array take the command's single colour.
            var c = tris.VertexColors is { } vc && i < vc.Length ? vc[i] : tris.Color;
            _geometry.AddVertex(tris.Points[i], ColorMath.Premultiplied(c), solid.X, solid.Y);
        }
        var idx = tris.Indices;
        var n = tris.Points.Length;
        // An incomplete triple at the end is ignored. The cast to uint turns a negative index into
        // a huge one, so a single comparison rejects both kinds of bad index, and the whole
        // triangle is skipped.
        for (var i = 0; i + 2 < idx.Length; i += 3)
            if ((uint)idx[i] < n && (uint)idx[i + 1] < n && (uint)idx[i + 2] < n)
                _geometry.AddTriangle(first + idx[i], first + idx[i + 1], first + idx[i + 2]);
    }

    /// <summary>
    /// Flushes only on a real change, so runs of shapes with the same texture stay in one batch. A
    /// texture the cache cannot supply is replaced by white.
    /// </summary>
    public void UseTexture(EngineTexture? texture)
    {
        var gpu = texture is null ? _white : Textures.Get(texture) ?? _white;
        var sampler = texture is null ? SamplerState.LinearClamp : Sampler(texture);
        if (ReferenceEquals(gpu, _texture) && ReferenceEquals(sampler, _sampler)) return;
        Flush();
        _texture = gpu;
        _sampler = sampler;
    }

    public bool UseIndexedTexture(EngineTexture texture, Color32[] palette)
    {
        // On false the current texture stays in place, so a caller that drew anyway would sample
        // the wrong one.
        if (Textures.GetIndexed(texture, palette) is not { } gpu) return false;
        var sampler = texture.wrapMode == TextureWrapMode.Repeat ? SamplerState.PointWrap : SamplerState.PointClamp;
        if (ReferenceEquals(gpu, _texture) && ReferenceEquals(sampler, _sampler)) return true;
        Flush();
        _texture = gpu;
        _sampler = sampler;
        return true;
    }

    private static SamplerState Sampler(EngineTexture t) => (t.filterMode, t.wrapMode) switch
    {
        (Engine.FilterMode.Point, TextureWrapMode.Repeat) => SamplerState.PointWrap,
        (Engine.FilterMode.Point, _) => SamplerState.PointClamp,
        (_, TextureWrapMode.Repeat) => SamplerState.LinearWrap,
        _ => SamplerState.LinearClamp,
    };

    public void BeginUnion()
    {
        // Earlier triangles go out without the stencil test; the stencil is then zeroed so that
        // marks from a previous union do not block this one.
        Flush();
        _union = true;
        _device.Clear(Microsoft.Xna.Framework.Graphics.ClearOptions.Stencil, XnaColor.Transparent, 1f, 0);
    }

    public void EndUnion()
    {
        // Must come before the flag is reset, because Flush picks the stencil state from it.
        Flush();
        _union = false;
    }

    private void Flush()
    {
        if (_geometry.IsEmpty)
        {
            // Vertices without indices draw nothing but would still take up room in the next
            // batch.
            _geometry.Clear();
            return;
        }
        // AlphaBlend expects premultiplied colours, which is why colours pass through ColorMath on
        // their way into the buffer.
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = _union ? _unionStencil : DepthStencilState.None;
        if (_clips.Count > 0)
        {
            var clip = _clips.Peek();
            var x0 = (int)MathF.Round(clip.xMin);
            var x1 = (int)MathF.Round(clip.xMax);
            // Scissor rectangles count y from the top, so the clip's yMax gives the top edge: with
            // a height of 600, a clip from y 100 to 300 becomes rows 300 to 500.
            var top = (int)MathF.Round(_height - clip.yMax);
            var bottom = (int)MathF.Round(_height - clip.yMin);
            // A clip that rounds to nothing hides the whole batch, so it is dropped without a draw
            // call.
            if (x1 <= x0 || bottom <= top)
            {
                _geometry.Clear();
                return;
            }
            _device.RasterizerState = _scissorOn;
            _device.ScissorRectangle = new XnaRectangle(x0, top, x1 - x0, bottom - top);
        }
        else
        {
            _device.RasterizerState = _scissorOff;
        }
        _effect.Texture = _texture;
        _effect.CurrentTechnique.Passes[0].Apply();
        _device.SamplerStates[0] = _sampler;
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _geometry.VertexArray, 0, _geometry.VertexCount,
            _geometry.IndexArray, 0, _geometry.IndexCount / 3);
        _geometry.Clear();
    }

    /// <summary>
    /// Releases the GPU objects created here; the device and the fonts were passed in and stay with
    /// their owner.
    /// </summary>
    public void Dispose()
    {
        Textures.Dispose();
        _effect.Dispose();
        _white.Dispose();
        _scissorOn.Dispose();
        _scissorOff.Dispose();
        _unionStencil.Dispose();
    }
}
