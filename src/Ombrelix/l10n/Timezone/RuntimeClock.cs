using NodaTime;
using Ombrelix.Engine;

namespace Ombrelix.Model.Timezone;

/// <summary>The runtime's clock as a NodaTime clock, so zone offsets follow the fake clock in tests.</summary>
public sealed class RuntimeClock(TimeProvider provider) : IClock
{
    /// <summary>The current runtime's clock, or the default clock before a runtime exists.</summary>
    public static RuntimeClock Current => new(EngineRuntime.HasCurrent ? EngineRuntime.Current.Clock.Provider : EngineRuntime.DefaultClock);

    public Instant GetCurrentInstant() => Instant.FromDateTimeOffset(provider.GetUtcNow());
}
