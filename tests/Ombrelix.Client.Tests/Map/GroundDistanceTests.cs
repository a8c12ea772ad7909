/*
 * Checks the distance arithmetic used around the radars against known lengths on the GRS80
 * ellipsoid, and by walking out to a point and measuring back. It also fixes the two kinds of
 * equality that OmbrelixPos offers.
 */
using Map.Radar;
using Map.Radar.Model;
using Ombrelix.Client.Tests.Map.Support;

namespace Ombrelix.Client.Tests.Map;

public sealed class GroundDistanceTests
{
    /// <summary>
    /// The north and south degrees differ because Hubeny's formula takes the curvature at the mean
    /// latitude, 35.5 and 34.5 here. The gap of 18.4 m is far above the tolerance, so swapping the
    /// two methods would fail.
    /// </summary>
    [Theory]
    [InlineData("lon", 0, 111319.5)]
    [InlineData("lon", 35, 91288.2)]
    [InlineData("latN", 35, 110949.8)]
    [InlineData("latS", 35, 110931.4)]
    public void One_degree_on_GRS80_by_Hubeny(string which, double lat, double metres)
    {
        var d = which switch
        {
            "lon" => GlobalCalculator.GetDistancePerLongitude(lat),
            "latN" => GlobalCalculator.GetDistancePerLatitudeN(lat),
            _ => GlobalCalculator.GetDistancePerLatitudeS(lat),
        };
        Assert.Equal(metres, d, 0.5);
    }

    [Fact]
    public void Distance_is_zero_to_itself_and_the_same_both_ways()
    {
        Assert.Equal(0, GlobalCalculator.GetDistance(34.69, 135.50, 34.69, 135.50));
        Assert.Equal(GlobalCalculator.GetDistance(34.69, 135.50, 35.68, 139.76), GlobalCalculator.GetDistance(35.68, 139.76, 34.69, 135.50));
    }

    [Theory]
    [InlineData(GlobalCalculator.DIR_NORTH)]
    [InlineData(GlobalCalculator.DIR_EAST)]
    [InlineData(GlobalCalculator.DIR_SOUTH)]
    [InlineData(GlobalCalculator.DIR_WEST)]
    [InlineData(45)]
    public void A_destination_point_lies_at_the_distance_walked(int azimuth)
    {
        const double lat = 34.6937, lon = 135.5023;
        var endLat = GlobalCalculator.GetLatitude(lat, 20000, azimuth);
        var endLon = GlobalCalculator.GetLon(lat, lon, 20000, azimuth);
        // The tolerance of 20 m is 0.1 % of the distance walked.
        Assert.Equal(20000, GlobalCalculator.GetDistance(lat, lon, endLat, endLon), 20.0);
    }

    /// <summary>
    /// The steps are 0.0005 and 0.002 degrees, on either side of the limit. Equality with a
    /// tolerance is not transitive, so == cannot stand in for Equals.
    /// </summary>
    [Fact]
    public void Positions_are_equal_within_a_thousandth_of_a_degree_but_Equals_is_exact()
    {
        var a = new OmbrelixPos(34.6937f, 135.5023f);
        Assert.True(a == new OmbrelixPos(34.6942f, 135.5023f));
        Assert.False(a == new OmbrelixPos(34.6957f, 135.5023f));
        Assert.True(a != new OmbrelixPos(34.6957f, 135.5023f));
        Assert.False(a.Equals(new OmbrelixPos(34.6942f, 135.5023f)));
    }
}
