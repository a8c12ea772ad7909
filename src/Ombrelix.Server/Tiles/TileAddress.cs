namespace Ombrelix.Server.Tiles;

/// <summary>An XYZ tile: zoom z, column x from the antimeridian eastwards, row y from the north.</summary>
public readonly record struct TileAddress(int Z, int X, int Y)
{
    public static bool IsValid(int z, int x, int y, int maxZoom) =>
        z >= 0 && z <= maxZoom && x >= 0 && y >= 0 && x < (1L << z) && y < (1L << z);

    public override string ToString() => $"{Z}/{X}/{Y}";
}
