/*
 * Forwards every property to the FrameClock of EngineRuntime.Current, looked up again on each
 * access, so values follow whichever runtime is current and nothing is cached here.
 */
namespace Ombrelix.Engine;

/// <summary>Static access to the running engine's frame clock.</summary>
public static class Time
{
    private static FrameClock Clock => EngineRuntime.Current.Clock;

    public static float deltaTime => Clock.DeltaTime;
    public static float time => Clock.Time;
    public static int frameCount => Clock.FrameCount;
    public static float realtimeSinceStartup => Clock.RealtimeSinceStartup;
    public static DateTime UtcNow => Clock.UtcNow;

    public static int targetFrameRate
    {
        get => Clock.TargetFrameRate;
        set => Clock.TargetFrameRate = value;
    }
}
