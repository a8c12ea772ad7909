namespace Ombrelix.Server.Rain;

/// <summary>Cell centres of a grid on the rain plane: x = X0 + column·Dx, y = Y0 + row·Dy (km).</summary>
public readonly record struct PlaneRaster(double X0, double Y0, double Dx, double Dy, int Columns, int Rows)
{
    public static PlaneRaster Of(ClusterGrid grid) => new(
        RainPlane.X(grid.CellCentreLongitude(0)),
        RainPlane.Y(grid.CellCentreLatitude(0)),
        grid.MapInfo.LonMesh * RainPlane.KmPerDegreeLongitude,
        grid.MapInfo.LatMesh * RainPlane.KmPerDegreeLatitude,
        grid.Columns,
        grid.Rows);

    public static PlaneRaster Point(double latitude, double longitude) =>
        new(RainPlane.X(longitude), RainPlane.Y(latitude), 1, 1, 1, 1);

    public double MaxX => X0 + (Columns - 1) * Dx;
    public double MaxY => Y0 + (Rows - 1) * Dy;
}
