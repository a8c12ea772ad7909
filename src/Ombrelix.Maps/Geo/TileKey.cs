namespace Ombrelix.Maps;

/// <summary>One XYZ tile. Only these three integers ever name a tile in a URL or a cache path.</summary>
public readonly record struct TileKey(int Zoom, int X, int Y)
{
    public bool IsValid => Zoom is >= 0 and <= 30 && X >= 0 && Y >= 0 && X < (1L << Zoom) && Y < (1L << Zoom);

    public TileKey Parent => new(Zoom - 1, X >> 1, Y >> 1);

    /// <summary>The ancestor <paramref name="levels"/> levels up (itself for 0).</summary>
    public TileKey Ancestor(int levels) => new(Zoom - levels, X >> levels, Y >> levels);

    public TileKey Child(int dx, int dy) => new(Zoom + 1, X * 2 + dx, Y * 2 + dy);

    /// <summary>The row of this tile in the TMS scheme used by MBTiles (y counted from the south).</summary>
    public int TmsRow => (1 << Zoom) - 1 - Y;

    public override string ToString() => $"{Zoom}/{X}/{Y}";
}
