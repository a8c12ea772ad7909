/*
 * Pins the Cache-Control and ETag headers of grid replies over HTTP, for replies that may be kept
 * and for those that must not be. The theory fetches a path in three codings and repeats each
 * request with the tag it received to get a 304. Its cases share two running servers, while the
 * no-store test starts its own because it adds faults to the server's state. Both tests send
 * through Get, which sets one coding and at most one tag.
 */
using System.Net;
using System.Net.Http.Headers;
using Microsoft.Extensions.DependencyInjection;
using Ombrelix.Server.Faults;

namespace Ombrelix.Server.Tests.Rain;

/// <summary>What lets an HTTP cache in front of the server keep grids: their lifetimes and entity tags. The clock stands at 06:00:30.</summary>
public sealed class GridCachingHeaderTests(RainServers servers) : IClassFixture<RainServers>
{
    /// <summary>
    /// Observations get 31,536,000 seconds, which is 365 days; 05:10 is 50 minutes before the
    /// reference and is kept as long as 06:00. Screening gets 86,400 seconds, one day.
    /// </summary>
    public static TheoryData<string, string> Lifetimes => new()
    {
        { "talvek/data?dateTime=20250714060000&clusterId=kansai&magnification=SAME", "public, max-age=31536000, immutable" },
        { "talvek/data?dateTime=20250714051000&clusterId=tokyo&magnification=TWICE", "public, max-age=31536000, immutable" },
        // A forecast lasts until the next observation, at 06:01.
        { "talvek/data?dateTime=20250714062000&clusterId=kansai&magnification=SAME", "public, max-age=30" },
        { "talvek/data/screening?clusterId=kansai&magnification=TWICE", "public, max-age=86400" },
    };

    [Theory]
    [MemberData(nameof(Lifetimes))]
    public async Task A_grid_says_how_long_it_lasts_and_answers_304_to_its_entity_tag_in_each_coding(string path, string cacheControl)
    {
        using var client = RainServers.Client(servers.First);
        var tags = new HashSet<string>();
        foreach (var coding in new[] { "identity", "gzip", "br" })
        {
            using var first = await Get(client, path, coding, null);
            Assert.Equal(HttpStatusCode.OK, first.StatusCode);
            Assert.Equal(cacheControl, first.Headers.CacheControl!.ToString());
            var tag = first.Headers.ETag!;
            // A strong tag stands for one exact sequence of bytes, so the compressed and plain
            // forms of a grid can't share one.
            Assert.False(tag.IsWeak);
            Assert.True(tags.Add(tag.Tag), "each coding has its own tag");

            using var again = await Get(client, path, coding, tag);
            Assert.Equal(HttpStatusCode.NotModified, again.StatusCode);
            Assert.Empty(await again.Content.ReadAsByteArrayAsync());
            Assert.Equal(tag, again.Headers.ETag);
        }
        // The same grid from another process carries the same tag.
        using var other = await Get(RainServers.Client(servers.Second), path, "gzip", null);
        // Both sides ask for gzip, since a tag from another coding would differ even for the same
        // grid.
        using var mine = await Get(client, path, "gzip", null);
        Assert.Equal(mine.Headers.ETag, other.Headers.ETag);
    }

    [Fact]
    public async Task Replies_that_cannot_be_kept_say_no_store()
    {
        await using var server = await RainServers.StartAsync();
        using var client = RainServers.Client(server);
        var faults = server.Services.GetRequiredService<FaultState>();
        const string Grid = "talvek/data?dateTime=20250714060000&clusterId={0}&magnification=SAME";

        // A time not (or not yet) offered may be offered a moment later.
        await AssertNoStore(client, "talvek/data?dateTime=20250714063100&clusterId=kansai&magnification=SAME", HttpStatusCode.NotFound);

        // Each fault names a cluster of its own, so each request below meets one fault and kansai
        // meets none.
        faults.Add(new Fault(FaultKind.Slow, "/talvek/data", "tokyo", 1, 0));
        faults.Add(new Fault(FaultKind.NotFound, "/talvek/data", "nagoya", 0, 0));
        faults.Add(new Fault(FaultKind.ServerError, "/talvek/data", "saitama", 0, 0));
        faults.Add(new Fault(FaultKind.Stale, null, "fukuoka", 0, 5));
        await AssertNoStore(client, string.Format(Grid, "tokyo"), HttpStatusCode.OK);
        await AssertNoStore(client, string.Format(Grid, "nagoya"), HttpStatusCode.NotFound);
        await AssertNoStore(client, string.Format(Grid, "saitama"), HttpStatusCode.InternalServerError);
        // Under a stale fault the observation at 06:00 is served as a forecast of 05:55.
        await AssertNoStore(client, string.Format(Grid, "fukuoka"), HttpStatusCode.OK);

        // With the faults still in place, a cluster without one keeps its long lifetime, which
        // shows that no-store is not applied to the whole server.
        using var unfaulted = await Get(client, string.Format(Grid, "kansai"), "gzip", null);
        Assert.Equal("public, max-age=31536000, immutable", unfaulted.Headers.CacheControl!.ToString());
    }

    private static async Task AssertNoStore(HttpClient client, string path, HttpStatusCode status)
    {
        using var reply = await Get(client, path, "gzip", null);
        Assert.Equal(status, reply.StatusCode);
        // A missing header gives null here, which fails the assertion with the path in the
        // message; the next line can then read the header without a check.
        Assert.True(reply.Headers.CacheControl?.NoStore, $"{path}: {reply.Headers.CacheControl}");
        Assert.False(reply.Headers.CacheControl!.Public);
    }

    /// <summary>
    /// A request message can be sent only once, so each call builds a new one. A null tag makes the
    /// request unconditional.
    /// </summary>
    private static Task<HttpResponseMessage> Get(HttpClient client, string path, string coding, EntityTagHeaderValue? tag)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.AcceptEncoding.Add(new StringWithQualityHeaderValue(coding));
        if (tag is not null)
            request.Headers.IfNoneMatch.Add(tag);
        return client.SendAsync(request);
    }
}
