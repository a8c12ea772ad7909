/*
 * Checks the tile arithmetic: coordinates to tile, the way there and back, and the relations
 * between tile keys. The expected numbers are worked out apart from the code under test, so a
 * change of formula or rounding shows up here.
 */
using Ombrelix.Maps;

namespace Ombrelix.Maps.Tests;

public class WebMercatorTests
{
    [Theory]
    // Osaka: x = (135.5023 + 180) / 360 × 4096 = 3589.7; y from the Mercator formula = 1626.7.
    [InlineData(135.5023, 34.6937, 12, 3589, 1626)]
    [InlineData(0.0, 0.0, 1, 1, 1)]
    [InlineData(-180.0, 85.0511, 3, 0, 0)]
    [InlineData(179.9999, -85.0511, 3, 7, 7)]
    [InlineData(139.6917, 35.6895, 15, 29099, 12902)]
    public void Known_points_fall_in_their_tiles(double lng, double lat, int zoom, int x, int y)
    {
        Assert.Equal(new TileKey(zoom, x, y), WebMercator.TileAt(lng, lat, zoom));
    }

    [Theory]
    [InlineData(135.5023, 34.6937, 12)]
    [InlineData(-73.9857, 40.7484, 18)]
    [InlineData(151.2093, -33.8688, 5)]
    [InlineData(-179.5, 84.9, 20)]
    public void Coordinates_and_tile_coordinates_round_trip(double lng, double lat, int zoom)
    {
        // The tile coordinates stay fractional here; rounded down to a tile, the point could not
        // come back to nine decimals.
        var (tx, ty) = WebMercator.CoordinatesToTile(lng, lat, zoom);
        var (lng2, lat2) = WebMercator.TileToCoordinates(tx, ty, zoom);
        Assert.Equal(lng, lng2, 9);
        Assert.Equal(lat, lat2, 9);
    }

    [Fact]
    public void Tms_row_counts_from_the_south_and_ancestors_halve()
    {
        // Halving rounds down: 3589 / 2 gives 1794, and three levels up 3589 / 8 gives 448.
        var key = new TileKey(12, 3589, 1626);
        Assert.Equal(4095 - 1626, key.TmsRow);
        Assert.Equal(new TileKey(11, 1794, 813), key.Parent);
        Assert.Equal(new TileKey(9, 448, 203), key.Ancestor(3));
        // Zoom 2 has columns 0 to 3, so 4 is just outside.
        Assert.False(new TileKey(2, 4, 0).IsValid);
        Assert.False(new TileKey(2, 0, -1).IsValid);
    }
}
