/*
 * Checks how PAWRConnector and OmbrelixRequest carry calls to the web API, and how replies, status
 * codes and wire times are read. The network tests start a call on an EngineHarness and tick it
 * with RunUntil until the continuation has run or HttpOK has fallen. A good HTTP reply reaches the
 * continuation whatever status code its envelope holds; a failed call skips it, lowers HttpOK and
 * leaves its kind in LastFailure. The remaining tests call the parsers directly, without a server.
 */
using Core;
using Map.Ombrelix;
using Net;
using Ombrelix.Client.Tests.Net.Support;

namespace Ombrelix.Client.Tests.Net;

public sealed class ConnectorTests(NetServerFixture server) : IClassFixture<NetServerFixture>, IAsyncLifetime
{
    /// <summary>
    /// The class's tests share one server, so its faults are cleared before and after each test;
    /// one left behind would make the next test's calls fail.
    /// </summary>
    public Task InitializeAsync() => server.ClearFaultsAsync();

    public Task DisposeAsync() => server.ClearFaultsAsync();

    [Fact]
    public void A_successful_call_hands_the_envelope_to_its_continuation()
    {
        using var engine = new EngineHarness(server.BaseAddress, server.Token);
        string? reply = null;

        // The continuation runs during a later tick, so reply stays null until RunUntil has turned
        // enough frames.
        new PAWRConnector().GetDataAsync(engine.Api + "/api/auth", CurrentUserData.token, text => reply = text);
        engine.RunUntil(() => reply is not null, "the auth reply");

        Assert.True(ResponseMessage.TryParse(reply, out var envelope));
        Assert.Equal(StatusCode.SUCCESS, envelope.statusCode);
        Assert.Equal("demo", envelope.result);
        Assert.True(PAWRConnector.HttpOK);
    }

    [Fact]
    public void Both_ways_of_posting_send_their_body_as_json_which_the_server_requires()
    {
        using var engine = new EngineHarness(server.BaseAddress, server.Token);
        string? connectorReply = null;
        OmbrelixResponse<string>? wrapperReply = null;

        // The connector hands its continuation the bare text, while OmbrelixRequest hands over a
        // response object with the text in ResponseData. Each post names another radar, so a reply
        // can be matched to its own request.
        new PAWRConnector().PostDataAsync(engine.Api + "/api/myRadar/name", CurrentUserData.token,
            """{"radarId":"suita","radarName":"屋上"}""", text => connectorReply = text);
        new OmbrelixRequest(engine.Api + "/api/myRadar/name", "POST", CurrentUserData.token,
            """{"radarId":"kobe","radarName":"港"}""", reply => wrapperReply = reply).Send();
        engine.RunUntil(() => connectorReply is not null && wrapperReply is not null, "both replies");

        Assert.True(ResponseMessage.TryParse(connectorReply, out var first));
        Assert.Equal((StatusCode.UPDATE_SUCCESS, "屋上"), (first.statusCode, first.result));
        Assert.True(ResponseMessage.TryParse(wrapperReply!.ResponseData, out var second));
        Assert.Equal((StatusCode.UPDATE_SUCCESS, "港"), (second.statusCode, second.result));
        Assert.True(PAWRConnector.HttpOK);
    }

    [Fact]
    public void A_failing_status_code_in_a_good_reply_is_passed_on_unchanged()
    {
        // The server does not know this session. It says so in the envelope's status code while
        // the HTTP exchange itself succeeds, so the continuation runs and HttpOK stays true.
        using var engine = new EngineHarness(server.BaseAddress, token: "X-Talvek-Token=not-a-session");
        string? reply = null;

        new PAWRConnector().GetDataAsync(engine.Api + "/api/auth", CurrentUserData.token, text => reply = text);
        engine.RunUntil(() => reply is not null, "the auth reply");

        Assert.True(ResponseMessage.TryParse(reply, out var envelope));
        Assert.Equal(StatusCode.AUTHENTICATION_ERROR, envelope.statusCode);
        Assert.True(PAWRConnector.HttpOK);
    }

    /// <summary>
    /// Each row gives a fault to set on the server, an address marker and the expected kind. An
    /// empty fault sets none, and "refused" selects an address where nothing listens. A "NotFound"
    /// fault thus counts as ServerError, since a server did answer.
    /// </summary>
    public static TheoryData<string, string, ConnectionFailure> Failures => new()
    {
        { "NotFound", "", ConnectionFailure.ServerError },
        { "ServerError", "", ConnectionFailure.ServerError },
        { "", "refused", ConnectionFailure.NoConnection },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task Any_failure_skips_the_continuation_and_lowers_HttpOK_saying_what_failed(string fault, string address, ConnectionFailure kind)
    {
        if (fault.Length > 0) await server.FaultAsync(fault, "/api");
        using var engine = new EngineHarness(address == "refused" ? HeaderCapture.RefusingAddress() : server.BaseAddress, server.Token);
        var calls = 0;
        var connector = new PAWRConnector();

        connector.GetDataAsync(engine.Api + "/api/version/info", _ => calls++);
        engine.RunUntil(() => !PAWRConnector.HttpOK, "the first failure");
        // Raised by hand before the next call; otherwise the next wait would be met at once by the
        // earlier failure and prove nothing about that call.
        PAWRConnector.HttpOK = true;
        connector.PostDataAsync(engine.Api + "/api/myRadar/name", server.Token, "{}", _ => calls++);
        engine.RunUntil(() => !PAWRConnector.HttpOK, "the second failure");
        PAWRConnector.HttpOK = true;
        connector.DeleteDataAsync(engine.Api + "/api/myPoints/1", server.Token, _ => calls++);
        engine.RunUntil(() => !PAWRConnector.HttpOK, "the third failure");

        // GET, POST and DELETE share the counter, so zero covers all three, while LastFailure is
        // read once, after the DELETE.
        Assert.Equal(0, calls);
        Assert.Equal(kind, PAWRConnector.LastFailure);
    }

    [Fact]
    public async Task A_reply_slower_than_fifteen_seconds_fails_as_a_time_out()
    {
        // The delay of 60 seconds is longer than the 20 real seconds RunUntil allows, so the test
        // can pass only if the fake clock's time-out ends the call.
        await server.FaultAsync("Slow", "/api/version", delayMilliseconds: 60_000);
        using var engine = new EngineHarness(server.BaseAddress);
        var called = false;

        new PAWRConnector().GetDataAsync(engine.Api + "/api/version/info", _ => called = true);
        // Just under the limit of 15 seconds of fake time, the call must still be open.
        engine.Advance(14.5);
        Assert.True(PAWRConnector.HttpOK);
        // The time-out starts when the request leaves, a moment after the call; the fake clock moves on until it fires.
        engine.RunUntil(() => !PAWRConnector.HttpOK, "the time-out", advanceSeconds: 0.1);

        Assert.False(called);
        Assert.Equal(ConnectionFailure.TimedOut, PAWRConnector.LastFailure);
    }

    [Fact]
    public void A_reply_that_is_not_an_envelope_is_reported_and_nothing_breaks()
    {
        using var engine = new EngineHarness(server.BaseAddress);
        string? page = null;

        // An HTML page sent with status 200 where the web API answers JSON is a failed call, not a reply.
        new PAWRConnector().GetDataAsync(engine.Api + "/faq?lang=en", text => page = text);
        engine.RunUntil(() => !PAWRConnector.HttpOK, "the refusal");
        Assert.Null(page);
        Assert.Equal(ConnectionFailure.ServerError, PAWRConnector.LastFailure);
        PAWRConnector.HttpOK = true;

        // Text that is no envelope, be it HTML, cut-off JSON or an empty string, makes TryParse
        // return false instead of throwing.
        Assert.False(ResponseMessage.TryParse("<html><body>FAQ</body></html>", out _));
        Assert.False(ResponseMessage.TryParse("{\"statusCode\": ", out _));
        Assert.False(ResponseMessage.TryParse("", out _));
        // The status code may also arrive as a string: "2001" is read as the number 2001.
        Assert.True(ResponseMessage.TryParse("{\"statusCode\":\"2001\",\"message\":\"\"}", out var textCode));
        Assert.Equal(StatusCode.SUCCESS, textCode.statusCode);
        engine.Runtime.Tick();
    }

    /// <summary>
    /// One valid time of 14 digits, year to second without separators, stands beside near misses:
    /// 13 digits, 15 digits, a month 13 and a form with separators.
    /// </summary>
    [Theory]
    [InlineData("20240131235959", true)]
    [InlineData("2024013123595", false)]
    [InlineData("202401312359590", false)]
    [InlineData("20241331235959", false)]
    [InlineData("2024-01-31 23:59", false)]
    public void Wire_times_parse_exactly(string text, bool valid)
    {
        if (!valid)
        {
            Assert.Throws<FormatException>(() => PAWRConnector.ParsePAWRTime(text));
            return;
        }
        var time = PAWRConnector.ParsePAWRTime(text);
        Assert.Equal(new DateTime(2024, 1, 31, 23, 59, 59), time);
        // The text names no time zone, so the digits are kept as written and no zone is attached
        // to them.
        Assert.Equal(DateTimeKind.Unspecified, time.Kind);
    }

    /// <summary>
    /// CREATE_SUCCESS counts as an error here despite its name, so this check does not suit calls
    /// that create something.
    /// </summary>
    [Theory]
    [InlineData(StatusCode.SUCCESS, false)]
    [InlineData(StatusCode.SUCCESS_WITH_NO_DATA, false)]
    [InlineData(StatusCode.CREATE_SUCCESS, true)]
    [InlineData(StatusCode.AUTHENTICATION_ERROR, true)]
    public void Only_2001_and_2002_are_not_errors_for_the_graph(int code, bool error)
        => Assert.Equal(error, ApiStatusCodeChecker.CheckStatusCodeError(code));

    [Fact]
    public void Top_level_arrays_are_read_and_malformed_ones_say_so()
    {
        // An empty array gives an empty list, while input cut off after "[{" throws a
        // JsonException rather than yielding a partial list.
        Assert.Empty(JsonHelper.ListFromJson<ResponseMessage>("[]"));
        Assert.Equal(2011, JsonHelper.ListFromJson<ResponseMessage>("[{\"statusCode\":2011,\"message\":\"m\"}]").Single().statusCode);
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => JsonHelper.ListFromJson<ResponseMessage>("[{"));
    }
}
