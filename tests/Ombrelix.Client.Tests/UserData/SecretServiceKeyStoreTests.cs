/*
 * Checks how the Secret Service key store behaves when the session bus stays silent and when no
 * bus address is given. GetKey has to return null in both cases; the difference lies in the task
 * from PrepareAsync, which stays open until the store's own time-out in the first case and is
 * already complete in the second.
 */
using System.Net.Sockets;
using Core.Security;
using Ombrelix.Engine;

namespace Ombrelix.Client.Tests.UserData;

[Collection(ProcessWide.Name)]
public class SecretServiceKeyStoreTests
{
    [Fact]
    public async Task A_keyring_that_never_answers_is_asked_off_the_caller_thread_and_given_up_after_the_time_out()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        var socketPath = Path.Combine(folder.Path, "bus");
        // A session bus that takes the connection and then says nothing.
        using var silentBus = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        silentBus.Bind(new UnixDomainSocketEndPoint(socketPath));
        // Nothing calls Accept: the kernel completes the connection from the listen backlog, so
        // the client connects and then gets no reply.
        silentBus.Listen();
        using var log = new LogLines();
        var store = new SecretServiceKeyStore("unix:path=" + socketPath, TimeSpan.FromMilliseconds(300));

        Assert.Null(store.GetKey(create: true)); // answers with what it has instead of waiting for the bus
        var lookup = store.PrepareAsync();
        Assert.False(lookup.IsCompleted);
        // Callers that ask while the lookup is pending share its one task.
        Assert.Same(lookup, store.PrepareAsync());

        // The 20 seconds only bound a hang; the store's 300 ms time-out should complete the task,
        // and without a fault, which the await would rethrow.
        await lookup.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Null(store.GetKey(create: true));
        Assert.Contains(log.Messages(LogLevel.Warning), l => l.Contains("keyring did not answer in time"));
    }

    [Fact]
    public void Without_a_session_bus_there_is_nothing_to_wait_for()
    {
        var store = new SecretServiceKeyStore("", TimeSpan.FromMilliseconds(300));

        Assert.True(store.PrepareAsync().IsCompleted);
        Assert.Null(store.GetKey(create: true));
    }
}
