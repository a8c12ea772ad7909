/*
 * Accepts connections from construction until Dispose and hands each to the subclass on its own
 * task, so a slow one holds up no other.
 */
using System.Net;
using System.Net.Sockets;

namespace Ombrelix.Client.Tests.Net.Support;

/// <summary>A bare HTTP host on a free loopback port; each connection is served by <see cref="ServeAsync"/>.</summary>
public abstract class LoopbackHost : IDisposable
{
    /// <summary>
    /// Port 0 makes the system choose a free port, which BaseAddress reads back after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    protected LoopbackHost()
    {
        _listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    public string BaseAddress => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    protected abstract Task ServeAsync(TcpClient client);

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener throws here, which ends the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
