using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;
using Ombrelix.Client.Tests.Net.Support;

namespace Ombrelix.Client.Tests.Cloud.Support;

/// <summary>
/// A loopback HTTP host that answers each request with the reply registered for the longest matching start of
/// its path and query, as a misbehaving server would (bodies of any length, any status); 404 otherwise.
/// </summary>
public sealed class CannedServer : LoopbackHost
{
    private readonly ConcurrentDictionary<string, (int Status, byte[] Body, string Type)> _replies = new(StringComparer.Ordinal);

    public ConcurrentQueue<string> Requested { get; } = new();

    /// <summary>Bytes go out as application/octet-stream unless <paramref name="contentType"/> says otherwise.</summary>
    public void Reply(string pathAndQueryStart, byte[] body, int status = 200, string contentType = "application/octet-stream")
        => _replies[pathAndQueryStart] = (status, body, contentType);

    /// <summary>Text goes out as JSON, as the web and rain APIs send it, unless <paramref name="contentType"/> says otherwise.</summary>
    public void Reply(string pathAndQueryStart, string body, int status = 200, string contentType = "application/json; charset=utf-8")
        => Reply(pathAndQueryStart, Encoding.UTF8.GetBytes(body), status, contentType);

    protected override async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII);
            var requestLine = await reader.ReadLineAsync();
            if (requestLine is null) return;
            while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
            var target = requestLine.Split(' ')[1];
            Requested.Enqueue(target);
            var match = _replies.Keys.Where(k => target.StartsWith(k, StringComparison.Ordinal)).MaxBy(k => k.Length);
            var (status, body, type) = match is null ? (404, Array.Empty<byte>(), "application/octet-stream") : _replies[match];
            var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} X\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(head);
            await stream.WriteAsync(body);
        }
    }
}
