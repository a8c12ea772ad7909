namespace Ombrelix.Desktop.Platform;

/// <summary>
/// How long the host may wait before the next frame. While anything moves (the picture changed, input came, work
/// is posted or running in the background, a request is on the wire) frames come at the target rate. Once the
/// picture stayed the same for <see cref="QuietFramesBeforeRest"/> frames with nothing pending, the host rests:
/// up to <see cref="RestInterval"/> (0.3 s) between frames, never past the next delayed call or timed routine wait, nor
/// past the next whole minute of the clock (the screens show the time to the minute). Input ends a rest at once
/// (the host waits on the window's events). The rest interval stays below the engine's largest frame step, so
/// that time summed from frame steps (timers in updates) loses nothing.
/// </summary>
public sealed class RestPacing
{
    private int _quietFrames;

    public int QuietFramesBeforeRest { get; init; } = 8;

    public TimeSpan RestInterval { get; init; } = TimeSpan.FromSeconds(0.3);

    public bool Resting { get; private set; }

    /// <summary>
    /// The wait before the next frame, given what the frame just run saw: null for the target rate, else a longer
    /// rest. <paramref name="untilDue"/> is the time until the engine's next due call or wait (null: none).
    /// </summary>
    public TimeSpan? Next(bool pictureChanged, bool busy, TimeSpan? untilDue, TimeSpan untilNextMinute, TimeSpan frameInterval)
    {
        if (pictureChanged || busy) _quietFrames = 0;
        else if (_quietFrames < QuietFramesBeforeRest) _quietFrames++;
        Resting = false;
        if (_quietFrames < QuietFramesBeforeRest) return null;
        var wait = RestInterval;
        if (untilDue is { } due && due < wait) wait = due;
        if (untilNextMinute < wait) wait = untilNextMinute;
        if (wait <= frameInterval) return null;
        Resting = true;
        return wait;
    }
}
