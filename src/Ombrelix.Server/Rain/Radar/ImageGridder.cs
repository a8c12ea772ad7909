/*
 * Resamples a projected radar image onto a latitude/longitude grid by taking the one pixel under
 * each cell centre. PixelTable.Build does the costly projection once; ImageGridder.Grid then only
 * looks up indices, so a table can serve later images for which Fits holds.
 */
namespace Ombrelix.Server.Rain.Radar;

/// <summary>
/// For each cell of a grid, the pixel of a Cartesian product whose area holds the cell's centre (−1 outside the image),
/// by the product's own projection. Built once per product geometry and grid.
/// </summary>
public sealed class PixelTable
{
    private PixelTable(ImageGeometry geometry, LatLonGrid grid, int[] pixels)
    {
        Geometry = geometry;
        Grid = grid;
        Pixels = pixels;
    }

    /// <summary>
    /// Equality decides whether a table can be reused. The projection is compared by its definition
    /// text and the numbers exactly, so an equivalent but differently written string does not
    /// match.
    /// </summary>
    public readonly record struct ImageGeometry(string Projection, int Columns, int Rows, double X0, double Y0, double XScale, double YScale)
    {
        public static ImageGeometry Of(CartesianImage image) =>
            new(image.Projection.Definition, image.Columns, image.Rows, image.X0, image.Y0, image.XScale, image.YScale);
    }

    public ImageGeometry Geometry { get; }
    public LatLonGrid Grid { get; }
    internal int[] Pixels { get; }

    public bool Fits(CartesianImage image, LatLonGrid grid) => grid == Grid && ImageGeometry.Of(image) == Geometry;

    public static PixelTable Build(CartesianImage image, LatLonGrid grid)
    {
        var pixels = new int[grid.CellCount];
        var projection = image.Projection;
        // Each row writes only its own slice of pixels, so the parallel loop needs no lock.
        Parallel.For(0, grid.Rows, row =>
        {
            double latitude = grid.CellCentreLatitude(row);
            for (int column = 0; column < grid.Columns; column++)
            {
                var (x, y) = projection.Forward(latitude, grid.CellCentreLongitude(column));
                // Rows count down from Y0 at the top edge. Floor matters: a cast would turn −0.4
                // into column 0 and let in cells just off the image.
                double c = Math.Floor((x - image.X0) / image.XScale), r = Math.Floor((image.Y0 - y) / image.YScale);
                // The range is tested before the casts to int; a NaN coordinate fails it and
                // becomes −1.
                pixels[row * grid.Columns + column] = c >= 0 && c < image.Columns && r >= 0 && r < image.Rows ? (int)r * image.Columns + (int)c : -1;
            }
        });
        return new PixelTable(ImageGeometry.Of(image), grid, pixels);
    }
}

/// <summary>A Cartesian product onto a grid through a <see cref="PixelTable"/>: no-data pixels are screened, cells off the image outside.</summary>
public static class ImageGridder
{
    public static RadarGrid Grid(CartesianImage image, PixelTable table, ReflectivityLevels levels)
    {
        if (PixelTable.ImageGeometry.Of(image) != table.Geometry)
            throw new ArgumentException("The pixel table was built for another image geometry.", nameof(table));
        var result = new RadarGrid(table.Grid);
        for (int cell = 0; cell < result.States.Length; cell++)
        {
            int pixel = table.Pixels[cell];
            if (pixel < 0)
                continue;
            switch (image.States[pixel])
            {
                case GateState.NoData:
                    result.States[cell] = RadarGrid.Screened;
                    break;
                case GateState.Undetect:
                    // Undetect means the radar looked and found nothing, so the cell counts as
                    // observed, with null for its value.
                    result.SetObserved(cell, image.Quantity, null, levels, 0);
                    break;
                default:
                    result.SetObserved(cell, image.Quantity, image.Values[pixel], levels, 0);
                    break;
            }
        }
        return result;
    }

    public static RadarGrid Grid(CartesianImage image, LatLonGrid grid, ReflectivityLevels levels) => Grid(image, PixelTable.Build(image, grid), levels);
}
