/*
 * Checks content negotiation for grid replies by fetching one grid twice from the same server,
 * first without naming an encoding and then with the encoding under test. The first body is the
 * reference; the second must equal it, after decompression where a coding was applied.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using Xunit.Abstractions;

namespace Ombrelix.Server.Tests.Rain.Sources;

/// <summary>Grid replies compressed for a client that asks.</summary>
public sealed class GridCompressionTests(RainServers servers, ITestOutputHelper output) : IClassFixture<RainServers>
{
    private const string Grid = "talvek/data?dateTime=20250714060000&clusterId=kansai&magnification=TWICE";

    [Theory]
    [InlineData("br")]
    [InlineData("gzip")]
    [InlineData("identity")]
    public async Task A_grid_is_compressed_as_asked_and_decompresses_to_the_same_records(string encoding)
    {
        using var plain = RainServers.Client(servers.First);
        var records = await plain.GetByteArrayAsync(Grid);

        using var client = RainServers.Client(servers.First);
        using var request = new HttpRequestMessage(HttpMethod.Get, Grid);
        request.Headers.AcceptEncoding.Add(new StringWithQualityHeaderValue(encoding));
        using var reply = await client.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        // Expected for identity as well, since a cache must keep the variants apart even when the
        // stored reply is uncompressed.
        Assert.Contains("Accept-Encoding", reply.Headers.Vary);
        var body = await reply.Content.ReadAsByteArrayAsync();
        output.WriteLine($"{encoding}: {body.Length} bytes of {records.Length}");

        // An unencoded body is compared directly. Returning here also skips the size check, which
        // a body of full length would fail.
        if (encoding == "identity")
        {
            Assert.Empty(reply.Content.Headers.ContentEncoding);
            Assert.Equal(records, body);
            return;
        }
        // Exactly one coding must be declared, so a single decompression pass restores the
        // records.
        Assert.Equal(encoding, Assert.Single(reply.Content.Headers.ContentEncoding));
        using Stream inflate = encoding == "br" ? new BrotliStream(new MemoryStream(body), CompressionMode.Decompress) : new GZipStream(new MemoryStream(body), CompressionMode.Decompress);
        using var decoded = new MemoryStream();
        await inflate.CopyToAsync(decoded);
        Assert.Equal(records, decoded.ToArray());
        // The records repeat their row and count up their columns: well under two thirds remain.
        Assert.True(body.Length < records.Length * 0.6, $"{body.Length} bytes compressed of {records.Length}");
    }
}
