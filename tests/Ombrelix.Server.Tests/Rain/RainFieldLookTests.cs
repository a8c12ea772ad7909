/*
 * Builds a rain service on a synthetic field with a clock set to a fixed instant, then walks every
 * 20th published time of the Kansai cluster. Each grid's decoded records must lie on cells the
 * coverage map marks as observed, and the grid is then painted for people to inspect.
 */
using Microsoft.Extensions.Time.Testing;
using Ombrelix.Server.Rain;

namespace Ombrelix.Server.Tests.Rain;

public class RainFieldLookTests
{
    [Fact]
    public void Rain_falls_only_in_cells_a_radar_sees()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2025, 7, 14, 6, 0, 0, TimeSpan.Zero));
        var catalogue = new ConfiguredRadarCatalogue(DefaultRadars.All);
        using var rain = new RainGridService(catalogue, new SyntheticRainField(), new RainSettings(), clock);
        var info = rain.AppInfo(DefaultRadars.KansaiClusterId, Magnification.Same, 0)!;
        var coverage = rain.Coverage(DefaultRadars.KansaiClusterId, Magnification.Same);
        var screening = rain.Screening(DefaultRadars.KansaiClusterId, Magnification.Same)!;

        for (int i = 0; i < info.DateTimes.Count; i += 20)
        {
            RainTime.TryParse(info.DateTimes[i], out var utc);
            var grid = rain.RainGrid(DefaultRadars.KansaiClusterId, Magnification.Same, utc, 0)!;
            // Coverage is one flat array in row order, so with 100 columns row 2, column 3 is
            // index 203.
            Assert.All(GridRecords.Decode(grid), r => Assert.Equal(CoverageMap.Observed, coverage.Cells[r.Row * coverage.Grid.Columns + r.Column]));
            using var picture = RainPicture.Paint(info.MapInfo, grid, screening, coverage.Cells);
            RainPicture.SaveForLooking(picture, $"rain-kansai-{i:D2}.png");
        }
    }
}
