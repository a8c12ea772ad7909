using Core;
using Core.Config;
using Microsoft.Extensions.Time.Testing;
using Net;
using Notification.View;
using PopupController.View;
using Ombrelix.Engine;

namespace Ombrelix.Client.Tests.Net.Support;

/// <summary>
/// A fresh engine runtime on a fake clock, configured with the given rain and web API addresses, and the
/// a session of its own. Replies arrive through the main-thread queue, so waiting means ticking.
/// </summary>
public sealed class EngineHarness : IDisposable
{
    private static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(20);

    public EngineHarness(string apiBaseAddress, string? token = null)
    {
        Time = new FakeTimeProvider(new DateTimeOffset(2024, 6, 1, 3, 0, 0, TimeSpan.Zero));
        Runtime = EngineRuntime.Create(Time);
        // The configuration component outlives runtimes, so the addresses are written into the record it holds.
        _ = ConfigProvider.ApiConfig;
        ConfigProvider.ApplyOverrides(new EndpointOverrides(RainApi: apiBaseAddress, WebApi: apiBaseAddress));
        CurrentUserData.token = token;
        Runtime.Tick();
    }

    public FakeTimeProvider Time { get; }

    public EngineRuntime Runtime { get; }

    public string Api => ConfigProvider.ApiConfig.WebApiDomain;

    /// <summary>
    /// Ticks frames until <paramref name="done"/> holds, moving the fake clock by <paramref name="advanceSeconds"/>
    /// a frame; fails after a generous real-time limit.
    /// </summary>
    public void RunUntil(Func<bool> done, string what, double advanceSeconds = 0)
    {
        var limit = DateTime.UtcNow + WaitLimit;
        while (!done())
        {
            if (DateTime.UtcNow > limit) throw new TimeoutException("Still waiting for " + what);
            Runtime.MainThread.WaitForPosted(TimeSpan.FromMilliseconds(50));
            if (advanceSeconds > 0) Time.Advance(TimeSpan.FromSeconds(advanceSeconds));
            Runtime.Tick();
        }
    }

    /// <summary>Advances the fake clock frame by frame.</summary>
    public void Advance(double seconds, double frame = 0.1)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += frame)
        {
            Time.Advance(TimeSpan.FromSeconds(Math.Min(frame, seconds - t)));
            Runtime.Tick();
        }
    }

    public static T Add<T>(string name = "") where T : Component, new()
        => new GameObject(name.Length > 0 ? name : typeof(T).Name).AddComponent<T>();

    public void Dispose() { }
}
