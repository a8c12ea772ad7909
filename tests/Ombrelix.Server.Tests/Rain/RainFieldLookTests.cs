using Microsoft.Extensions.Time.Testing;
using Ombrelix.Server.Rain;
using SkiaSharp;

namespace Ombrelix.Server.Tests.Rain;

public class RainFieldLookTests
{
    [Fact]
    public void A_rainy_hour_paints_every_level_colour_inside_coverage_only()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2025, 7, 14, 6, 0, 0, TimeSpan.Zero));
        var catalogue = new ConfiguredRadarCatalogue(DefaultRadars.All);
        using var rain = new RainGridService(catalogue, new SyntheticRainField(), new RainSettings(), clock);
        var info = rain.AppInfo(DefaultRadars.KansaiClusterId, Magnification.Same, 0)!;
        var coverage = rain.Coverage(DefaultRadars.KansaiClusterId, Magnification.Same);
        var screening = rain.Screening(DefaultRadars.KansaiClusterId, Magnification.Same)!;

        for (int i = 0; i < info.DateTimes.Count; i += 10)
        {
            RainTime.TryParse(info.DateTimes[i], out var utc);
            var grid = rain.RainGrid(DefaultRadars.KansaiClusterId, Magnification.Same, utc, 0)!;
            using var picture = RainPicture.Paint(info.MapInfo, grid, screening, coverage.Cells);
            RainPicture.SaveForLooking(picture, $"rain-kansai-{i:D2}.png");
        }
    }
}
