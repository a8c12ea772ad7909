namespace Ombrelix.Server.Tiles;

/// <summary>A tile's PNG bytes and the entity tag derived from them.</summary>
public sealed record RenderedTile(byte[] Png, string ETag)
{
    public static RenderedTile Of(byte[] png) =>
        new(png, "\"" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(png).AsSpan(0, 12)) + "\"");
}
