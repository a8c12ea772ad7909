using Core;
using Core.Config;
using Microsoft.Extensions.Time.Testing;
using Net;
using Notification.View;
using PopupController.View;
using Ombrelix.Engine;
using Ombrelix.TestSupport;

namespace Ombrelix.Client.Tests.Net.Support;

/// <summary>
/// A fresh engine runtime on a fake clock, configured with the given rain and web API addresses, and the
/// a session of its own. Replies arrive through the main-thread queue, so waiting means ticking.
/// </summary>
public sealed class EngineHarness : IDisposable
{
    private readonly TestRuntime _runtime = new(new DateTimeOffset(2024, 6, 1, 3, 0, 0, TimeSpan.Zero));

    public EngineHarness(string apiBaseAddress, string? token = null)
    {
        // Reading the configuration loads this runtime's record, which the overrides then rewrite.
        _ = ConfigProvider.ApiConfig;
        ConfigProvider.ApplyOverrides(new EndpointOverrides(RainApi: apiBaseAddress, WebApi: apiBaseAddress));
        CurrentUserData.token = token;
        Runtime.Tick();
    }

    public FakeTimeProvider Time => _runtime.Clock;

    public EngineRuntime Runtime => _runtime.Runtime;

    public string Api => ConfigProvider.ApiConfig.WebApiDomain;

    /// <summary>
    /// Ticks frames until <paramref name="done"/> holds. Without <paramref name="advanceSeconds"/> the clock stands and
    /// the frames wait for the server's reply; with it each frame moves the fake clock by that much, the first minute
    /// of fake time at full speed (a time-out to come costs frames, not real seconds). Fails after 20 real seconds.
    /// </summary>
    public void RunUntil(Func<bool> done, string what, double advanceSeconds = 0)
        => _runtime.TickUntil(done, what, step: advanceSeconds, fakeBudget: advanceSeconds > 0 ? 60 : null, realSeconds: 20);

    /// <summary>Advances the fake clock frame by frame.</summary>
    public void Advance(double seconds, double frame = 0.1) => _runtime.Advance(seconds, frame);

    public static T Add<T>(string name = "") where T : Component, new()
        => new GameObject(name.Length > 0 ? name : typeof(T).Name).AddComponent<T>();

    public void Dispose() { }
}
