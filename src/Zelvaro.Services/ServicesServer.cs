/*
 * Builds the whole server in one constructor: it checks the options, opens both stores, wires the
 * event writer, collector, lap verifier and records endpoint, starts Kestrel and only then starts
 * the retention loop. Requests all enter through ServeAsync, which picks a handler by path and
 * method and turns database failures and vanished clients into quiet endings. The dashboard routes
 * share one path: token check, range parsing, then a fresh summary read from the event store for
 * every request. Dispose takes things down in dependency order, stopping requests before the
 * writer and verifier they use.
 */
using System.Data.Common;
using System.Globalization;
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Zelvaro.Services.Net;
using Zelvaro.Services.Promo;
using Zelvaro.Services.Collector;
using Zelvaro.Services.Dashboard;
using Zelvaro.Services.Records;
using Zelvaro.Services.Storage;

namespace Zelvaro.Services;

/// <summary>
/// The publisher's server, on Kestrel (127.0.0.1 unless told otherwise): the cross-promotion feed and
/// its pictures and pages, the analytics collector at /collect storing into the event database, and
/// at / the page with the level funnel, the ads per placement and the sessions per day (/summary.json
/// has the same numbers for scripts, /funnel.csv the funnel for a spreadsheet). With an admin token
/// those three ask for it; the collector and the feed stay open, since every copy of the game uses them.
/// </summary>
public sealed class ServicesServer : IDisposable
{
    public const int DefaultPort = PromoServer.DefaultPort;
    public const string SummaryPath = "/summary.json";
    public const string FunnelCsvPath = "/funnel.csv";
    public const string LoginPath = "/login";
    public const string LogoutPath = "/logout";

    /// <summary>How often the old events are looked for when only so many days are kept.</summary>
    static readonly TimeSpan RetentionInterval = TimeSpan.FromHours(1);

    static readonly JsonSerializerOptions SummaryJson = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, WriteIndented = true };

    readonly ServicesOptions options;
    readonly PromoContent? promo;
    /// <summary>
    /// Shared with the collector but owned here, so it may be disposed only once no request can
    /// reach the collector.
    /// </summary>
    readonly EventWriter writer;
    readonly CollectorEndpoint collector;
    /// <summary>
    /// Null when no game build is configured; the records endpoint is handed that null and has to
    /// cope with it.
    /// </summary>
    readonly LapVerifier? verifier;
    readonly RecordsEndpoint records;
    readonly IReadOnlyDictionary<string, string> placementNames;
    readonly WebApplication app;
    /// <summary>
    /// Cancelled only by Dispose; it ends both the retention loop's hourly wait and a deletion in
    /// progress.
    /// </summary>
    readonly CancellationTokenSource stopping = new();
    /// <summary>
    /// An already completed task when nothing is to be deleted, so Dispose can wait on it without a
    /// null check.
    /// </summary>
    readonly Task retention;
    bool disposed;

    /// <exception cref="IOException">The port cannot be bound.</exception>
    /// <exception cref="System.Data.Common.DbException">The database cannot be opened or set up.</exception>
    /// <exception cref="ArgumentException">An address other than loopback without an admin token.</exception>
    public ServicesServer(ServicesOptions options)
    {
        if (!IPAddress.IsLoopback(options.BindAddress) && options.Admin is null)
            throw new ArgumentException($"listening on {options.BindAddress} needs an admin token for the page (--admin-token-file)", nameof(options));
        // A null KeepDays does not match this pattern and passes: it means events are kept without
        // limit.
        if (options.KeepDays is < 1) throw new ArgumentException("events are kept for at least one day", nameof(options));
        this.options = options;
        Log = new ServerLog(options.Log);
        Store = new EventStore(options.Database);
        // Both schemas are brought up to date before the writer exists and the port opens, so no
        // request can meet a missing table.
        Store.EnsureSchema();
        Records = new RecordStore(options.Database, options.UtcNow);
        Records.EnsureSchema();
        promo = options.PromoFolder is null ? null : new PromoContent(options.PromoFolder);
        placementNames = options.PlacementNames ?? AdPlacementNames.Find(AppContext.BaseDirectory);
        writer = new EventWriter(Store);
        collector = new CollectorEndpoint(writer, Log, options.MaxBodyBytes, options.UtcNow);
        var limits = options.RecordsLimits;
        verifier = options.Game is { } game ? new LapVerifier(game, limits.Workers, limits.QueueLength, limits.ReplayLimit) : null;
        records = new RecordsEndpoint(Records, verifier, Log, limits, options.UtcNow);
        // The collector reads and caps bodies itself; the server's own cap only stops a runaway upload sooner.
        app = LoopbackKestrel.CreateBuilder(options.Port, limits => limits.MaxRequestBodySize = options.MaxBodyBytes * 2L, options.BindAddress).Build();
        // Terminal middleware: with nothing else registered here, ServeAsync does the routing
        // itself. It has to be in place before the start below.
        app.Run(ServeAsync);
        try
        {
            // The port comes from the started server, not from the options, and every public
            // address below is built on it.
            Port = LoopbackKestrel.Start(app);
        }
        catch
        {
            // A constructor that throws gives the caller nothing to dispose, so the parts already
            // created are shut down here. Retention has not started yet and needs no stopping.
            verifier?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            writer.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw;
        }
        // Started last, so a failed bind leaves no loop behind. Task.Run keeps the first pass off
        // the constructing thread.
        retention = options.KeepDays is { } keep ? Task.Run(() => KeepAsync(keep)) : Task.CompletedTask;
    }

    public int Port { get; }

    /// <summary>Where this machine reaches the server (127.0.0.1 when it listens on every address).</summary>
    public string BaseAddress
    {
        get
        {
            var address = options.BindAddress;
            // The wildcard addresses can be listened on but are no destination to connect to; the
            // IPv6 one also becomes 127.0.0.1.
            if (address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any)) address = IPAddress.Loopback;
            var host = address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{address}]" : address.ToString();
            return $"http://{host}:{Port}";
        }
    }

    public string CollectorAddress => BaseAddress + CollectorEndpoint.Path;

    public string FeedAddress => BaseAddress + PromoServer.FeedPath;

    public bool ServesFeed => promo is not null;

    public bool AsksForToken => options.Admin is not null;

    public EventStore Store { get; }

    /// <summary>The shared records: players, verified laps, the boards.</summary>
    public RecordStore Records { get; }

    public string RecordsAddress => BaseAddress + RecordsEndpoint.Prefix;

    /// <summary>The game verifying laps, or null when laps cannot be verified here.</summary>
    public GameBuild? Game => options.Game;

    public ServerLog Log { get; }

    public void Dispose()
    {
        // A second call must stop here, because the cancellation source is already disposed and
        // cancelling it again would throw.
        if (disposed) return;
        disposed = true;
        // Cancelled first so retention winds down while the server drains. The server then stops
        // before the verifier and writer, since running requests may still hand them work.
        stopping.Cancel();
        LoopbackKestrel.Stop(app, TimeSpan.FromSeconds(5));
        verifier?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        writer.DisposeAsync().AsTask().GetAwaiter().GetResult();
        // Wait rethrows a failed loop as AggregateException, which is swallowed so shutdown can
        // finish. It gives up after ten seconds.
        try { retention.Wait(TimeSpan.FromSeconds(10)); }
        catch (AggregateException) { }
        stopping.Dispose();
    }

    async Task ServeAsync(HttpContext context)
    {
        var request = context.Request;
        var path = request.Path.Value ?? "/";
        var readOnly = HttpMethods.IsGet(request.Method) || HttpMethods.IsHead(request.Method);
        // Set before routing, since headers cannot change once a handler has begun its response.
        context.Response.Headers.XContentTypeOptions = "nosniff";
        try
        {
            // The slash is part of the match, so the bare prefix, or a longer name that merely
            // begins with it, goes on to the switch below.
            if (path.StartsWith(RecordsEndpoint.Prefix + "/", StringComparison.Ordinal))
            {
                await records.HandleAsync(context).ConfigureAwait(false);
                return;
            }
            // Order matters: for each path the cases guarded by method come before the one without
            // a guard, which answers 405. A GET of the collector path fails the POST guard and
            // lands on the next case.
            switch (path)
            {
                case CollectorEndpoint.Path when HttpMethods.IsPost(request.Method):
                    await collector.HandleAsync(context).ConfigureAwait(false);
                    break;
                case CollectorEndpoint.Path:
                    await NotAllowedAsync(context, "POST").ConfigureAwait(false);
                    break;
                case LoginPath when readOnly:
                    await LoginFormAsync(context, StatusCodes.Status200OK, null).ConfigureAwait(false);
                    break;
                case LoginPath when HttpMethods.IsPost(request.Method):
                    await LoginAsync(context).ConfigureAwait(false);
                    break;
                case LogoutPath when HttpMethods.IsPost(request.Method):
                    // The cookie is cleared in the same response that redirects; 303 makes the
                    // browser follow with a GET, not a second POST.
                    AdminAccess.ClearCookie(context);
                    context.Response.StatusCode = StatusCodes.Status303SeeOther;
                    context.Response.Headers.Location = LoginPath;
                    break;
                case LoginPath:
                case LogoutPath:
                    await NotAllowedAsync(context, path == LoginPath ? "GET, HEAD, POST" : "POST").ConfigureAwait(false);
                    break;
                case "/" or SummaryPath or FunnelCsvPath when readOnly:
                    // The token is checked before the range, so a caller without it gets 401 even
                    // when days is malformed. With no token configured the check is skipped, which
                    // the constructor allows only on loopback.
                    if (options.Admin is { } admin && !admin.Allows(request))
                    {
                        await AskForTokenAsync(context, path).ConfigureAwait(false);
                        break;
                    }
                    if (!TryRange(request, out var days))
                    {
                        context.Response.StatusCode = StatusCodes.Status400BadRequest;
                        context.Response.ContentType = "text/plain; charset=utf-8";
                        await context.Response.WriteAsync("days must be 7, 30, all or a number of days from 1 to 3660\n", context.RequestAborted).ConfigureAwait(false);
                        break;
                    }
                    // The last arm can only be the CSV path, because the enclosing case admits
                    // just these three.
                    await (path switch
                    {
                        "/" => PageAsync(context, days),
                        SummaryPath => SummaryAsync(context, days),
                        _ => FunnelCsvAsync(context, days),
                    }).ConfigureAwait(false);
                    break;
                case "/" or SummaryPath or FunnelCsvPath:
                    await NotAllowedAsync(context, "GET, HEAD").ConfigureAwait(false);
                    break;
                default:
                    // Whatever no case claimed belongs to the feed. Other methods get 405 even for
                    // unknown paths, and without a promo folder reads get 404.
                    if (!readOnly) await NotAllowedAsync(context, "GET, HEAD").ConfigureAwait(false);
                    else if (promo is null) await PromoResponse.NotFound().WriteAsync(context.Response, context.RequestAborted).ConfigureAwait(false);
                    else await promo.Serve(Uri.UnescapeDataString(path), BaseAddress).WriteAsync(context.Response, context.RequestAborted).ConfigureAwait(false);
                    break;
            }
        }
        catch (Exception failure) when (failure is OperationCanceledException or IOException && context.RequestAborted.IsCancellationRequested)
        {
            // The client went away.
        }
        catch (DbException failure) when (!context.Response.HasStarted)
        {
            // The database's message goes to the log only, and the client gets a general text.
            // Once a response has started its status is fixed, so the filter lets such failures
            // pass on.
            Log.Write($"page: the events cannot be read: {failure.Message}");
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync("The events cannot be read right now; try again shortly.\n", context.RequestAborted).ConfigureAwait(false);
        }
    }

    /// <summary>?days=7, 30 or any number of days up to ten years, or all; none is the default range.</summary>
    bool TryRange(HttpRequest request, out int? days)
    {
        // Null stands for everything stored, so the configured default may itself mean all.
        days = options.SessionDays;
        if (!request.Query.TryGetValue("days", out var values)) return true;
        var text = values.ToString();
        if (text == "all")
        {
            days = null;
            return true;
        }
        // NumberStyles.None takes digits only, so "+7", " 7" and an empty value are refused. A
        // repeated parameter arrives joined as "7,30" and fails too, as does a number too large
        // for an int.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number is >= 1 and <= 3660)
        {
            days = number;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Today is the UTC date of the configured clock and counts as one of the days: with days = 7
    /// on the 10th, the range starts on the 4th.
    /// </summary>
    DashboardSummary ReadSummary(int? days) => Store.ReadSummary(DateOnly.FromDateTime(options.UtcNow()), days);

    async Task PageAsync(HttpContext context, int? days)
    {
        // Read and rendered before anything is written, so a database failure can still become a
        // 503. Where a token is configured, getting this far means it was accepted, hence
        // loggedIn.
        var html = DashboardPage.Render(ReadSummary(days), options.UtcNow(), placementNames, loggedIn: options.Admin is not null);
        context.Response.ContentType = "text/html; charset=utf-8";
        SecureHeaders(context);
        await context.Response.WriteAsync(html, context.RequestAborted).ConfigureAwait(false);
    }

    async Task SummaryAsync(HttpContext context, int? days)
    {
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.Headers.CacheControl = "no-store";
        // Serialized to a string first, so a failed read cannot leave half a JSON document with
        // status 200.
        await context.Response.WriteAsync(JsonSerializer.Serialize(ReadSummary(days), SummaryJson), context.RequestAborted).ConfigureAwait(false);
    }

    async Task FunnelCsvAsync(HttpContext context, int? days)
    {
        // Read before the headers are set, so a 503 does not carry the attachment name.
        var csv = DashboardPage.FunnelCsv(ReadSummary(days));
        context.Response.ContentType = "text/csv; charset=utf-8";
        context.Response.Headers.CacheControl = "no-store";
        // A range of 30 gives zelvaro-funnel-30-days.csv and a null range zelvaro-funnel-all.csv.
        context.Response.Headers.ContentDisposition = $"attachment; filename=\"zelvaro-funnel-{(days is { } d ? d.ToString(CultureInfo.InvariantCulture) + "-days" : "all")}.csv\"";
        await context.Response.WriteAsync(csv, context.RequestAborted).ConfigureAwait(false);
    }

    async Task AskForTokenAsync(HttpContext context, string path)
    {
        context.Response.Headers.WWWAuthenticate = "Bearer realm=\"zelvaro\"";
        // A browser opening the page gets the form to fill in, while the script paths get plain
        // text. Both carry 401, so a script never mistakes the answer for data.
        if (path == "/")
        {
            await LoginFormAsync(context, StatusCodes.Status401Unauthorized, null).ConfigureAwait(false);
            return;
        }
        context.Response.StatusCode = StatusCodes.Status401Unauthorized;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync($"the admin token is needed: send it as \"Authorization: Bearer TOKEN\", or log in at {LoginPath}\n", context.RequestAborted).ConfigureAwait(false);
    }

    async Task LoginAsync(HttpContext context)
    {
        // Without a configured token there is nothing to log in to, so the page is offered
        // straight away.
        if (options.Admin is not { } admin)
        {
            context.Response.StatusCode = StatusCodes.Status303SeeOther;
            context.Response.Headers.Location = "/";
            return;
        }
        // Stays null when the body is not a form or declares more than 8 KiB; that is then
        // answered like a wrong token, without reading it.
        string? typed = null;
        if (context.Request.HasFormContentType && (context.Request.ContentLength ?? 0) <= 8 * 1024)
        {
            var form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
            typed = form["token"].ToString();
        }
        if (typed is null || !admin.IsToken(typed))
        {
            // Logged before the delay, so the attempt is on record even if the client hangs up
            // while waiting. The typed text is left out.
            Log.Write($"page: a login from {context.Connection.RemoteIpAddress} gave a wrong token");
            // A wrong guess costs the guesser a second.
            await Task.Delay(TimeSpan.FromSeconds(1), context.RequestAborted).ConfigureAwait(false);
            await LoginFormAsync(context, StatusCodes.Status401Unauthorized, "That is not the admin token.").ConfigureAwait(false);
            return;
        }
        admin.SetCookie(context);
        context.Response.StatusCode = StatusCodes.Status303SeeOther;
        context.Response.Headers.Location = "/";
    }

    /// <summary>
    /// Serves a plain visit with 200 and a missing or wrong token with 401; only the wrong token
    /// brings a problem text.
    /// </summary>
    async Task LoginFormAsync(HttpContext context, int status, string? problem)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/html; charset=utf-8";
        SecureHeaders(context);
        await context.Response.WriteAsync(DashboardPage.LoginForm(problem, options.Admin is not null), context.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>
    /// Has to run before the body is written. The policy still permits inline styles and a form
    /// posting back to this server, which the login form depends on.
    /// </summary>
    static void SecureHeaders(HttpContext context)
    {
        // Numbers and shapes only: nothing may run or load on the page, whatever a client managed to
        // store, and no other site may frame it.
        context.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'";
        context.Response.Headers.CacheControl = "no-store";
        context.Response.Headers["Referrer-Policy"] = "no-referrer";
    }

    async Task KeepAsync(int keepDays)
    {
        while (!stopping.IsCancellationRequested)
        {
            // Worked out anew on each pass so the limit moves on with the date. Today counts as a
            // kept day: 1 keeps only today, and 30 on the 30th keeps from the 1st.
            var firstKept = DateOnly.FromDateTime(options.UtcNow()).AddDays(1 - keepDays);
            try
            {
                // DeleteBefore blocks, also in its pauses, so it gets its own pool task. Cancelled
                // between batches it returns its count without throwing, leaving the day totals
                // for a later run; the delay below then ends the loop.
                var deleted = await Task.Run(() => Store.DeleteBefore(firstKept, cancellation: stopping.Token, pauseBetween: TimeSpan.FromMilliseconds(20)), stopping.Token).ConfigureAwait(false);
                if (deleted > 0) Log.Write($"retention: deleted {deleted} events recorded before {firstKept:yyyy-MM-dd}");
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                return;
            }
            catch (DbException failure)
            {
                // Batches deleted before the failure stay deleted, and the next pass picks up the
                // rest.
                Log.Write($"retention: the old events could not be deleted, trying again later: {failure.Message}");
            }
            // The hour counts from the end of a pass, so two passes never overlap.
            try { await Task.Delay(RetentionInterval, stopping.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
        }
    }

    static async Task NotAllowedAsync(HttpContext context, string allowed)
    {
        context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
        // HTTP requires a 405 to name the methods that would work, so callers must keep this list
        // in step with the switch.
        context.Response.Headers.Allow = allowed;
        await context.Response.WriteAsync("Method Not Allowed\n", context.RequestAborted).ConfigureAwait(false);
    }
}
