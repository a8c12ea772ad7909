using Ombrelix.Desktop.Platform;

namespace Ombrelix.Desktop.Tests;

public class RestPacingTests
{
    private static readonly TimeSpan Frame = TimeSpan.FromSeconds(1.0 / 15);
    private static readonly TimeSpan FarMinute = TimeSpan.FromSeconds(40);

    private static RestPacing Quiet()
    {
        var pacing = new RestPacing();
        for (var i = 1; i < pacing.QuietFramesBeforeRest; i++) Assert.Null(pacing.Next(false, false, null, FarMinute, Frame));
        return pacing;
    }

    [Fact]
    public void Rests_only_after_quiet_frames_and_wakes_at_the_next_change()
    {
        var pacing = new RestPacing();
        Assert.Null(pacing.Next(true, false, null, FarMinute, Frame));
        for (var i = 1; i < pacing.QuietFramesBeforeRest; i++) Assert.Null(pacing.Next(false, false, null, FarMinute, Frame));
        Assert.Equal(pacing.RestInterval, pacing.Next(false, false, null, FarMinute, Frame));
        Assert.True(pacing.Resting);

        // Input or pending work, or a changed picture: the target rate at once, and quiet frames again before a rest.
        Assert.Null(pacing.Next(false, true, null, FarMinute, Frame));
        Assert.False(pacing.Resting);
        Assert.Null(pacing.Next(false, false, null, FarMinute, Frame));
        Assert.Null(Quiet().Next(true, false, null, FarMinute, Frame));
    }

    [Theory]
    [InlineData(10.0, 40.0, 300)]   // nothing due soon: the rest interval
    [InlineData(0.12, 40.0, 120)]   // a delayed call or timed wait sooner
    [InlineData(10.0, 0.2, 200)]    // the next minute of the clock sooner
    [InlineData(0.03, 40.0, -1)]    // due within a frame: the target rate
    [InlineData(0.0, 40.0, -1)]     // a routine that needs every frame
    public void Never_sleeps_past_what_is_due(double untilDue, double untilMinute, int expectedMs)
    {
        var wait = Quiet().Next(false, false, TimeSpan.FromSeconds(untilDue), TimeSpan.FromSeconds(untilMinute), Frame);
        Assert.Equal(expectedMs < 0 ? null : TimeSpan.FromMilliseconds(expectedMs), wait);
    }

    [Fact]
    public void A_rest_is_shorter_than_the_engines_largest_frame_step_so_summed_timers_keep_time()
    {
        Assert.True(new RestPacing().RestInterval.TotalSeconds < new Ombrelix.Engine.FrameClock(TimeProvider.System).MaximumDeltaTime);
    }
}
