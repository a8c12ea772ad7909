using Ombrelix.Server.Rain.Nowcast;

namespace Ombrelix.Server.Tests.Rain.Nowcast;

public class ForecastVerificationTests
{
    [Fact]
    public void Counts_hits_misses_and_false_alarms_per_threshold_over_cells_with_data()
    {
        float nan = float.NaN;
        float[] observed = [0, 2, 6, 6, 0.5f, 3, nan, 8];
        float[] forecast = [2, 2, 1, 9, 0, nan, 9, 8];
        float[] persistence = [0, 0, 0, 0, 0, 0, 0, 0];
        var verification = ForecastVerification.Standard();

        verification.Add(1, observed, forecast, persistence);

        // Six cells have data on both sides. 1 mm/h: four hits (2→2, 6→1, 6→9, 8→8), one false alarm (0→2).
        Assert.Equal(4.0 / 5, verification.ForecastCsi(0, 1), 6);
        // 5 mm/h: two hits (6→9, 8→8), one miss (6→1).
        Assert.Equal(2.0 / 3, verification.ForecastCsi(1, 1), 6);
        Assert.Equal(0, verification.PersistenceCsi(0, 1));
        Assert.True(double.IsNaN(verification.ForecastCsi(0, 0)), "a lead never scored has no score");
        Assert.Contains("| 1 mm/h | 10 / 20 / 30 min | – / 0.000 / – | – / 0.800 / – |", verification.Table());
    }

    [Fact]
    public void A_window_scores_only_its_own_cells()
    {
        // Three columns, two rows; the window is the right two cells of the first row.
        float[] observed = [9, 9, 0, 9, 9, 9];
        float[] forecast = [0, 9, 9, 0, 0, 0];
        var verification = ForecastVerification.Standard();

        verification.Add(0, observed, forecast, observed, 3, new GridWindow(1, 0, 2, 1));

        Assert.Equal(0.5, verification.ForecastCsi(0, 0), 6);
        Assert.Equal(1, verification.PersistenceCsi(0, 0), 6);
        Assert.Throws<ArgumentOutOfRangeException>(() => verification.Add(0, observed, forecast, observed, 3, new GridWindow(2, 0, 2, 1)));
    }
}
