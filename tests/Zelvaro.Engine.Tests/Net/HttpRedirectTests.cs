using System.Text;

namespace Zelvaro.Engine.Tests.Net;

public sealed class HttpRedirectTests : IDisposable
{
    static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(20);

    public HttpRedirectTests()
    {
        Http.Reset();
        Network.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    public void Dispose() => Http.Reset();

    /// <summary>Answers /hop/N with a redirect to /hop/N+1 until <paramref name="hops"/>, then with the feed.</summary>
    static ScriptedSocketServer Chain(int hops) => new(async (head, _, stream, stop) =>
    {
        var path = head.Split(' ')[1];
        var n = path.StartsWith("/hop/", StringComparison.Ordinal) ? int.Parse(path[5..]) : 0;
        var answer = n < hops
            ? $"HTTP/1.1 302 Found\r\nLocation: /hop/{n + 1}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"
            : "HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 4\r\nConnection: close\r\n\r\nfeed";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(answer), stop);
    });

    [Theory]
    [InlineData("gopher://127.0.0.1:70/1feed")]
    [InlineData("ftp://127.0.0.1/feed.xml")]
    [InlineData("ws://127.0.0.1/feed")]
    [InlineData("ldap://127.0.0.1/o=feed")]
    [InlineData("telnet://127.0.0.1:23")]
    public async Task A_redirect_to_anything_but_http_or_https_is_not_followed(string target)
    {
        using var server = new ScriptedSocketServer(ScriptedSocketServer.Answer("302 Found", $"Location: {target}\r\nContent-Length: 0\r\n", []));

        var result = await Http.GetAsync(server.Url("/feed")).WaitAsync(HangGuard);

        Assert.False(result.Succeeded);
        Assert.Equal(HttpFailure.Network, result.Failure);
        Assert.Contains("not followed", result.Error);
        Assert.Equal(1, server.Connections);
    }

    [Fact]
    public async Task Http_redirects_are_followed_up_to_the_hop_limit_and_no_further()
    {
        using var within = Chain(HttpClientTransport.MaxRedirects);
        var followed = await Http.GetAsync(within.Url("/hop/0")).WaitAsync(HangGuard);
        Assert.True(followed.Succeeded, followed.Error);
        Assert.Equal("feed", followed.Text);

        using var beyond = Chain(HttpClientTransport.MaxRedirects + 1);
        var refused = await Http.GetAsync(beyond.Url("/hop/0")).WaitAsync(HangGuard);
        Assert.False(refused.Succeeded);
        Assert.Contains($"more than {HttpClientTransport.MaxRedirects} redirects", refused.Error);
    }
}
