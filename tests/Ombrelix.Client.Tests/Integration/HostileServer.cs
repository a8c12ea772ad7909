using System.IO.Compression;
using System.Net.Sockets;
using System.Text;
using Ombrelix.Client.Tests.Net.Support;

namespace Ombrelix.Client.Tests.Integration;

/// <summary>
/// A loopback HTTP server in front of the reference server: each request goes on to it unchanged, unless the
/// case switched on matches its path and query, in which case the case answers as a broken or hostile server
/// would (a lying length, an endless body, a compression bomb, the wrong content). Raw sockets, so that the
/// reply can be anything at all.
/// </summary>
public sealed class HostileServer(Uri upstream) : LoopbackHost
{
    private static readonly HttpClient Upstream = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false, AutomaticDecompression = System.Net.DecompressionMethods.None });

    /// <summary>A broken answer for the requests whose path and query start with <see cref="Target"/> (and name <see cref="Cluster"/>, when given).</summary>
    public sealed record Case(string Name, string Target, Func<Stream, CancellationToken, Task> Answer, string? Cluster = null)
    {
        public bool Matches(string target)
            => target.StartsWith(Target, StringComparison.Ordinal) && (Cluster is null || target.Contains("clusterId=" + Cluster + "&", StringComparison.Ordinal));

        public override string ToString() => Name;
    }

    /// <summary>The case now answering; null passes everything on.</summary>
    public volatile Case? Current;

    /// <summary>Requests the current case answered.</summary>
    public int Answered;

    protected override async Task ServeAsync(TcpClient client)
    {
        using (client)
        using (var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(60)))
        {
            try
            {
                var stream = client.GetStream();
                var (method, target, headers, body) = await ReadRequestAsync(stream, cancel.Token);
                if (Current is { } c && c.Matches(target))
                {
                    Interlocked.Increment(ref Answered);
                    await c.Answer(stream, cancel.Token);
                    return;
                }
                await ForwardAsync(stream, method, target, headers, body, cancel.Token);
            }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away (it refused the reply) or the test ended.
            }
        }
    }

    private static async Task<(string, string, List<(string, string)>, byte[])> ReadRequestAsync(NetworkStream stream, CancellationToken token)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 4 || head[^1] != '\n' || head[^2] != '\r' || head[^3] != '\n' || head[^4] != '\r')
        {
            if (await stream.ReadAsync(one, token) == 0) throw new IOException("closed");
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var parts = lines[0].Split(' ');
        var headers = lines.Skip(1).Select(l => (l[..l.IndexOf(':')].Trim(), l[(l.IndexOf(':') + 1)..].Trim())).ToList();
        var length = headers.Where(h => h.Item1.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Select(h => int.Parse(h.Item2)).FirstOrDefault();
        var body = new byte[length];
        await stream.ReadExactlyAsync(body, token);
        return (parts[0], parts[1], headers, body);
    }

    private async Task ForwardAsync(Stream stream, string method, string target, List<(string, string)> headers, byte[] body, CancellationToken token)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), new Uri(upstream, target));
        if (body.Length > 0 || method is "POST" or "PUT") request.Content = new ByteArrayContent(body);
        foreach (var (name, value) in headers)
        {
            if (name.Equals("Host", StringComparison.OrdinalIgnoreCase) || name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)) continue;
            if (!request.Headers.TryAddWithoutValidation(name, value)) request.Content?.Headers.TryAddWithoutValidation(name, value);
        }
        using var reply = await Upstream.SendAsync(request, token);
        var data = await reply.Content.ReadAsByteArrayAsync(token);
        var text = new StringBuilder($"HTTP/1.1 {(int)reply.StatusCode} {reply.ReasonPhrase}\r\n");
        foreach (var h in reply.Headers.Concat(reply.Content.Headers))
        {
            if (h.Key is "Content-Length" or "Transfer-Encoding" or "Connection") continue;
            foreach (var v in h.Value) text.Append(h.Key).Append(": ").Append(v).Append("\r\n");
        }
        text.Append($"Content-Length: {data.Length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(text.ToString()), token);
        await stream.WriteAsync(data, token);
    }

    // ---- answers ----

    public static Func<Stream, CancellationToken, Task> Text(string contentType, string body, int status = 200)
        => (s, t) => Bytes(s, $"HTTP/1.1 {status} X\r\nContent-Type: {contentType}\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n" + body, t);

    /// <summary>A JSON body produced piece by piece (it may be tens of megabytes), sent chunked.</summary>
    public static Func<Stream, CancellationToken, Task> JsonStream(Func<IEnumerable<string>> pieces) => async (s, t) =>
    {
        await Bytes(s, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n", t);
        var buffer = new StringBuilder();
        foreach (var piece in pieces())
        {
            buffer.Append(piece);
            if (buffer.Length < 64 * 1024) continue;
            await Chunk(s, Encoding.UTF8.GetBytes(buffer.ToString()), t);
            buffer.Clear();
        }
        if (buffer.Length > 0) await Chunk(s, Encoding.UTF8.GetBytes(buffer.ToString()), t);
        await Bytes(s, "0\r\n\r\n", t);
    };

    /// <summary>Zero bytes sent chunked until <paramref name="total"/> bytes or until the client goes away.</summary>
    public static Func<Stream, CancellationToken, Task> Endless(long total) => async (s, t) =>
    {
        await Bytes(s, "HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n", t);
        var zeros = new byte[256 * 1024];
        for (long sent = 0; sent < total; sent += zeros.Length) await Chunk(s, zeros, t);
        await Bytes(s, "0\r\n\r\n", t);
    };

    /// <summary>
    /// A compression bomb: zeros compressed on the fly, <paramref name="wireBytes"/> of compressed data at most
    /// (a megabyte of gzip holds about a gigabyte of zeros), sent until the client goes away.
    /// </summary>
    public static Func<Stream, CancellationToken, Task> Bomb(string encoding, string contentType, long wireBytes) => async (s, t) =>
    {
        await Bytes(s, $"HTTP/1.1 200 OK\r\nContent-Type: {contentType}\r\nContent-Encoding: {encoding}\r\nConnection: close\r\n\r\n", t);
        var counted = new CountingStream(s, wireBytes);
        await using var zip = encoding == "gzip"
            ? (Stream)new GZipStream(counted, CompressionLevel.SmallestSize, leaveOpen: true)
            : new ZLibStream(counted, CompressionLevel.SmallestSize, leaveOpen: true);
        var zeros = new byte[1024 * 1024];
        while (!counted.Full) await zip.WriteAsync(zeros, t);
    };

    /// <summary>Declares <paramref name="declared"/> bytes, sends ten and closes.</summary>
    public static Func<Stream, CancellationToken, Task> Promise(long declared)
        => async (s, t) => await Bytes(s, $"HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\nContent-Length: {declared}\r\nConnection: close\r\n\r\n0123456789", t);

    private static async Task Chunk(Stream s, byte[] data, CancellationToken t)
    {
        await Bytes(s, data.Length.ToString("X") + "\r\n", t);
        await s.WriteAsync(data, t);
        await Bytes(s, "\r\n", t);
    }

    private static Task Bytes(Stream s, string text, CancellationToken t) => s.WriteAsync(Encoding.UTF8.GetBytes(text), t).AsTask();

    private sealed class CountingStream(Stream inner, long limit) : Stream
    {
        private long _written;
        public bool Full => _written >= limit;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _written;
        public override long Position { get => _written; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer, offset, count).GetAwaiter().GetResult();

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            _written += buffer.Length;
            await inner.WriteAsync(buffer, cancellationToken);
        }

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
            => WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();
    }
}
