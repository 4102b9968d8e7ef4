using System.Net;
using System.Net.Sockets;
using System.Text;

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
        var body = Encoding.Latin1.GetBytes("Zürich café");
        using var server = new ScriptedSocketServer(ScriptedSocketServer.Answer("200 OK",
            $"Content-Type: text/plain; charset=iso-8859-1\r\nContent-Length: {body.Length}\r\n", body));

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
        using var server = new ScriptedSocketServer(ScriptedSocketServer.Answer("404 Not Found", "no such tile"));

        var result = await Http.GetAsync(server.Url("/images/missing.png")).WaitAsync(HangGuard);

        Assert.False(result.Succeeded);
        Assert.Equal(HttpFailure.HttpStatus, result.Failure);
        Assert.Equal(404, result.Status);
        Assert.Equal("HTTP/1.1 404 Not Found", result.Error);
        Assert.Equal("no such tile", result.Text);
    }

    public static TheoryData<string> StallingServers => new() { "no answer at all", "headers then a body that stops", "a body that trickles forever" };

    static ScriptedSocketServer.Script Stalling(string how) => how switch
    {
        "no answer at all" => ScriptedSocketServer.NeverAnswers,
        "headers then a body that stops" => async (_, _, stream, stop) =>
        {
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n0123456789"u8.ToArray(), stop);
            await Task.Delay(Timeout.Infinite, stop);
        },
        _ => async (_, _, stream, stop) =>
        {
            // Every read succeeds quickly, so only a deadline over the whole exchange ends it.
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\n\r\n"u8.ToArray(), stop);
            while (true)
            {
                await stream.WriteAsync("x"u8.ToArray(), stop);
                await Task.Delay(50, stop);
            }
        },
    };

    [Theory]
    [MemberData(nameof(StallingServers))]
    public async Task A_stalling_server_ends_in_a_timeout(string how)
    {
        using var server = new ScriptedSocketServer(Stalling(how));
        Http.Timeout = TimeSpan.FromMilliseconds(400);

        var result = await Http.GetAsync(server.Url()).WaitAsync(HangGuard);

        Assert.Equal(HttpFailure.Timeout, result.Failure);
        Assert.Contains("timed out", result.Error);
    }

    [Fact]
    public async Task The_synchronous_fetch_is_bounded_by_the_same_timeout()
    {
        using var server = new ScriptedSocketServer(ScriptedSocketServer.NeverAnswers);
        Http.Timeout = TimeSpan.FromMilliseconds(400);

        var result = await Task.Run(() => Http.Fetch(server.Url())).WaitAsync(HangGuard);

        Assert.Equal(HttpFailure.Timeout, result.Failure);
    }

    const int Cap = 64 * 1024;

    [Theory]
    [InlineData(Cap + 1, true, HttpFailure.TooLarge)]
    [InlineData(10_000_000, false, HttpFailure.TooLarge)]
    [InlineData(Cap, false, HttpFailure.None)]
    [InlineData(Cap, true, HttpFailure.None)]
    public async Task The_size_cap_holds_whether_or_not_the_length_is_declared(int length, bool declared, HttpFailure expected)
    {
        using var server = new ScriptedSocketServer(async (_, _, stream, stop) =>
        {
            var head = declared ? $"HTTP/1.1 200 OK\r\nContent-Length: {length}\r\n\r\n" : "HTTP/1.1 200 OK\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop);
            var chunk = new byte[8192];
            for (var left = length; left > 0; left -= chunk.Length)
                await stream.WriteAsync(chunk.AsMemory(0, Math.Min(left, chunk.Length)), stop);
        });
        Http.MaxBodyBytes = Cap;

        var result = await Http.GetAsync(server.Url()).WaitAsync(HangGuard);

        Assert.Equal(expected, result.Failure);
        if (expected == HttpFailure.None) Assert.Equal(length, result.Bytes.Length);
        else Assert.Empty(result.Bytes);
    }

    [Fact]
    public async Task A_post_sends_the_json_with_its_content_type()
    {
        string? head = null, body = null;
        using var server = new ScriptedSocketServer(async (requestHead, bodyStart, stream, stop) =>
        {
            head = requestHead;
            var length = int.Parse(requestHead.Split("\r\n").First(line => line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))[15..].Trim());
            var received = new byte[length];
            bodyStart.CopyTo(received, 0);
            await stream.ReadExactlyAsync(received.AsMemory(bodyStart.Length), stop);
            body = Encoding.UTF8.GetString(received);
            await ScriptedSocketServer.Answer("204 No Content", "Content-Length: 0\r\n", [])(requestHead, bodyStart, stream, stop);
        });
        const string json = """[{"id":"a1","kind":"progression","name":"level_start_07"}]""";

        var result = await Http.PostJsonAsync(server.Url("/collect"), json).WaitAsync(HangGuard);

        Assert.True(result.Succeeded, result.Error);
        Assert.Equal(204, result.Status);
        Assert.StartsWith("POST /collect HTTP/1.1", head);
        Assert.Contains("Content-Type: application/json", head!, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(json, body);
    }

    [Fact]
    public async Task A_refused_connection_is_a_network_failure()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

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

        var get = Http.GetAsync("http://127.0.0.1:1/feed.xml");
        var post = Http.PostJsonAsync("https://example.invalid/collect", "[]");
        var fetched = Http.Fetch("http://127.0.0.1:1/feed.xml");

        Assert.True(get.IsCompleted && post.IsCompleted);
        Assert.All(new[] { await get, await post, fetched }, result => Assert.Equal(HttpFailure.Offline, result.Failure));
        Assert.Equal(0, transport.Calls);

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
        Assert.Equal(new HttpLimits(TimeSpan.FromSeconds(2), 1000), transport.LastLimits);

        await Http.GetAsync("https://127.0.0.1/b", new HttpLimits(TimeSpan.FromSeconds(1), 10));
        Assert.Equal(new HttpLimits(TimeSpan.FromSeconds(1), 10), transport.LastLimits);
    }

    sealed class CountingTransport : IHttpTransport
    {
        int calls;
        public int Calls => Volatile.Read(ref calls);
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
