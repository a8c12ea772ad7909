/*
 * Runs HttpRequest against a real loopback server and checks the status, body, headers and error
 * that each kind of reply produces. Sending happens in the background, while completion is posted
 * to the main thread and becomes visible only when a frame is ticked, so tests alternate between
 * waiting for posted work and ticking. Two clocks are in play: the waiting loops are bounded by
 * real time, while request timeouts run on the fake engine clock, which moves only when a test
 * advances it.
 */
using Ombrelix.Engine;

namespace Ombrelix.Engine.Tests.Networking;

public sealed class HttpRequestTests : EngineTest, IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits after the constructor and before the test body;
    /// each test gets its own instance and so its own server.
    /// </summary>
    private LoopbackServer _server = null!;

    public async Task InitializeAsync() => _server = await LoopbackServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>Ticks until the request is done, waiting for background work between frames (bounded).</summary>
    private void RunUntilDone(HttpRequest request)
    {
        // The limit is real time because the fake clock moves only a sixtieth of a second per Tick
        // here and could not detect a stalled request.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!request.isDone)
        {
            Assert.True(DateTime.UtcNow < deadline, "the request did not complete");
            Runtime.MainThread.WaitForPosted(TimeSpan.FromMilliseconds(200));
            Tick();
        }
    }

    [Fact]
    public void Ok_reply_delivers_status_body_text_and_headers()
    {
        var request = HttpRequest.Get(_server.Url("/ok")).Send();
        RunUntilDone(request);

        Assert.Equal(HttpError.None, request.error);
        Assert.True(request.isSuccess);
        Assert.Equal(200, request.responseCode);
        Assert.Equal("晴れ ok", request.responseText);
        Assert.Equal("", request.errorMessage);
        Assert.StartsWith("text/plain", request.GetResponseHeader("content-type"));
    }

    [Fact]
    public void Ok_reply_without_body_and_binary_reply_with_custom_header()
    {
        var empty = HttpRequest.Get(_server.Url("/empty")).Send();
        var bytes = HttpRequest.Get(_server.Url("/headers")).Send();
        // Both requests are in flight together, and ticks made for the first also serve the
        // second, so the next call may return at once.
        RunUntilDone(empty);
        RunUntilDone(bytes);

        Assert.Equal((HttpError.None, 204L), (empty.error, empty.responseCode));
        Assert.Empty(empty.responseBytes);
        Assert.Equal("", empty.responseText);
        Assert.Equal([1, 2, 3], bytes.responseBytes);
        Assert.Equal("yes", bytes.GetResponseHeader("X-Reply"));
    }

    [Fact]
    public void A_large_body_arrives_whole_and_a_body_cut_short_is_a_connection_error()
    {
        var large = HttpRequest.Get(_server.Url("/large")).Send();
        var cut = HttpRequest.Get(_server.Url("/short")).Send();
        RunUntilDone(large);
        RunUntilDone(cut);

        Assert.Equal(HttpError.None, large.error);
        Assert.Equal(LoopbackServer.LargeBody, large.responseBytes);
        // The server declares 100 bytes, sends 10 and drops the connection; the partial bytes are
        // discarded, not handed over as a short body.
        Assert.Equal(HttpError.ConnectionError, cut.error);
        Assert.Empty(cut.responseBytes);
        Assert.NotEmpty(cut.errorMessage);
    }

    [Theory]
    [InlineData("/missing", 404, "no such thing")]
    [InlineData("/broken", 500, "internal")]
    public void Error_status_is_a_protocol_error_that_keeps_code_and_body(string path, int code, string body)
    {
        var request = HttpRequest.Get(_server.Url(path)).Send();
        RunUntilDone(request);

        // A reply that did arrive with an error status differs from a failed connection: the code
        // and body stay readable, and the message names the code.
        Assert.Equal(HttpError.ProtocolError, request.error);
        Assert.Equal(code, request.responseCode);
        Assert.Equal(body, request.responseText);
        Assert.Contains(code.ToString(), request.errorMessage);
    }

    [Theory]
    // Compressed bodies are read whole within the cap, which counts the decompressed bytes.
    [InlineData("/encoded/gzip/300000", 1 << 20, HttpError.None, 300000)]
    [InlineData("/encoded/deflate/300000", 1 << 20, HttpError.None, 300000)]
    [InlineData("/encoded/br/300000", 1 << 20, HttpError.None, 300000)]
    // A few kilobytes on the wire that inflate far past the cap are refused as soon as the cap is passed.
    [InlineData("/encoded/gzip/50000000", 1 << 20, HttpError.Refused, 0)]
    [InlineData("/encoded/deflate/50000000", 1 << 20, HttpError.Refused, 0)]
    [InlineData("/encoded/compress/100", 1 << 20, HttpError.Refused, 0)]
    // A body that never ends, and a declared length beyond the cap, are refused without reading them out.
    [InlineData("/endless", 1 << 20, HttpError.Refused, 0)]
    [InlineData("/promise", 1 << 20, HttpError.Refused, 0)]
    // Within the cap, a declared length sizes nothing: the ten bytes that came are all there was, the reply is cut short.
    [InlineData("/promise", int.MaxValue, HttpError.ConnectionError, 0)]
    public void A_reply_is_read_within_its_cap_before_and_after_decompression(string path, long cap, HttpError expected, int length)
    {
        // The cap of 1 << 20 is 1,048,576 bytes: 300,000 decompressed bytes fit and 50,000,000 do
        // not. The "compress" body is only ten bytes, so it is refused for its encoding and not
        // its size. "/promise" declares 1 << 30 bytes, which is over the small cap but under
        // int.MaxValue, so only the second case gets as far as the broken connection.
        var request = new HttpRequest(_server.Url(path)) { maxResponseBytes = cap, timeoutSeconds = 20 }.Send();
        RunUntilDone(request);

        Assert.Equal(expected, request.error);
        Assert.Equal(length, request.responseBytes.Length);
        if (length > 0) Assert.All(request.responseBytes, b => Assert.Equal(0, b));
        if (expected == HttpError.Refused) Assert.NotEmpty(request.errorMessage);
    }

    [Fact]
    public void Redirects_are_reported_unless_the_request_asks_to_follow_them()
    {
        var plain = HttpRequest.Get(_server.Url("/redirect")).Send();
        var following = HttpRequest.Get(_server.Url("/redirect"));
        // Following is off by default, and it is set before Send, so the request is built in steps
        // here instead of in one chain.
        following.followRedirects = true;
        following.Send();
        RunUntilDone(plain);
        RunUntilDone(following);

        // Unfollowed, the 302 counts as a protocol error, but its Location header stays available
        // so the caller can decide what to do.
        Assert.Equal((HttpError.ProtocolError, 302L), (plain.error, plain.responseCode));
        Assert.EndsWith("/ok", plain.GetResponseHeader("Location"));
        Assert.Equal((HttpError.None, "晴れ ok"), (following.error, following.responseText));
        Assert.EndsWith("/ok", following.finalUrl);
    }

    [Fact]
    public void Post_sends_the_body_and_the_cookie_header_as_given()
    {
        var request = HttpRequest.Post(_server.Url("/echo"), "{\"name\":\"雨\"}", "application/json; charset=utf-8");
        request.SetRequestHeader("Cookie", "X-Talvek-Token=abc123");
        request.timeoutSeconds = 15;
        request.Send();
        RunUntilDone(request);

        Assert.Equal(HttpError.None, request.error);
        Assert.Equal("{\"name\":\"雨\"}", request.responseText);
        // Single also proves that the request reached the server exactly once; the values are
        // those the server saw, not those the client meant to send.
        var seen = _server.Seen.Single(s => s.path == "/echo");
        Assert.Equal(("POST", "X-Talvek-Token=abc123", "application/json; charset=utf-8"), (seen.method, seen.cookie, seen.contentType));
    }

    [Fact]
    public void Time_out_on_the_engine_clock_ends_a_held_request()
    {
        var request = HttpRequest.Get(_server.Url("/hold"));
        request.timeoutSeconds = 15;
        request.Send();
        // This blocks without ticking, so it also shows that Send starts the transfer without
        // needing a frame.
        WaitUntilServerSaw("/hold");
        // 14 s stays under the 15 s limit; the further 2 s make 16 and pass it, with no real
        // waiting.
        Tick(14);
        Assert.False(request.isDone);

        Clock.Advance(TimeSpan.FromSeconds(2));
        RunUntilDone(request);

        Assert.Equal(HttpError.Timeout, request.error);
        Assert.Equal(0, request.responseCode);
        Assert.NotEmpty(request.errorMessage);
    }

    [Fact]
    public void Abort_completes_the_request_as_aborted_in_a_later_frame()
    {
        var outcomes = new List<HttpError>();
        var request = HttpRequest.Get(_server.Url("/hold")).Send(r => outcomes.Add(r.error));
        WaitUntilServerSaw("/hold");

        request.Abort();
        // Abort only asks for the end. The state changes and the callback runs in a later frame,
        // so calling code never sees completion in the middle of its own call.
        Assert.False(request.isDone);
        RunUntilDone(request);

        Assert.Equal([HttpError.Aborted], outcomes);
        request.Abort(); // no second completion
        Tick();
        Assert.Single(outcomes);
    }

    [Fact]
    public void Refused_connection_is_a_connection_error()
    {
        // The port was bound for a moment and then released, so connecting to it is refused and no
        // status code ever exists.
        var request = HttpRequest.Get(LoopbackServer.RefusingUrl()).Send();
        RunUntilDone(request);

        Assert.Equal(HttpError.ConnectionError, request.error);
        Assert.Equal(0, request.responseCode);
        Assert.NotEmpty(request.errorMessage);
    }

    [Fact]
    public void Completion_runs_only_inside_tick_on_the_ticking_thread()
    {
        var testThread = Environment.CurrentManagedThreadId;
        int? callbackThread = null;
        var insideTick = false;
        // The flag records that the frame count has passed zero; the null check on callbackThread
        // before Tick is what shows that the callback had not run early.
        var request = HttpRequest.Get(_server.Url("/ok")).Send(_ => { callbackThread = Environment.CurrentManagedThreadId; insideTick = Time.frameCount > 0; });

        // Waiting reports that work was posted but does not run it, which leaves a point where the
        // reply is in and the request is still not done.
        Assert.True(Runtime.MainThread.WaitForPosted(TimeSpan.FromSeconds(20)), "no completion was posted");
        Assert.False(request.isDone); // the reply is in, but the app sees it only at the next frame
        Assert.Null(callbackThread);

        Tick();
        Assert.True(request.isDone);
        Assert.Equal(testThread, callbackThread);
        Assert.True(insideTick);
    }

    [Fact]
    public void A_routine_can_wait_for_a_request()
    {
        var host = new GameObject("host").AddComponent<Counter>();
        string? text = null;
        System.Collections.IEnumerator Fetch()
        {
            var request = HttpRequest.Get(_server.Url("/ok")).Send();
            // The request itself is the thing waited for: the routine resumes in a frame after it
            // is done, so responseText can be read straight away.
            yield return request;
            text = request.responseText;
        }
        host.StartCoroutine(Fetch());

        var deadline = DateTime.UtcNow.AddSeconds(20);
        // The request is local to the routine, so the loop watches text instead; if the deadline
        // passes, text is still null and the final assertion fails.
        while (text is null && DateTime.UtcNow < deadline)
        {
            Runtime.MainThread.WaitForPosted(TimeSpan.FromMilliseconds(200));
            Tick();
        }
        Assert.Equal("晴れ ok", text);
    }

    [Theory]
    [InlineData("ftp://example.invalid/x")]
    [InlineData("not a url")]
    public void Only_http_addresses_are_accepted(string url)
    {
        // The address is checked in the constructor, so a bad scheme or malformed text fails
        // before anything can be sent.
        Assert.Throws<ArgumentException>(() => new HttpRequest(url));
    }

    [Fact]
    public void Header_values_cannot_carry_line_breaks_and_a_request_is_sent_once()
    {
        var request = HttpRequest.Get(_server.Url("/ok"));
        // A line break would let one value start another header. The rejected call leaves the
        // request usable, as the Send below shows.
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader("Cookie", "a\r\nX-Evil: 1"));
        request.Send();
        Assert.Throws<InvalidOperationException>(() => request.Send());
        // Lets the first send finish normally; the rejected second one must not have disturbed it.
        RunUntilDone(request);
    }

    /// <summary>
    /// Works whether the request arrives before or after this call, because the server keeps one
    /// completion per path. It never ticks, so the request cannot complete meanwhile.
    /// </summary>
    private void WaitUntilServerSaw(string path) =>
        Assert.True(_server.WhenSeen(path).Wait(TimeSpan.FromSeconds(20)), $"the server never saw {path}");
}
