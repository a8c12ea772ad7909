using System.Buffers;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using MimeKit;
using SmtpServer;
using SmtpServer.Authentication;
using SmtpServer.Protocol;
using SmtpServer.Storage;

namespace Ombrelix.Server.Tests.Support;

/// <summary>
/// A real SMTP server on a loopback port that keeps what it receives. It can demand a user and password and
/// refuse the first messages with a temporary failure, as a relay that is having trouble does.
/// </summary>
public sealed class SmtpSink : IAsyncDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _running;
    private readonly ConcurrentQueue<MimeMessage> _received = new();
    private int _refuse;

    public SmtpSink(string? user = null, string? password = null)
    {
        Port = FreePort();
        var options = new SmtpServerOptionsBuilder()
            .ServerName("localhost")
            .Endpoint(e => e.Endpoint(new IPEndPoint(IPAddress.Loopback, Port))
                .AuthenticationRequired(user is not null)
                .AllowUnsecureAuthentication(user is not null))
            .Build();
        var services = new SmtpServer.ComponentModel.ServiceProvider();
        services.Add(new Store(this));
        if (user is not null)
            services.Add(new DelegatingUserAuthenticator((u, p) => u == user && p == password));
        _running = new SmtpServer.SmtpServer(options, services).StartAsync(_stop.Token);
    }

    public int Port { get; }

    public IReadOnlyList<MimeMessage> Received => _received.ToArray();

    /// <summary>The next <paramref name="count"/> messages are answered "451 try again later".</summary>
    public void RefuseNext(int count) => Volatile.Write(ref _refuse, count);

    /// <summary>Settings that send the server's mail here.</summary>
    public Dictionary<string, string?> Settings(string? user = null, string? password = null) => new()
    {
        ["Smtp:Host"] = "127.0.0.1",
        ["Smtp:Port"] = Port.ToString(),
        ["Smtp:From"] = "Ombrelix alerts <alerts@rain.example.org>",
        ["Smtp:User"] = user,
        ["Smtp:Password"] = password,
    };

    /// <summary>Waits until at least <paramref name="count"/> messages arrived (or 30 s passed) and returns them all.</summary>
    public async Task<IReadOnlyList<MimeMessage>> WaitForAsync(int count)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (_received.Count < count && DateTime.UtcNow < deadline)
            await Task.Delay(20);
        return Received;
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        try { await _running; }
        catch (OperationCanceledException) { }
        _stop.Dispose();
    }

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private sealed class Store(SmtpSink sink) : MessageStore
    {
        public override async Task<SmtpResponse> SaveAsync(ISessionContext context, IMessageTransaction transaction,
            ReadOnlySequence<byte> buffer, CancellationToken cancellationToken)
        {
            if (Interlocked.Decrement(ref sink._refuse) >= 0)
                return new SmtpResponse((SmtpReplyCode)451, "Try again later");
            using var stream = new MemoryStream(buffer.ToArray());
            sink._received.Enqueue(await MimeMessage.LoadAsync(stream, cancellationToken));
            return SmtpResponse.Ok;
        }
    }
}
