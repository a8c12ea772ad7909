using System.Buffers;
using System.IO.Compression;

namespace Ombrelix.Engine;

/// <summary>A reply that broke a limit of its request; the message says which.</summary>
internal sealed class ReplyRefusedException(string message) : Exception(message);

/// <summary>
/// Reads a reply's body within a cap. The bytes are counted as they come over the wire and again once
/// decompressed; either count past the cap refuses the reply at once. The body grows in small pooled chunks as
/// bytes arrive (a declared length sizes nothing: a header can promise what never comes), and only the finished
/// body is copied into an array of its exact size, so a refused or broken reply leaves no large array behind.
/// </summary>
internal static class ReplyBody
{
    /// <summary>The encodings the app reads, offered in every request's Accept-Encoding.</summary>
    public const string AcceptedEncodings = "gzip, deflate, br";

    private const int ChunkSize = 64 * 1024;

    public static async Task<byte[]> ReadAsync(HttpContent content, long cap, CancellationToken token)
    {
        if (content.Headers.ContentLength is { } declared && declared > cap)
            throw new ReplyRefusedException($"the reply declares {declared} bytes, more than the {cap} allowed");
        var encodings = content.Headers.ContentEncoding.Where(e => !string.Equals(e, "identity", StringComparison.OrdinalIgnoreCase)).ToList();
        if (encodings.Count > 1) throw new ReplyRefusedException($"the reply is encoded more than once ({string.Join(", ", encodings)})");
        await using var raw = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        // Compressed data of a body within the cap is at most a little larger than the body itself.
        await using var wire = new CappedStream(raw, cap + cap / 64 + 1024, "over the wire");
        await using var body = encodings.Count == 0 ? (Stream)wire : Decoder(encodings[0], wire);
        return await CollectAsync(body, cap, token).ConfigureAwait(false);
    }

    /// <summary>Reads <paramref name="source"/> to its end into an array of exactly its length; more than <paramref name="cap"/> bytes refuse it.</summary>
    public static async Task<byte[]> CollectAsync(Stream source, long cap, CancellationToken token)
    {
        var chunks = new List<byte[]>();
        long total = 0;
        try
        {
            while (true)
            {
                var chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
                chunks.Add(chunk);
                var filled = 0;
                while (filled < ChunkSize)
                {
                    int n;
                    try { n = await source.ReadAsync(chunk.AsMemory(filled, ChunkSize - filled), token).ConfigureAwait(false); }
                    catch (InvalidDataException ex) { throw new ReplyRefusedException("the reply's compressed data is damaged: " + ex.Message); }
                    if (n == 0) return Join(chunks, total);
                    filled += n;
                    total += n;
                    if (total > cap) throw new ReplyRefusedException($"the reply is larger than the {cap} bytes allowed");
                }
            }
        }
        finally
        {
            foreach (var chunk in chunks) ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    private static byte[] Join(List<byte[]> chunks, long total)
    {
        if (total == 0) return [];
        var body = GC.AllocateUninitializedArray<byte>(checked((int)total));
        var at = 0;
        foreach (var chunk in chunks)
        {
            var n = (int)Math.Min(ChunkSize, total - at);
            if (n <= 0) break;
            chunk.AsSpan(0, n).CopyTo(body.AsSpan(at));
            at += n;
        }
        return body;
    }

    private static Stream Decoder(string encoding, Stream wire) => encoding.ToLowerInvariant() switch
    {
        "gzip" or "x-gzip" => new GZipStream(wire, CompressionMode.Decompress, leaveOpen: true),
        "deflate" => new ZLibStream(wire, CompressionMode.Decompress, leaveOpen: true),
        "br" => new BrotliStream(wire, CompressionMode.Decompress, leaveOpen: true),
        _ => throw new ReplyRefusedException($"the reply's encoding '{encoding}' is not one the app reads"),
    };

    /// <summary>A read-only stream that refuses to give more than a set number of bytes.</summary>
    private sealed class CappedStream(Stream inner, long cap, string where) : Stream
    {
        private long _read;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _read; set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count) => Count(inner.Read(buffer, offset, count));

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
            => Count(await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false));

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
            => ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        private int Count(int n)
        {
            _read += n;
            if (_read > cap) throw new ReplyRefusedException($"the reply is larger than the {cap} bytes allowed {where}");
            return n;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
