using Microsoft.Extensions.Time.Testing;
using Ombrelix.Engine;

namespace Ombrelix.Client.Tests;

/// <summary>
/// The shared base of the client's tests that need no screen: a fresh runtime on a fake clock, whose session
/// (<see cref="Core.ClientSession"/>) holds the user, the connection flags and the rest of the client's state for
/// this test alone. Tests that build screens make their own runtime through a fixture.
/// </summary>
public abstract class ClientTest : IDisposable
{
    protected ClientTest() => Runtime = EngineRuntime.Create(new FakeTimeProvider(new DateTimeOffset(2026, 6, 1, 0, 0, 0, TimeSpan.Zero)));

    protected EngineRuntime Runtime { get; }

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
