using Ombrelix.Engine;
using StbImageSharp;

namespace Ombrelix.Maps;

/// <summary>Decoded tile pixels, bottom row first as <see cref="Texture2D"/> keeps them.</summary>
internal sealed record DecodedTile(int Width, int Height, Color32[] Pixels);

/// <summary>PNG and JPEG tiles to pixels, off the main thread. Bytes that <see cref="TileImageCheck"/> refuses never reach the decoder.</summary>
internal static class TileImageDecoder
{
    public const int MaxSide = TileImageCheck.MaxSide;

    /// <summary>The pixels, or null with a reason when the bytes are no usable image.</summary>
    public static DecodedTile? Decode(byte[] data, out string? error)
    {
        error = TileImageCheck.Refusal(data);
        if (error is not null) return null;
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) // the decoder reports bad data with plain exceptions of several types
        {
            error = "not a PNG or JPEG image (" + ex.Message + ")";
            return null;
        }
        if (image?.Data is null || image.Width <= 0 || image.Height <= 0 || image.Width > MaxSide || image.Height > MaxSide
            || image.Data.Length < image.Width * image.Height * 4)
        {
            error = "image of unusable size";
            return null;
        }
        var w = image.Width;
        var h = image.Height;
        var pixels = new Color32[w * h];
        var src = image.Data;
        for (var row = 0; row < h; row++)
        {
            var from = row * w * 4;
            var to = (h - 1 - row) * w; // image rows run top-down, texture rows bottom-up
            for (var x = 0; x < w; x++, from += 4)
                pixels[to + x] = new Color32(src[from], src[from + 1], src[from + 2], src[from + 3]);
        }
        return new DecodedTile(w, h, pixels);
    }
}
