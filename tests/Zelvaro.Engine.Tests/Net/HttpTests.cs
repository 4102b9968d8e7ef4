/*
 * Exercises the Http entry points from both sides. Some tests run the real transport against
 * scripted local servers to check decoding, error statuses, timeouts and the size cap. Others put
 * a CountingTransport in its place to show which requests are turned away before the transport is
 * reached and which limits are handed on. Http and Network are configured through static members,
 * so every test boots its own engine first and only then sets a timeout, cap, transport or
 * reachability.
 */
using System.Text;
using Microsoft.AspNetCore.Http;
using Zelvaro.TestServers;

namespace Zelvaro.Engine.Tests.Net;

public sealed class HttpTests
{
    // Guards against a hang turning into a stuck test run; far above any timeout used here.
    static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(20);

    // Each test has an engine of its own: the real transport, the default limits, online.
    public HttpTests() => GameEngine.Boot();

    [Fact]
    public async Task A_good_answer_carries_status_bytes_and_text_in_the_named_charset()
    {
        // Latin-1 stores ü and é as one byte each, 11 bytes in all, where UTF-8 would need 13.
        // Decoding these bytes as UTF-8 would garble them, so the text matches only if the named
        // charset is used.
        var body = Encoding.Latin1.GetBytes("Zürich café");
        using var server = new ScriptedHttpServer(ScriptedHttpServer.Answer(200, "text/plain; charset=iso-8859-1", body));

        var result = await Http.GetAsync(server.Url("/feed")).WaitAsync(HangGuard);

        Assert.True(result.Succeeded, result.Error);
        Assert.Equal(200, result.Status);
        Assert.Equal(body, result.Bytes);
        Assert.Equal("Zürich café", result.Text);
        Assert.Equal("", result.Error);
    }

    [Fact]
    public async Task An_error_status_is_a_failure_with_the_status_line_as_error_and_the_body_kept()
    {
        using var server = new ScriptedHttpServer(ScriptedHttpServer.Text(404, "no such tile"));

        var result = await Http.GetAsync(server.Url("/images/missing.png")).WaitAsync(HangGuard);

        Assert.False(result.Succeeded);
        Assert.Equal(HttpFailure.HttpStatus, result.Failure);
        Assert.Equal(404, result.Status);
        Assert.Equal("HTTP/1.1 404 Not Found", result.Error);
        Assert.Equal("no such tile", result.Text);
    }

    /// <summary>
    /// The strings double as test names and as keys for Stalling, whose last arm is a catch-all. A
    /// new entry without an arm of its own would silently run the trickling server.
    /// </summary>
    public static TheoryData<string> StallingServers => new() { "no answer at all", "headers then a body that stops", "a body that trickles forever" };

    static Script Stalling(string how) => how switch
    {
        "no answer at all" => ScriptedHttpServer.NeverAnswers,
        "headers then a body that stops" => ScriptedHttpServer.BodyThenStall(1000, "0123456789"u8.ToArray()),
        // Every read succeeds quickly, so only a deadline over the whole exchange ends it.
        _ => ScriptedHttpServer.Trickle(TimeSpan.FromMilliseconds(50)),
    };

    [Theory]
    [MemberData(nameof(StallingServers))]
    public async Task A_stalling_server_ends_in_a_timeout(string how)
    {
        using var server = new ScriptedHttpServer(Stalling(how));
        // Far below HangGuard, so a deadline that fails to fire surfaces as an exception from
        // WaitAsync, not as a Timeout result.
        Http.Timeout = TimeSpan.FromMilliseconds(400);

        var result = await Http.GetAsync(server.Url()).WaitAsync(HangGuard);

        Assert.Equal(HttpFailure.Timeout, result.Failure);
        Assert.Contains("timed out", result.Error);
    }

    [Fact]
    public async Task The_synchronous_fetch_is_bounded_by_the_same_timeout()
    {
        using var server = new ScriptedHttpServer(ScriptedHttpServer.NeverAnswers);
        Http.Timeout = TimeSpan.FromMilliseconds(400);

        // Fetch blocks its caller, so it runs on a pool thread to give WaitAsync a task it can
        // stop waiting for.
        var result = await Task.Run(() => Http.Fetch(server.Url())).WaitAsync(HangGuard);

        Assert.Equal(HttpFailure.Timeout, result.Failure);
    }

    /// <summary>
    /// 65,536 bytes. The cap is inclusive: a body of exactly this size passes and one byte more is
    /// refused.
    /// </summary>
    const int Cap = 64 * 1024;

    [Theory]
    [InlineData(Cap + 1, true, HttpFailure.TooLarge)]
    [InlineData(10_000_000, false, HttpFailure.TooLarge)]
    [InlineData(Cap, false, HttpFailure.None)]
    [InlineData(Cap, true, HttpFailure.None)]
    public async Task The_size_cap_holds_whether_or_not_the_length_is_declared(int length, bool declared, HttpFailure expected)
    {
        // With a declared length the body can be refused from its headers; without one, the limit
        // can only be noticed while reading.
        using var server = new ScriptedHttpServer(ScriptedHttpServer.Oversized(length, declared));
        Http.MaxBodyBytes = Cap;

        var result = await Http.GetAsync(server.Url()).WaitAsync(HangGuard);

        Assert.Equal(expected, result.Failure);
        // A refused body is dropped whole, so callers never see a truncated one.
        if (expected == HttpFailure.None) Assert.Equal(length, result.Bytes.Length);
        else Assert.Empty(result.Bytes);
    }

    [Fact]
    public async Task A_post_sends_the_json_with_its_content_type()
    {
        // The script fills these on the server side. It writes nothing to the response body, so
        // the 204 goes out after the script has finished, and the values are set by the time the
        // client has its result.
        string? requestLine = null, contentType = null, body = null;
        using var server = new ScriptedHttpServer(async (context, stop) =>
        {
            requestLine = $"{context.Request.Method} {context.Request.Path} {context.Request.Protocol}";
            contentType = context.Request.ContentType;
            using var reader = new StreamReader(context.Request.Body, Encoding.UTF8);
            body = await reader.ReadToEndAsync(stop);
            context.Response.StatusCode = StatusCodes.Status204NoContent;
        });
        const string json = """[{"id":"a1","kind":"progression","name":"level_start_07"}]""";

        var result = await Http.PostJsonAsync(server.Url("/collect"), json).WaitAsync(HangGuard);

        Assert.True(result.Succeeded, result.Error);
        Assert.Equal(204, result.Status);
        Assert.Equal("POST /collect HTTP/1.1", requestLine);
        // A prefix check leaves room for a charset parameter after the media type.
        Assert.StartsWith("application/json", contentType);
        Assert.Equal(json, body);
    }

    [Fact]
    public async Task A_refused_connection_is_a_network_failure()
    {
        // The test relies on nothing listening on this port when the request is made.
        var port = ScriptedHttpServer.FreePort();

        var result = await Http.GetAsync($"http://127.0.0.1:{port}/").WaitAsync(HangGuard);

        Assert.Equal(HttpFailure.Network, result.Failure);
        Assert.NotEmpty(result.Error);
    }

    [Fact]
    public async Task Offline_every_request_fails_at_once_and_nothing_is_sent()
    {
        var transport = new CountingTransport();
        Http.Transport = transport;
        Network.internetReachability = NetworkReachability.NotReachable;

        // The calls are not awaited here, so that IsCompleted can show they finished without
        // waiting for anything.
        var get = Http.GetAsync("http://127.0.0.1:1/feed.xml");
        var post = Http.PostJsonAsync("https://example.invalid/collect", "[]");
        var fetched = Http.Fetch("http://127.0.0.1:1/feed.xml");

        Assert.True(get.IsCompleted && post.IsCompleted);
        Assert.All(new[] { await get, await post, fetched }, result => Assert.Equal(HttpFailure.Offline, result.Failure));
        Assert.Equal(0, transport.Calls);

        // Going back online with the same transport raises the count to one, which shows that the
        // zero above came from the offline check and not from a transport that was never plugged
        // in.
        Network.internetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.True(Http.Fetch("http://127.0.0.1:1/feed.xml").Succeeded);
        Assert.Equal(1, transport.Calls);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/feed.xml")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/Cross-Promotions/iOS/Quellmar.xml")]
    [InlineData("127.0.0.1:8765/feed.xml")]
    [InlineData("")]
    [InlineData("http://")]
    public async Task Only_http_and_https_addresses_are_requested(string address)
    {
        var transport = new CountingTransport();
        Http.Transport = transport;

        // All three entry points must refuse the address themselves. The cases cover other
        // schemes, a bare path, a host and port without a scheme, an empty string and a scheme
        // without a host.
        var results = new[] { await Http.GetAsync(address), await Http.PostJsonAsync(address, "[]"), Http.Fetch(address) };

        Assert.All(results, result => Assert.Equal(HttpFailure.BadAddress, result.Failure));
        Assert.Equal(0, transport.Calls);
    }

    [Fact]
    public async Task Each_request_gets_the_limits_in_force_unless_it_brings_its_own()
    {
        var transport = new CountingTransport();
        Http.Transport = transport;
        Http.Timeout = TimeSpan.FromSeconds(2);
        Http.MaxBodyBytes = 1000;

        Http.Fetch("https://127.0.0.1/a");
        // The record of limits compares by value, so both the timeout and the cap must have
        // reached the transport.
        Assert.Equal(new HttpLimits(TimeSpan.FromSeconds(2), 1000), transport.LastLimits);

        // Limits passed with the call replace both settings for that request, even though 2
        // seconds and 1000 bytes are still in force.
        await Http.GetAsync("https://127.0.0.1/b", new HttpLimits(TimeSpan.FromSeconds(1), 10));
        Assert.Equal(new HttpLimits(TimeSpan.FromSeconds(1), 10), transport.LastLimits);
    }

    /// <summary>
    /// Stands in for the network: it answers at once with 200 and an empty body, whatever the
    /// address, so a request succeeds exactly when Http lets it through.
    /// </summary>
    sealed class CountingTransport : IHttpTransport
    {
        int calls;
        public int Calls => Volatile.Read(ref calls);
        /// <summary>
        /// Holds only the latest request's limits, so read it before making another request.
        /// </summary>
        public HttpLimits LastLimits { get; private set; }

        public Task<HttpResult> GetAsync(Uri address, HttpLimits limits, CancellationToken cancellation) => Answer(limits);

        public Task<HttpResult> PostJsonAsync(Uri address, string json, HttpLimits limits, CancellationToken cancellation) => Answer(limits);

        Task<HttpResult> Answer(HttpLimits limits)
        {
            Interlocked.Increment(ref calls);
            LastLimits = limits;
            return Task.FromResult(HttpResult.Success(200, []));
        }
    }
}
