using System.Numerics;

namespace Ombrelix.Engine;

/// <summary>
/// What the host draws, in order. Screen coordinates are window pixels with the origin at the bottom left.
/// </summary>
public abstract record DrawCommand;

/// <summary>A world-layer mesh: vertices go through <paramref name="LocalToWorld"/> then <paramref name="WorldToScreen"/>.</summary>
public sealed record DrawMesh(Mesh Mesh, Material Material, Matrix4x4 LocalToWorld, Matrix4x4 WorldToScreen) : DrawCommand;

/// <summary>A filled rectangle, optionally rounded, with an optional border and soft drop shadow.</summary>
public sealed record DrawRect(Rect Rect, Color Fill, float CornerRadius = 0, Color Border = default, float BorderWidth = 0, float ShadowSize = 0) : DrawCommand;

/// <summary>A texture region (UV in 0..1, v up) stretched over a rectangle, tinted, rotated about its centre.</summary>
public sealed record DrawImage(Texture2D Texture, Rect Rect, Rect Uv, Color Tint, float RotationDegrees = 0) : DrawCommand;

public enum TextAlign { Start, Center, End }

/// <summary>Text laid out by the host's font inside a rectangle. Lines are already broken by the UI model.</summary>
public sealed record DrawText(string Text, Rect Rect, float FontSize, Color Color, TextAlign Horizontal = TextAlign.Start, TextAlign Vertical = TextAlign.Center, bool Bold = false) : DrawCommand;

/// <summary>Coloured triangles in screen space (icons, discs, graph areas). One colour per vertex or one for all.</summary>
public sealed record DrawTriangles(Vector2[] Points, int[] Indices, Color Color, Color32[]? VertexColors = null) : DrawCommand;

/// <summary>A polyline of a given width.</summary>
public sealed record DrawLine(Vector2[] Points, float Width, Color Color, bool Closed = false) : DrawCommand;

/// <summary>Clips the commands up to the matching <see cref="PopClip"/> to a rectangle (nested clips intersect).</summary>
public sealed record PushClip(Rect Rect) : DrawCommand;

public sealed record PopClip : DrawCommand;
