/*
 * Sends requests through the client's request wrapper to a live in-process server and checks which
 * continuation runs, with what values. Each test builds an EngineHarness first, since that resets
 * the connection state held in statics, and only then sends. Replies are handed over during engine
 * ticks, so a test sends, ticks until its Outcomes recorder has an entry, and then reads the
 * recorder, the open list and the HttpOK flag. The last test needs no server and covers the
 * counter that joins several replies into one completion.
 */
using Cloud.Request;
using Map.Ombrelix;
using Microsoft.Extensions.DependencyInjection;
using Net;
using Ombrelix.Client.Tests.Net.Support;
using Ombrelix.Server.Rain;

namespace Ombrelix.Client.Tests.Net;

public sealed class RequestWrapperTests(NetServerFixture server) : IClassFixture<NetServerFixture>, IAsyncLifetime
{
    /// <summary>
    /// Runs before each test. The server is shared by the whole class, so a fault left switched on
    /// would break whichever test came next.
    /// </summary>
    public Task InitializeAsync() => server.ClearFaultsAsync();

    public Task DisposeAsync() => server.ClearFaultsAsync();

    /// <summary>
    /// Taken from the running server's catalogue, so requests name a cluster it really knows.
    /// </summary>
    private string Cluster => server.Server.Services.GetRequiredService<IRadarCatalogue>().ClusterIds[0];

    /// <summary>Every continuation's calls, in order.</summary>
    private sealed class Outcomes
    {
        public readonly List<string> Calls = new();
        public OmbrelixResponse<byte[]>? Bytes;
        public OmbrelixResponse<string>? Text;

        /// <summary>
        /// Writes down the ClusterID of the parameter handed back, which shows that the object
        /// given to the request returns with its reply.
        /// </summary>
        public void OnBytes(RainDataParam? p, OmbrelixResponse<byte[]> r) { Calls.Add($"bytes {p?.ClusterID}"); Bytes = r; }
        public void OnText(OmbrelixResponse<string> r) { Calls.Add("text"); Text = r; }
        /// <summary>
        /// A null time is written as "none", so a row can expect "error False none" or "error False
        /// 20240601030000".
        /// </summary>
        public void OnError(bool key, string? time) => Calls.Add($"error {key} {time ?? "none"}");
        public void OnNotFound(bool key, string? time) => Calls.Add($"notfound {key} {time ?? "none"}");
    }

    [Fact]
    public void Binary_records_reach_the_byte_continuation_only_and_the_request_leaves_the_open_list()
    {
        using var engine = new EngineHarness(server.BaseAddress);
        var got = new Outcomes();
        var request = new OmbrelixRequest($"{engine.Api}/talvek/data/screening?clusterId={Cluster}&magnification=TWICE", "GET",
            new RainDataParam(Cluster, isExistKey: true), got.OnBytes, got.OnError, got.OnNotFound);

        request.Send();
        // No tick has run since Send, so the request must enter the open list synchronously.
        Assert.Single(ApiManager.wwwConnections);
        engine.RunUntil(() => got.Calls.Count > 0, "the screening reply");

        Assert.Equal([$"bytes {Cluster}"], got.Calls);
        Assert.Equal(200, got.Bytes!.ResponseCode);
        Assert.False(got.Bytes.IsError);
        // The body must be non-empty and split into whole groups of five bytes: 10 passes, 12
        // would fail.
        Assert.True(got.Bytes.ResponseData.Length > 0 && got.Bytes.ResponseData.Length % 5 == 0);
        Assert.Empty(ApiManager.wwwConnections);
    }

    [Fact]
    public void Region_data_arrives_as_text_with_the_token()
    {
        using var engine = new EngineHarness(server.BaseAddress);
        var got = new Outcomes();

        new OmbrelixRequest($"{engine.Api}/talvek/appinfo?clusterId={Cluster}&magnification=TWICE", "GET", server.Token,
            got.OnText, got.OnError, got.OnNotFound).Send();
        engine.RunUntil(() => got.Calls.Count > 0, "the region reply");

        Assert.Equal(["text"], got.Calls);
        Assert.StartsWith("{", got.Text!.ResponseData.TrimStart());
    }

    /// <summary>
    /// The rain-grid form carries a RainDataParam, whose time comes back in the call; the region
    /// form has none and gives "none". A not-found reply leaves HttpOK true, while a server error
    /// lowers it.
    /// </summary>
    public static TheoryData<string, bool, string, bool> Failures => new()
    {
        // fault, rain-grid request (else region data), expected call, HttpOK after
        { "NotFound", false, "notfound False none", true },
        { "NotFound", true, "notfound False 20240601030000", true },
        { "ServerError", true, "error False 20240601030000", false },
        { "ServerError", false, "error False none", false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task Not_found_and_errors_take_their_own_continuations(string fault, bool rainGrid, string expected, bool httpOk)
    {
        // The prefix covers both /talvek/data and /talvek/appinfo, so one fault serves either
        // form.
        await server.FaultAsync(fault, "/talvek");
        using var engine = new EngineHarness(server.BaseAddress);
        var got = new Outcomes();
        var request = rainGrid
            ? new OmbrelixRequest($"{engine.Api}/talvek/data?dateTime=20240601030000&clusterId={Cluster}&magnification=TWICE", "GET",
                new RainDataParam(Cluster, "20240601030000"), got.OnBytes, got.OnError, got.OnNotFound)
            : new OmbrelixRequest($"{engine.Api}/talvek/appinfo?clusterId={Cluster}&magnification=TWICE", "GET", server.Token,
                got.OnText, got.OnError, got.OnNotFound);

        request.Send();
        engine.RunUntil(() => got.Calls.Count > 0, "the outcome");

        Assert.Equal([expected], got.Calls);
        Assert.Equal(httpOk, PAWRConnector.HttpOK);
        Assert.Empty(ApiManager.wwwConnections);
    }

    [Fact]
    public void A_gone_server_is_an_error_even_for_forms_without_an_error_continuation()
    {
        using var engine = new EngineHarness(HeaderCapture.RefusingAddress());
        var got = new Outcomes();

        new OmbrelixRequest(engine.Api + "/api/myRadar/radars", "GET", server.Token, got.OnText).Send();
        // This form has no error continuation to wait for, so the lowered flag is the only signal
        // that the failure arrived.
        engine.RunUntil(() => !PAWRConnector.HttpOK, "the failure");

        Assert.Empty(got.Calls);
        Assert.Empty(ApiManager.wwwConnections);
    }

    [Fact]
    public void A_request_set_completes_once_on_its_last_reply()
    {
        var finished = 0;
        var three = new CheckResponseComplete(3, () => finished++);
        three.Check();
        three.Check();
        Assert.Equal(0, finished);
        three.Check();
        // The fourth check comes after completion and must not fire the action again.
        three.Check();
        Assert.Equal(1, finished);
        // Reset restores the full count, so three more checks are needed for the second
        // completion.
        three.Reset();
        three.Check();
        three.Check();
        three.Check();
        Assert.Equal(2, finished);

        // With a count of zero, a check completes nothing; only the forced call raises the total
        // from 2 to 3.
        var none = new CheckResponseComplete(0, () => finished++);
        none.Check();
        Assert.Equal(2, finished);
        none.FoceComplete();
        Assert.Equal(3, finished);
    }
}
