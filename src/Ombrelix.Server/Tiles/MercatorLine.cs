namespace Ombrelix.Server.Tiles;

/// <summary>A ring or polyline in unit Web Mercator coordinates, with its bounding box.</summary>
public sealed class MercatorLine
{
    public MercatorLine(double[] xs, double[] ys)
    {
        Xs = xs;
        Ys = ys;
        MinX = xs.Min(); MaxX = xs.Max(); MinY = ys.Min(); MaxY = ys.Max();
    }

    public double[] Xs { get; }
    public double[] Ys { get; }
    public double MinX { get; }
    public double MaxX { get; }
    public double MinY { get; }
    public double MaxY { get; }

    public bool Touches(double minX, double minY, double maxX, double maxY) =>
        MaxX >= minX && MinX <= maxX && MaxY >= minY && MinY <= maxY;
}
