using System.Numerics;

namespace Ombrelix.Engine;

/// <summary>A region of a texture drawn by UI images and markers.</summary>
public sealed class Sprite(Texture2D texture, Rect rect, Vector2 pivot, string name = "")
{
    public Texture2D texture { get; } = texture;
    public Rect rect { get; } = rect;
    public Vector2 pivot { get; } = pivot;
    public string name { get; } = name;

    public static Sprite Create(Texture2D texture) => new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), texture.name);
}
