/*
 * Checks how the synthetic rain field moves, changes and is sampled, using one shared field and
 * the Kansai grid. Rasters are flat arrays in row order, filled by the field's render methods and
 * compared cell by cell, as sets of wet cells, or against single point readings.
 */
using Ombrelix.Server.Rain;

namespace Ombrelix.Server.Tests.Rain;

public class RainFieldTests
{
    private static readonly DateTime Observed = new(2025, 7, 14, 6, 0, 0, DateTimeKind.Utc);
    private readonly SyntheticRainField _field = new();

    [Theory]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(30)]
    public void A_forecast_is_the_latest_observation_carried_by_the_wind_unchanged(int minutesAhead)
    {
        var valid = Observed.AddMinutes(minutesAhead);
        var (east, north) = Wind.Displacement(RainPlane.Minutes(Observed), RainPlane.Minutes(valid));
        var grid = KansaiGrid();
        var raster = PlaneRaster.Of(grid);
        var forecast = new float[grid.Columns * grid.Rows];
        _field.RenderForecast(raster, Observed, valid, forecast);

        var upwind = new float[forecast.Length];
        // Rain now over a cell stood upwind by the displacement, so the raster's origin is moved
        // back by it. If the wind carries rain 5 units east, the cell at X 100 must equal the
        // observation at X 95, and index i then means the same rain in both arrays.
        _field.RenderObservation(raster with { X0 = raster.X0 - east, Y0 = raster.Y0 - north }, Observed, upwind);

        // Two dry rasters would agree trivially, so the comparison counts only if there is enough
        // rain in it.
        Assert.True(forecast.Count(v => v > 1) > 1000, "The forecast holds rain.");
        for (int i = 0; i < forecast.Length; i++)
            Assert.True(Math.Abs(forecast[i] - upwind[i]) < 1e-3, $"cell {i}: {forecast[i]} vs {upwind[i]}");
    }

    [Fact]
    public void Successive_minutes_look_alike_while_an_hour_apart_the_rain_has_changed()
    {
        var now = WetCells(Observed);
        var nextMinute = WetCells(Observed.AddMinutes(1));
        var anHourLater = WetCells(Observed.AddMinutes(60));

        // The upper bound matters too: a field that stood still would overlap by 1 and fail.
        Assert.InRange(Overlap(now, nextMinute), 0.8, 0.995);
        Assert.InRange(Overlap(now, anHourLater), 0, 0.4);
    }

    [Fact]
    public void A_point_reads_the_same_as_the_grid_cell_around_it()
    {
        var grid = KansaiGrid();
        var values = new float[grid.Columns * grid.Rows];
        _field.RenderObservation(PlaneRaster.Of(grid), Observed, values);

        // Cells near the edges of the grid too: features just outside the box must still be found.
        foreach (var (row, column) in new[] { (0, 0), (grid.Rows - 1, grid.Columns - 1), (grid.Rows / 2, grid.Columns / 3), (5, grid.Columns - 3) })
            Assert.Equal(values[row * grid.Columns + column],
                (float)_field.IntensityMmPerHour(grid.CellCentreLatitude(row), grid.CellCentreLongitude(column), Observed), 3);
    }

    private HashSet<int> WetCells(DateTime utc)
    {
        var grid = KansaiGrid();
        var values = new float[grid.Columns * grid.Rows];
        _field.RenderObservation(PlaneRaster.Of(grid), utc, values);
        return Enumerable.Range(0, values.Length).Where(i => values[i] >= 1).ToHashSet();
    }

    /// <summary>
    /// Shared cells divided by the cells in either set: {1,2,3} and {2,3,4} give 2/4 = 0.5. Two
    /// empty sets give NaN, which the range checks reject.
    /// </summary>
    private static double Overlap(HashSet<int> a, HashSet<int> b) => a.Intersect(b).Count() / (double)a.Union(b).Count();

    private static ClusterGrid KansaiGrid() =>
        new(DefaultRadars.KansaiClusterId, DefaultRadars.All.Where(r => r.ClusterId == DefaultRadars.KansaiClusterId).ToArray(), Magnification.Same, new RainSettings());
}
