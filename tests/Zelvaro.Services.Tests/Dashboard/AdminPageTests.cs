/*
 * Checks who may open the dashboard of a server that has an admin token. Requests prove themselves
 * either with a bearer header or with the cookie that the login form sets, while the collector and
 * the promotion feed must answer without either. The last two tests send no requests: they check
 * that constructors refuse a weak token, or an open address without a token.
 */
using System.Net;
using System.Net.Http.Headers;
using Zelvaro.Services.Promo;
using Zelvaro.Services.Dashboard;
using Zelvaro.Services.Storage;
using Zelvaro.Services.Tests.Support;

namespace Zelvaro.Services.Tests.Dashboard;

public sealed class AdminPageTests : IDisposable
{
    const string Token = "correct-horse-battery-staple-42";
    static readonly DateTime Now = new(2026, 12, 20, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The token has to be in the options when the server is built, and the clock stands still at
    /// Now.
    /// </summary>
    readonly ServicesFixture services = new(() => Now, configure: options => options with { Admin = new AdminAccess(Token) });

    public void Dispose() => services.Dispose();

    [Theory]
    [InlineData("/")]
    [InlineData("/summary.json")]
    [InlineData("/funnel.csv")]
    public async Task The_page_the_summary_and_the_csv_ask_for_the_token_and_take_it_as_a_bearer_header(string path)
    {
        using var without = await services.Client.GetAsync(path);
        Assert.Equal(HttpStatusCode.Unauthorized, without.StatusCode);
        // The refusal itself must not carry any of the page's content.
        Assert.DoesNotContain("level funnel", await without.Content.ReadAsStringAsync(), StringComparison.OrdinalIgnoreCase);

        // Three near misses: another text, the right token short of its last character, and the
        // right token under the wrong scheme.
        foreach (var wrong in new[] { "Bearer nope", "Bearer " + Token[..^1], "Basic " + Token })
        {
            using var guess = new HttpRequestMessage(HttpMethod.Get, path);
            // Sends the header exactly as written, without the client checking its form first.
            guess.Headers.TryAddWithoutValidation("Authorization", wrong);
            using var refused = await services.Client.SendAsync(guess);
            Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
        }

        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        using var with = await services.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, with.StatusCode);
    }

    [Fact]
    public async Task The_login_form_sets_a_cookie_that_opens_the_page_and_a_wrong_token_is_logged()
    {
        var cookies = new CookieContainer();
        // The container carries the login cookie from one request to the next. Redirects are not
        // followed, so that the 303 answer and its Set-Cookie header can be examined.
        using var browser = new HttpClient(new HttpClientHandler { CookieContainer = cookies, AllowAutoRedirect = false }) { BaseAddress = services.Client.BaseAddress };

        using var asked = await browser.GetAsync("/");
        var form = await asked.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.Unauthorized, asked.StatusCode);
        Assert.Contains("<form method=\"post\" action=\"/login\">", form);
        Assert.Contains("type=\"password\"", form);

        using var wrong = await browser.PostAsync("/login", new FormUrlEncodedContent([new("token", "guess-guess-guess-guess")]));
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        Assert.Contains("That is not the admin token.", await wrong.Content.ReadAsStringAsync());
        Assert.Contains("page: a login from 127.0.0.1 gave a wrong token", services.Log);
        // Somebody's mistyped token may be close to the real one, so the attempt is logged without
        // its text.
        Assert.DoesNotContain("guess-guess", services.Log);

        using var right = await browser.PostAsync("/login", new FormUrlEncodedContent([new("token", Token)]));
        Assert.Equal(HttpStatusCode.SeeOther, right.StatusCode);
        var setCookie = right.Headers.GetValues("Set-Cookie").Single();
        Assert.Contains("httponly", setCookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", setCookie, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(Token, setCookie);

        using var page = await browser.GetAsync("/");
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("id=\"funnel\"", await page.Content.ReadAsStringAsync());

        using var logout = await browser.PostAsync("/logout", null);
        // The same browser with the same container is refused after logging out.
        using var after = await browser.GetAsync("/");
        Assert.Equal(HttpStatusCode.Unauthorized, after.StatusCode);
    }

    [Fact]
    public async Task The_collector_and_the_feed_stay_open_to_the_games()
    {
        // Neither request sends a token, although this fixture's server has one.
        Assert.Equal((1, 0), await services.StoreAsync(Events.Batch(Events.Progression("a", "start", 1, time: "2026-12-20T10:00:00Z"))));
        using var feed = await services.Client.GetAsync(PromoServer.FeedPath);
        Assert.Equal(HttpStatusCode.OK, feed.StatusCode);
    }

    [Fact]
    public void Listening_beyond_loopback_without_a_token_is_refused_and_with_one_is_allowed()
    {
        using var database = new TestDatabase(TestDatabase.Sqlite, services.Folder);
        // The refusal comes from the constructor, and its message names the option that would
        // help.
        var refused = Assert.Throws<ArgumentException>(() => new ServicesServer(new ServicesOptions { Port = 0, BindAddress = IPAddress.Any, Database = database.Connect() }));
        Assert.Contains("--admin-token-file", refused.Message);

        using var open = new ServicesServer(new ServicesOptions { Port = 0, BindAddress = IPAddress.Any, Database = database.Connect(), Admin = new AdminAccess(Token) });
        Assert.True(open.AsksForToken);
        // Bound to every interface, the server still gives loopback as its own address.
        Assert.Equal($"http://127.0.0.1:{open.Port}", open.BaseAddress);
    }

    /// <summary>
    /// The last token is 13 characters between five spaces, 18 in all: padding must not carry a
    /// short token past the check.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("   fifteen-chars  ")]
    public void A_token_that_could_be_guessed_is_refused(string token) =>
        Assert.Throws<ArgumentException>(() => new AdminAccess(token));
}
