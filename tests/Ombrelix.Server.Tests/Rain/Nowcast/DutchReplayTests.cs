using Ombrelix.Server.Rain.Nowcast;
using Xunit.Abstractions;

namespace Ombrelix.Server.Tests.Rain.Nowcast;

/// <summary>
/// Forecasts replayed on a few base frames of the Dutch composite, scored over its whole grid against the frames
/// that followed: each estimator's forecast beats holding the last frame by at least 0.15 CSI at 1 mm/h and
/// 0.05 at 5 mm/h at every lead of 10, 20 and 30 minutes.
/// </summary>
public class DutchReplayTests(ITestOutputHelper output)
{
    private static readonly int[] BaseFrames = [20, 45, 70];
    private static readonly Lazy<IReadOnlyList<float[]>> Frames = new(LoadNeeded);

    /// <summary>Only the frames the base frames use (two before, six after); the others stay null.</summary>
    private static IReadOnlyList<float[]> LoadNeeded()
    {
        var files = KnmiFrames.Files();
        Assert.True(files.Length >= 90, $"{files.Length} files in {KnmiFrames.Folder}");
        var frames = new float[files.Length][];
        foreach (int k in BaseFrames)
            for (int f = k - 2; f <= k + 6; f++)
                frames[f] ??= KnmiFrames.Load(files[f]);
        return frames;
    }

    [Theory]
    [MemberData(nameof(MotionEstimatorTests.Estimators), MemberType = typeof(MotionEstimatorTests))]
    public void The_forecast_beats_persistence_at_every_lead_and_threshold(string estimator)
    {
        var nowcaster = new Nowcaster(KnmiFrames.Columns, KnmiFrames.Rows, 1.0, MotionEstimatorTests.Create(estimator, KnmiFrames.Columns, KnmiFrames.Rows));

        var scores = NowcastReplay.Run(Frames.Value, nowcaster, KnmiFrames.MinutesBetween, baseFrames: BaseFrames);

        output.WriteLine(scores.Table(estimator));
        double[] margins = [0.15, 0.05];
        for (int t = 0; t < scores.Thresholds.Count; t++)
            for (int l = 0; l < scores.LeadMinutes.Count; l++)
                Assert.True(scores.ForecastCsi(t, l) >= scores.PersistenceCsi(t, l) + margins[t],
                    $"{scores.Thresholds[t]} mm/h at +{scores.LeadMinutes[l]} min:\n{scores.Table(estimator)}");
    }

    [Fact]
    public void A_frame_rebuilt_along_the_motion_beats_holding_the_frame_before()
    {
        var nowcaster = new Nowcaster(KnmiFrames.Columns, KnmiFrames.Rows, 1.0);
        var scores = new ForecastVerification([1f, 5f], [KnmiFrames.MinutesBetween]);

        // Frame k + 1 rebuilt from frames k and k + 2, ten minutes apart, with the motion of k − 2, k, k + 2.
        NowcastReplay.RunBetween(Frames.Value, nowcaster, KnmiFrames.MinutesBetween, scores, BaseFrames.Select(k => k + 1));

        output.WriteLine(scores.Table("rebuilt"));
        Assert.True(scores.ForecastCsi(0, 0) >= scores.PersistenceCsi(0, 0) + 0.2, scores.Table("rebuilt"));
        Assert.True(scores.ForecastCsi(1, 0) >= scores.PersistenceCsi(1, 0) + 0.2, scores.Table("rebuilt"));
    }
}
