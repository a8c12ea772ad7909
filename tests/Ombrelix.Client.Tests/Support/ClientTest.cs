using Core;

namespace Ombrelix.Client.Tests;

/// <summary>
/// The shared base of the client's tests: each test starts and ends with every static of the client as a fresh
/// process has it. Harnesses that start the app anew call <see cref="ResetClient"/> themselves.
/// </summary>
public abstract class ClientTest : IDisposable
{
    protected ClientTest() => ResetClient();

    public static void ResetClient() => ClientState.Reset();

    public virtual void Dispose()
    {
        ResetClient();
        GC.SuppressFinalize(this);
    }
}
