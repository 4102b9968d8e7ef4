/*
 * Checks what the dashboard makes of stored events: the summary's figures, the HTML page with its
 * charts, the CSV download, and the names shown for ad placements. Most tests post a batch through
 * the collector and then read it back, either through the fixture's Summary or over HTTP. The
 * clock is fixed, so ranges of days and events without a time give the same result on any date.
 * Other tests cover the deletion of old events, an unreadable database, and which paths the server
 * answers at all.
 */
using Zelvaro.Services.Promo;
using System.Net;
using Zelvaro.Sdk;
using Zelvaro.Services.Dashboard;
using Zelvaro.Services.Storage;
using Zelvaro.Services.Tests.Support;

namespace Zelvaro.Services.Tests.Dashboard;

public sealed class DashboardTests : IDisposable
{
    static readonly DateTime Now = new(2026, 12, 20, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The server takes its time from this function, so "today" is 20 December 2026 throughout.
    /// </summary>
    readonly ServicesFixture services = new(() => Now);

    public void Dispose() => services.Dispose();

    [Fact]
    public async Task The_summary_counts_the_funnel_the_ads_per_placement_and_the_sessions_of_each_day()
    {
        const string rewarded = "ca-app-pub-1/rewarded", interstitial = "ca-app-pub-1/inter";
        await services.StoreAsync(Events.Batch(
            // Two runs on the 18th: one clears level 1 and fails level 2, the other fails level 1.
            Events.Progression("1", "start", 1, "run-a", "2026-12-18T09:00:00.000Z"),
            Events.Progression("2", "complete", 1, "run-a", "2026-12-18T09:01:00.000Z"),
            Events.Progression("3", "start", 2, "run-a", "2026-12-18T09:02:00.000Z"),
            Events.Progression("4", "fail", 2, "run-a", "2026-12-18T09:03:00.000Z"),
            Events.Progression("5", "start", 1, "run-b", "2026-12-18T20:00:00.000Z"),
            Events.Progression("6", "fail", 1, "run-b", "2026-12-18T20:01:00.000Z"),
            Events.Ad("7", "show", "interstitial", interstitial, "run-a", "2026-12-18T09:01:30.000Z"),
            Events.Ad("8", "failed_show", "interstitial", interstitial, "run-b", "2026-12-18T20:01:30.000Z"),
            Events.Ad("9", "reward_received", "rewarded", rewarded, "run-a", "2026-12-18T09:04:00.000Z"),
            Events.Ad("10", "show", "rewarded", rewarded, "run-a", "2026-12-18T09:04:01.000Z", duration: 5.0),
            // The run that started before midnight and goes on the next day counts on both.
            Events.Progression("11", "start", 3, "run-b", "2026-12-19T00:10:00.000Z"),
            // No time: it counts on the day it arrived; no session: it counts in the funnel only.
            Events.Progression("12", "start", 3, "run-c"),
            Events.Progression("13", "complete", 3, session: null),
            // The free-roam level, and a progression whose name carries no level.
            Events.Progression("14", "start", 21, "run-c"),
            "{\"id\":\"15\",\"session\":\"run-c\",\"kind\":\"progression\",\"status\":\"start\",\"name\":\"tutorial\"}"));

        var summary = services.Summary(Now);

        // All fifteen events count here, including the tutorial one that has no level and
        // therefore no funnel row.
        Assert.Equal(15, summary.TotalEvents);
        // A row is level, starts, completions, fails. Level 3 gets its starts from events 11 and
        // 12 and its completion from event 13, which has no session.
        Assert.Equal(
            [new FunnelRow(1, 2, 1, 1), new FunnelRow(2, 1, 0, 1), new FunnelRow(3, 2, 1, 0), new FunnelRow(21, 1, 0, 0)],
            summary.Funnel);
        // After placement and type come shows, rewards and failed shows. The interstitial was
        // shown once and failed once, hence 1, 0, 1.
        Assert.Equal(
            [new AdRow(interstitial, "interstitial", 1, 0, 1), new AdRow(rewarded, "rewarded", 1, 1, 0)],
            summary.Ads);
        // The list covers 14 days up to today and includes days without any session, which is why
        // the check below filters out the zeros.
        Assert.Equal(14, summary.Sessions.Count);
        Assert.Equal(new DateOnly(2026, 12, 20), summary.Sessions[^1].Day);
        // The 18th has run-a and run-b, and the 19th has run-b again. The 20th has run-c, whose
        // events carry no time and so count on the fixed today.
        Assert.Equal(
            [(new DateOnly(2026, 12, 18), 2L), (new DateOnly(2026, 12, 19), 1L), (new DateOnly(2026, 12, 20), 1L)],
            summary.Sessions.Where(day => day.Sessions > 0).Select(day => (day.Day, day.Sessions)));
    }

    [Fact]
    public async Task The_page_draws_each_part_in_svg_without_script_and_escapes_what_clients_sent()
    {
        await services.StoreAsync(Events.Batch(
            Events.Progression("1", "start", 5),
            Events.Progression("2", "complete", 5),
            Events.Ad("3", "show", "interstitial", "<script>alert(1)</script>")));

        using var answer = await services.Client.GetAsync("/");
        var page = await answer.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.StartsWith("text/html", answer.Content.Headers.ContentType!.ToString());
        // The policy starts by forbidding everything and then allows inline styles, so a script
        // that slipped into the page would not run.
        Assert.StartsWith("default-src 'none'; style-src 'unsafe-inline'", answer.Headers.GetValues("Content-Security-Policy").Single());
        foreach (var section in new[] { "id=\"funnel\"", "id=\"ads\"", "id=\"sessions\"" }) Assert.Contains(section, page);
        // One drawing for each of the three sections.
        Assert.Equal(3, CountOf(page, "<svg "));
        Assert.Contains("<td>level 05</td><td>1</td><td>1</td><td>0</td><td>100 %</td>", page);
        // The placement is text a client chose, so it must appear in the page only in escaped
        // form.
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;", page);
        Assert.DoesNotContain("<script", page, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("http-equiv=\"refresh\"", page);
    }

    [Fact]
    public async Task A_page_flooded_with_placements_draws_the_first_ones_and_says_how_many_more_there_are()
    {
        // Three digits with leading zeros make the alphabetical order of the placements the same
        // as their numeric order.
        var flood = Enumerable.Range(0, DashboardPage.MaxRows + 25).Select(i => Events.Ad($"a{i}", "show", "interstitial", $"unit/{i:000}")).ToArray();
        await services.StoreAsync(Events.Batch(flood));

        var page = await services.Client.GetStringAsync("/");

        Assert.Contains("25 more placements are stored but not drawn.", page);
        // Numbering starts at 000, so 039 is the fortieth placement and the last one drawn. These
        // two literals hold only while DashboardPage.MaxRows is 40.
        Assert.Contains("unit/039", page);
        Assert.DoesNotContain("unit/040", page);
    }

    [Fact]
    public async Task The_page_and_the_csv_show_the_range_asked_for_and_refuse_one_that_is_no_range()
    {
        // Run-a lies one day before the fixed today, run-b seven weeks before it, so a short range
        // sees only run-a.
        await services.StoreAsync(Events.Batch(
            Events.Progression("1", "start", 4, "run-a", "2026-12-19T09:00:00.000Z"),
            Events.Progression("2", "complete", 4, "run-a", "2026-12-19T09:05:00.000Z"),
            Events.Progression("3", "start", 4, "run-b", "2026-11-01T09:00:00.000Z"),
            Events.Progression("4", "fail", 6, "run-b", "2026-11-01T09:05:00.000Z")));

        var week = await services.Client.GetStringAsync("/?days=7");
        Assert.Contains("<strong>7 days</strong>", week);
        // Only run-a falls in the week: one start and one completion make 100 %. Level 6 appears
        // in run-b alone and drops out.
        Assert.Contains("<td>level 04</td><td>1</td><td>1</td><td>0</td><td>100 %</td>", week);
        Assert.DoesNotContain("level 06", week);
        // The download link has to carry the page's range, or the file would not match the table.
        Assert.Contains("href=\"/funnel.csv?days=7\"", week);

        var all = await services.Client.GetStringAsync("/?days=all");
        // With run-b included, level 4 has two starts and one completion, so 50 %.
        Assert.Contains("<td>level 04</td><td>2</td><td>1</td><td>0</td><td>50 %</td>", all);
        Assert.Contains("level 06", all);

        using var csv = await services.Client.GetAsync("/funnel.csv?days=all");
        Assert.StartsWith("text/csv", csv.Content.Headers.ContentType!.ToString());
        Assert.Contains("attachment", csv.Content.Headers.ContentDisposition!.ToString());
        // The share is completions over starts, 1 / 2 = 0.5000. Level 6 has a fail but no start,
        // so its share stays empty instead of dividing by zero. Lines end in CRLF, the last one
        // too.
        Assert.Equal(
            "level,name,starts,completions,fails,completed_share\r\n4,level 04,2,1,0,0.5000\r\n6,level 06,0,0,1,\r\n",
            await csv.Content.ReadAsStringAsync());

        // The default range is 30 days.
        Assert.Contains("<strong>30 days</strong>", await services.Client.GetStringAsync("/"));
        // Zero, a negative number, a word and a number that is too large are all refused, not
        // replaced by the default.
        foreach (var bad in new[] { "0", "-7", "week", "99999" })
            Assert.Equal(HttpStatusCode.BadRequest, (await services.Client.GetAsync($"/summary.json?days={bad}")).StatusCode);
    }

    [Fact]
    public async Task Ad_placements_are_shown_by_the_games_name_for_them_with_the_unit_id_beside_it()
    {
        var settings = System.Text.Encoding.UTF8.GetBytes("""
            {"adRewardedUnitIds": ["unit/r1", "unit/r2"], "adSingleSlotDoubleGoldUnitId": "unit/gold2", "adTestMode": false}
            """);
        // Maps unit ids to readable names. Units in a list are numbered from 1, so the second
        // rewarded id becomes "rewarded 2"; a single unit is named after its setting, without "ad"
        // and "UnitId" and split into words.
        var names = AdPlacementNames.Parse(settings);
        Assert.Equal("rewarded 2", names["unit/r2"]);
        Assert.Equal("single slot double gold", names["unit/gold2"]);

        // The names are part of the server's options, so this needs a fixture of its own.
        using var named = new ServicesFixture(() => Now, configure: options => options with { PlacementNames = names });
        await named.StoreAsync(Events.Batch(Events.Ad("1", "show", "rewarded", "unit/r2"), Events.Ad("2", "show", "rewarded", "unit/unknown")));
        var page = await named.Client.GetStringAsync("/");

        Assert.Contains("<td>rewarded 2</td><td class=\"unit\">unit/r2</td>", page);
        // An id missing from the settings still gets its row, with a note in place of the name.
        Assert.Contains("<td>(not in the settings)</td><td class=\"unit\">unit/unknown</td>", page);
        // The chart's label puts the ad type after the name, which is why "rewarded" appears
        // twice.
        Assert.Contains(">rewarded 2 rewarded</text>", page);
    }

    [Fact]
    public void The_games_own_settings_name_its_ad_units()
    {
        // The search starts from the folder the tests run in, so the game's settings must be
        // reachable from there.
        var names = AdPlacementNames.Find(AppContext.BaseDirectory);

        Assert.Equal("rewarded 1", names["ca-app-pub-5417302298846120/2675116741"]);
        Assert.Equal("interstitial 1", names["ca-app-pub-5417302298846120/7735871732"]);
    }

    [Fact]
    public async Task Keeping_so_many_days_deletes_the_older_events_when_the_server_starts()
    {
        var dataFile = services.DatabaseFile;
        // The first event is 49 days older than the fixed today and the second one day, on either
        // side of the 30 days kept below.
        await services.StoreAsync(Events.Batch(
            Events.Progression("old", "start", 1, "run-a", "2026-11-01T09:00:00.000Z"),
            Events.Progression("new", "start", 1, "run-a", "2026-12-19T09:00:00.000Z")));

        // A second server on the same database file, because the deletion belongs to a server's
        // start and the fixture's server is already running.
        using var keeping = new ServicesServer(new ServicesOptions
        {
            Port = 0,
            Database = Zelvaro.Services.Storage.EventDatabase.FromOption(dataFile),
            KeepDays = 30,
            UtcNow = () => Now,
            Log = TextWriter.Null,
        });
        // Measured on the real clock, since Now never moves. If the time runs out, the loop simply
        // ends and the checks below fail with the values they found.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // The old events go first, then the days' totals they were counted in: wait for both.
        while ((keeping.Store.CountIds().Count > 1 || keeping.Store.ReadSummary(DateOnly.FromDateTime(Now), null).TotalEvents > 1) && DateTime.UtcNow < deadline)
            await Task.Delay(20);

        Assert.Equal(["new"], keeping.Store.CountIds().Keys);
        Assert.Equal(1, keeping.Store.ReadSummary(DateOnly.FromDateTime(Now), null).TotalEvents);
    }

    [Fact]
    public async Task An_empty_database_says_so_in_the_funnel_and_the_ads_charts()
    {
        var page = await services.Client.GetStringAsync("/");

        // Only the funnel and the ads show this text; the sessions chart does not.
        Assert.Equal(2, CountOf(page, "nothing recorded yet"));
        Assert.Contains("0 events stored", page);
    }

    [Fact]
    public async Task A_database_that_cannot_be_read_gets_a_503_page_and_a_log_line_not_an_empty_chart()
    {
        var failing = new SwitchableConnections();
        using var broken = new ServicesFixture(wrapDatabase: database => failing.Around(database));
        // Turned on after the server has started, so it is the reading of the page that fails and
        // not the start.
        failing.Fail = true;

        using var answer = await broken.Client.GetAsync("/");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
        Assert.Contains("page: the events cannot be read: ", broken.Log);
    }

    /// <summary>
    /// A path the server does not know gives 404, while a known path asked for with the wrong
    /// method gives 405. A null content type means that it is not checked.
    /// </summary>
    [Theory]
    [InlineData("GET", PromoServer.FeedPath, 200, "application/xml")]
    [InlineData("GET", "/images/entrance.png", 200, "image/png")]
    [InlineData("GET", "/summary.json", 200, "application/json")]
    [InlineData("GET", "/make_tiles.py", 404, null)]
    [InlineData("GET", "/images/../../README.md", 404, null)]
    [InlineData("GET", "/collect", 405, null)]
    [InlineData("POST", "/", 405, null)]
    [InlineData("POST", PromoServer.FeedPath, 405, null)]
    public async Task Beside_the_collector_and_the_page_it_serves_the_promotion_feed_and_nothing_else(string method, string path, int status, string? contentType)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        using var answer = await services.Client.SendAsync(request);

        Assert.Equal(status, (int)answer.StatusCode);
        if (contentType != null) Assert.StartsWith(contentType, answer.Content.Headers.ContentType!.ToString());
    }

    [Fact]
    public async Task The_feed_points_its_pictures_and_links_back_at_this_server()
    {
        var feed = await services.Client.GetStringAsync(PromoServer.FeedPath);

        Assert.Contains($"{services.Server.BaseAddress}/images/", feed);
        // The feed's content names a fixed origin, which must be replaced everywhere by this
        // server's address; a single one left over fails the test.
        Assert.DoesNotContain(PromoServer.ContentOrigin + "/", feed);
    }

    /// <summary>
    /// Counts occurrences that do not overlap, so "aa" is found twice in "aaaa". The part must not
    /// be empty, because the search moves on by its length and would otherwise stay in place.
    /// </summary>
    static int CountOf(string text, string part)
    {
        var count = 0;
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal)) count++;
        return count;
    }
}
