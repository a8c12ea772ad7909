/*
 * Fixed colours, label zooms, stroke widths and text sizes for the map tiles; after a change here
 * TileStore.RenderVersion needs a bump, or tiles already on disk keep the old look.
 */
using SkiaSharp;

namespace Ombrelix.Server.Tiles;

/// <summary>The calm, light look of the base map.</summary>
internal static class TileStyle
{
    public static readonly SKColor Sea = new(0xCC, 0xD9, 0xE2);
    public static readonly SKColor Land = new(0xF5, 0xF2, 0xEA);
    public static readonly SKColor Shore = new(0xA7, 0xB7, 0xC2);
    public static readonly SKColor Border = new(0x9C, 0x9C, 0xA4);
    public static readonly SKColor LabelText = new(0x4A, 0x4A, 0x50);
    public static readonly SKColor LabelHalo = new(0xFF, 0xFF, 0xFF, 0xD0);
    public static readonly SKColor PlaceDot = new(0x80, 0x80, 0x88);

    public const int CityLabelZoom = 9, TownLabelZoom = 11;

    /// <summary>
    /// Steps at zooms 6 and 10: zoom 5 gives 0.6, zoom 9 gives 0.8, zoom 10 gives 1.1.
    /// </summary>
    public static float ShoreWidth(int zoom) => zoom < 6 ? 0.6f : zoom < 10 ? 0.8f : 1.1f;

    public static float LabelSize(bool town) => town ? 10.5f : 12f;
}
