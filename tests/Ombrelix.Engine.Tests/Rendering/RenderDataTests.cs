/*
 * Checks the data that renderers read: textures, meshes and colours. Textures and meshes carry a
 * Version that tells a consumer when to take the data again, and the tests pin down which
 * operations raise it.
 */
using System.Numerics;
using Ombrelix.Engine;

namespace Ombrelix.Engine.Tests.Rendering;

public sealed class RenderDataTests : EngineTest
{
    [Fact]
    public void Texture_version_rises_only_on_apply_and_pixels_keep_row_zero_at_the_bottom()
    {
        var texture = new Texture2D(2, 2);
        var red = new Color32(255, 0, 0);
        // Pixels are stored row by row, so (1, 0) in a texture of width 2 is index 0 * 2 + 1 = 1.
        // SetPixel changes the data at once but leaves Version alone.
        texture.SetPixel(1, 0, red);
        Assert.Equal(0, texture.Version);
        Assert.Equal(red, texture.Pixels[1]);

        texture.Apply();
        texture.Apply();
        // Each Apply counts, even the second one with no new pixels.
        Assert.Equal(2, texture.Version);
        Assert.Equal(red, texture.GetPixels32()[1]);
        Assert.Throws<ArgumentException>(() => texture.SetPixels32(new Color32[3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
    }

    [Fact]
    public void Mesh_version_rises_when_geometry_is_replaced_and_bounds_follow()
    {
        var mesh = Mesh.Quad(2, 3);
        var version = mesh.Version;
        // The quad lies flat in the XZ plane with one corner at the origin.
        Assert.Equal((Vector3.Zero, new Vector3(2, 0, 3)), mesh.Bounds());

        mesh.vertices = [new(-1, 0, -1), new(4, 0, 0), new(0, 0, 5)];
        Assert.True(mesh.Version > version);
        Assert.Equal((new Vector3(-1, 0, -1), new Vector3(4, 0, 5)), mesh.Bounds());

        // Writing into the array bypasses the setter that raises the version, so MarkChanged has
        // to follow an edit in place.
        mesh.vertices[0] = new Vector3(-10, 0, 0);
        mesh.MarkChanged();
        Assert.Equal(-10, mesh.Bounds().min.X);
    }

    /// <summary>
    /// The leading # is optional. Six digits give full alpha; with eight, the last pair is the
    /// alpha, here 0x80.
    /// </summary>
    [Theory]
    [InlineData("#1A8CF7", 0x1A, 0x8C, 0xF7, 0xFF)]
    [InlineData("D6454580", 0xD6, 0x45, 0x45, 0x80)]
    public void Colours_parse_from_hex(string hex, byte r, byte g, byte b, byte a)
    {
        Assert.Equal(new Color32(r, g, b, a), Color32.FromHex(hex));
    }
}
