/*
 * Checks which redirects the HTTP client follows and how many. Each test starts a scripted local
 * server, requests its first address through Http.GetAsync with the real transport, and inspects
 * the result. Redirect builds a single 302 answer, and Chain links several of them to a final
 * page.
 */
using Zelvaro.TestServers;

namespace Zelvaro.Engine.Tests.Net;

public sealed class HttpRedirectTests
{
    /// <summary>
    /// WaitAsync throws a TimeoutException after this long, so a hung request fails its test.
    /// </summary>
    static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(20);

    public HttpRedirectTests()
    {
        GameEngine.Boot();
        // A request made while the network is marked unreachable fails before anything is sent, so
        // the tests state that it is reachable.
        Network.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    static Script Redirect(string location, Action? counted = null) => (context, _) =>
    {
        counted?.Invoke();
        context.Response.StatusCode = 302;
        context.Response.Headers.Location = location;
        context.Response.ContentLength = 0;
        return Task.CompletedTask;
    };

    /// <summary>Answers /hop/N with a redirect to /hop/N+1 until <paramref name="hops"/>, then with the feed.</summary>
    static ScriptedHttpServer Chain(int hops)
    {
        var server = new ScriptedHttpServer();
        // Chain(3) redirects from /hop/0, /hop/1 and /hop/2 and answers at /hop/3: three
        // redirects, four requests.
        for (int n = 0; n < hops; n++) server.Map($"/hop/{n}", Redirect($"/hop/{n + 1}"));
        server.Map($"/hop/{hops}", ScriptedHttpServer.Text(200, "feed"));
        return server;
    }

    [Theory]
    [InlineData("gopher://127.0.0.1:70/1feed")]
    [InlineData("ftp://127.0.0.1/feed.xml")]
    [InlineData("ws://127.0.0.1/feed")]
    [InlineData("ldap://127.0.0.1/o=feed")]
    [InlineData("telnet://127.0.0.1:23")]
    public async Task A_redirect_to_anything_but_http_or_https_is_not_followed(string target)
    {
        int requests = 0;
        // The counter is raised on a server thread, hence Interlocked.
        using var server = new ScriptedHttpServer(Redirect(target, () => Interlocked.Increment(ref requests)));

        var result = await Http.GetAsync(server.Url("/feed")).WaitAsync(HangGuard);

        Assert.False(result.Succeeded);
        Assert.Equal(HttpFailure.Network, result.Failure);
        Assert.Contains("not followed", result.Error);
        // One request means that the refusal did not make the client ask the server again.
        Assert.Equal(1, requests);
    }

    [Fact]
    public async Task Http_redirects_are_followed_up_to_the_hop_limit_and_no_further()
    {
        using var within = Chain(HttpClientTransport.MaxRedirects);
        var followed = await Http.GetAsync(within.Url("/hop/0")).WaitAsync(HangGuard);
        Assert.True(followed.Succeeded, followed.Error);
        Assert.Equal("feed", followed.Text);

        // One redirect more than the limit; together with the chain above, this fixes the boundary
        // exactly.
        using var beyond = Chain(HttpClientTransport.MaxRedirects + 1);
        var refused = await Http.GetAsync(beyond.Url("/hop/0")).WaitAsync(HangGuard);
        Assert.False(refused.Succeeded);
        Assert.Contains($"more than {HttpClientTransport.MaxRedirects} redirects", refused.Error);
    }
}
