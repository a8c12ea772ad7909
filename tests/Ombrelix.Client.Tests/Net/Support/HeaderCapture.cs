using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ombrelix.Client.Tests.Net.Support;

/// <summary>
/// A bare HTTP host on loopback that records the headers it receives and answers 200 "ok", or a redirect to
/// <see cref="RedirectTo"/> when that is set. It stands for hosts other than the reference server.
/// </summary>
public sealed class HeaderCapture : LoopbackHost
{
    public string? RedirectTo { get; set; }

    /// <summary>When set, the whole reply (status line, headers and body) sent to every request.</summary>
    public string? Reply { get; set; }

    /// <summary>The header blocks received, one per request, names in lower case.</summary>
    public ConcurrentQueue<Dictionary<string, string>> Requests { get; } = new();

    /// <summary>An address on which nothing listens.</summary>
    public static string RefusingAddress()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}";
    }

    protected override async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII);
            var headers = new Dictionary<string, string>(StringComparer.Ordinal);
            var requestLine = await reader.ReadLineAsync();
            if (requestLine is null) return;
            string? line;
            while (!string.IsNullOrEmpty(line = await reader.ReadLineAsync()))
            {
                var colon = line.IndexOf(':');
                if (colon > 0) headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
            }
            Requests.Enqueue(headers);
            var reply = Reply ?? (RedirectTo is { } target
                ? $"HTTP/1.1 302 Found\r\nLocation: {target}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"
                : "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok");
            var bytes = Encoding.UTF8.GetBytes(reply);
            await stream.WriteAsync(bytes);
        }
    }
}
