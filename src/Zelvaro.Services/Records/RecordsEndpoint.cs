/*
 * Turns HTTP requests under the records prefix into calls on a record store and a lap verifier,
 * and writes their results as JSON or raw ghost bytes. HandleAsync is the way in: it takes a token
 * from the address's rate limit, then sends a POST through ReadBodyAsync to one of three write
 * handlers, and a GET or HEAD by its path segments to a read handler. Write handlers check the
 * fields, then have the store admit the player, and only then change anything. The helpers at the
 * end share one convention: a failed check leaves its reason in "problem", and a step that returns
 * null has already answered. The rate limiters are the state that requests share within the class.
 */
using System.Buffers;
using System.Data.Common;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;

namespace Zelvaro.Services.Records;

/// <summary>How the records service is bounded.</summary>
public sealed record RecordsLimits
{
    /// <summary>The largest body a submission may have: a lap record of ten minutes, in base64, with room to spare.</summary>
    public int MaxBodyBytes { get; init; } = 256 * 1024;

    /// <summary>Writes (laps, scores, deletions) one address may make a minute, and in one burst.</summary>
    public int PerAddressPerMinute { get; init; } = 60;
    public int PerAddressBurst { get; init; } = 30;

    /// <summary>Laps one player may submit a minute, and in one burst.</summary>
    public int PerPlayerPerMinute { get; init; } = 12;
    public int PerPlayerBurst { get; init; } = 6;

    /// <summary>Reads (boards, ghosts) one address may make a minute.</summary>
    public int ReadsPerMinute { get; init; } = 600;

    /// <summary>Replays running at once, laps waiting for one, and how long one may take.</summary>
    public int Workers { get; init; } = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
    public int QueueLength { get; init; } = 64;
    public TimeSpan ReplayLimit { get; init; } = TimeSpan.FromSeconds(20);
}

/// <summary>
/// The shared records under /records: a new best lap is posted with its record and verified by the
/// game's own replay before it is kept; the boards, the level tables and the ghosts are read by
/// anyone; a player's scores and their own deletion need the secret that first spoke for their id.
/// Every refusal names its reason, in the answer's "reason" and in one line of the server's log.
/// </summary>
/// <remarks>
/// <code>
/// POST /records/laps    {"player","secret","name","level","car","colour","version","time","lap"} → {"verified":true,"rank":3,"kept":true}
/// POST /records/scores  {"player","secret","name","board","score"}  → {"stored":true}
/// POST /records/forget  {"player","secret"}                         → {"forgotten":true}
/// GET  /records/levels/N?player=ID  → {"level":N,"top":[{"rank","name","time","car","ghost"}],"own":{...}|null}
/// GET  /records/boards?player=ID    → {"boards":[{"board","top":[{"rank","name","score"}],"own":{...}|null}]}
/// GET  /records/ghosts/N/GHOST      → the ghost file of that row's lap
/// </code>
/// </remarks>
public sealed partial class RecordsEndpoint
{
    public const string Prefix = "/records";
    /// <summary>
    /// Both ends are inclusive. LastLevel also sets score ceilings in ScoreAsync (24, and 3 * 24 =
    /// 72), so changing it moves the accepted laps, the readable levels and the score ranges
    /// together.
    /// </summary>
    const int FirstLevel = 1, LastLevel = 24;

    readonly RecordStore store;
    /// <summary>
    /// Null when the server has no game to replay laps with; LapAsync then answers 503, while
    /// scores, boards and ghosts still work.
    /// </summary>
    readonly LapVerifier? verifier;
    readonly ServerLog log;
    /// <summary>
    /// Read after construction only for MaxBodyBytes; the rates are handed to the limiters in the
    /// constructor.
    /// </summary>
    readonly RecordsLimits limits;
    readonly RateLimits writesByAddress;
    /// <summary>
    /// Keyed by player id and taken on top of the address's write token, so one lap spends from
    /// both.
    /// </summary>
    readonly RateLimits lapsByPlayer;
    readonly RateLimits readsByAddress;

    public RecordsEndpoint(RecordStore store, LapVerifier? verifier, ServerLog log, RecordsLimits limits, Func<DateTime> utcNow)
    {
        this.store = store;
        this.verifier = verifier;
        this.log = log;
        this.limits = limits;
        writesByAddress = new RateLimits(limits.PerAddressPerMinute, limits.PerAddressBurst, utcNow);
        lapsByPlayer = new RateLimits(limits.PerPlayerPerMinute, limits.PerPlayerBurst, utcNow);
        // The burst for reads is a quarter of the minute's rate: 600 gives 150. The floor of 1
        // matters below 4, where the integer division would give a burst of 0.
        readsByAddress = new RateLimits(limits.ReadsPerMinute, Math.Max(1, limits.ReadsPerMinute / 4), utcNow);
    }

    /// <summary>
    /// Hex groups of 8-4-4-4-12 in lower case only; the same id written in capitals does not match.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$")]
    private static partial Regex PlayerIdPattern();

    [GeneratedRegex("^[A-Za-z0-9_-]{32,128}$")]
    private static partial Regex SecretPattern();

    /// <summary>
    /// One character, then 1 to 14, then one more, which makes the lengths 3 to 16. Spaces and
    /// dashes are allowed only in the middle part.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9](?:[A-Za-z0-9 -]{1,14})[A-Za-z0-9]$")]
    private static partial Regex NamePattern();

    /// <summary>
    /// Two colours joined by a slash, with capital hex digits, such as #FF8800/#001122.
    /// </summary>
    [GeneratedRegex("^#[0-9A-F]{6}/#[0-9A-F]{6}$")]
    private static partial Regex ColourPattern();

    /// <summary>
    /// The range from ! to ~ is printable ASCII without the space.
    /// </summary>
    [GeneratedRegex("^[!-~]{1,200}$")]
    private static partial Regex VersionPattern();

    [GeneratedRegex("^[0-9a-f]{20}$")]
    private static partial Regex GhostPattern();

    /// <summary>Letters, digits, spaces and dashes, 3 to 16 of them, starting and ending with a letter or digit.</summary>
    public static bool IsName(string name) => NamePattern().IsMatch(name);

    /// <summary>
    /// The caller must send only paths that begin with Prefix: the read branch cuts that many
    /// characters off without comparing them, and a shorter path would throw.
    /// </summary>
    public async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var path = request.Path.Value ?? "";
        // Connections without a remote address share the key "?", and so share one allowance.
        var address = context.Connection.RemoteIpAddress?.ToString() ?? "?";
        try
        {
            if (HttpMethods.IsPost(request.Method))
            {
                // The token is taken before the body is read, so an address over its rate costs no
                // reading or parsing. A POST to an unknown path spends a token too.
                if (!writesByAddress.TryTake(address, out var wait))
                {
                    await TooManyAsync(context, wait, $"{address} is over its rate of writes").ConfigureAwait(false);
                    return;
                }
                var body = await ReadBodyAsync(context).ConfigureAwait(false);
                // Null means ReadBodyAsync has already sent the refusal; writing a second answer
                // here would fail or garble it.
                if (body is null) return;
                switch (path)
                {
                    // Write paths are compared whole and by case, so a trailing slash leads to the
                    // 404. The read paths below are split with empty segments dropped, so there an
                    // extra slash does no harm.
                    case Prefix + "/laps": await LapAsync(context, body.RootElement).ConfigureAwait(false); break;
                    case Prefix + "/scores": await ScoreAsync(context, body.RootElement).ConfigureAwait(false); break;
                    case Prefix + "/forget": await ForgetAsync(context, body.RootElement).ConfigureAwait(false); break;
                    default: await AnswerAsync(context, StatusCodes.Status404NotFound, new { reason = "no such records address" }).ConfigureAwait(false); break;
                }
                body.Dispose();
                return;
            }
            if (!(HttpMethods.IsGet(request.Method) || HttpMethods.IsHead(request.Method)))
            {
                // Other methods end here without a JSON body and without spending a read token;
                // the Allow header tells the client what would work.
                context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
                context.Response.Headers.Allow = "GET, HEAD, POST";
                return;
            }
            if (!readsByAddress.TryTake(address, out var readWait))
            {
                await TooManyAsync(context, readWait, $"{address} is over its rate of reads").ConfigureAwait(false);
                return;
            }
            var parts = path[Prefix.Length..].Split('/', StringSplitOptions.RemoveEmptyEntries);
            // A missing or malformed id is not an error: player stays null and the read goes on
            // without one. A repeated parameter is joined with a comma, so it fails the pattern as
            // well.
            string? player = request.Query.TryGetValue("player", out var asked) && PlayerIdPattern().IsMatch(asked.ToString()) ? asked.ToString() : null;
            // A segment that does not pass its check falls through to the 404, so levels/25 is
            // answered just like an unknown path.
            if (parts is ["levels", var n] && Level(n) is { } level) await LevelAsync(context, level, player).ConfigureAwait(false);
            else if (parts is ["boards"]) await BoardsAsync(context, player).ConfigureAwait(false);
            else if (parts is ["ghosts", var g, var handle] && Level(g) is { } ghostLevel && GhostPattern().IsMatch(handle)) await GhostAsync(context, ghostLevel, handle).ConfigureAwait(false);
            else await AnswerAsync(context, StatusCodes.Status404NotFound, new { reason = "no such records address" }).ConfigureAwait(false);
        }
        catch (DbException failure) when (!context.Response.HasStarted)
        {
            // The database's own message goes only to the log; the client gets a general text. The
            // filter on the catch lets the exception through once the response has started,
            // because status and headers can no longer change then.
            log.Write($"records: the database failed: {failure.Message}");
            context.Response.Headers.RetryAfter = "30";
            await AnswerAsync(context, StatusCodes.Status503ServiceUnavailable, new { reason = "the records cannot be reached right now; try again shortly" }).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// The field checks, the base64 decoding and the version check come before the player's lap
    /// token, so a malformed lap or one of another version does not use up that allowance. The
    /// replay comes last, after the store has admitted the player.
    /// </summary>
    async Task LapAsync(HttpContext context, JsonElement body)
    {
        if (verifier is null)
        {
            await RefuseAsync(context, StatusCodes.Status503ServiceUnavailable, "this server has no game to verify laps with").ConfigureAwait(false);
            return;
        }
        if (!TryPlayer(body, out var id, out var secret, out var name, out var problem)
            || !TryInt(body, "level", FirstLevel, LastLevel, out var level, ref problem)
            || !TryInt(body, "car", 0, 63, out var car, ref problem)
            || !TryText(body, "colour", out var colour, ref problem) || !ColourPattern().IsMatch(colour) && Fail("the colour is not two #RRGGBB colours", out problem)
            || !TryText(body, "version", out var version, ref problem) || !VersionPattern().IsMatch(version) && Fail("the version is not a game version", out problem)
            || !TryText(body, "lap", out var lapText, ref problem))
        {
            await RefuseAsync(context, StatusCodes.Status400BadRequest, problem).ConfigureAwait(false);
            return;
        }
        // The comparison is written as a negated range so that whatever is not inside it is
        // refused: 0, 3600, and a number such as 1e999 that reads as infinity.
        if (!body.TryGetProperty("time", out var timeValue) || timeValue.ValueKind != JsonValueKind.Number || !timeValue.TryGetDouble(out var claimed) || !(claimed > 0 && claimed < 3600))
        {
            await RefuseAsync(context, StatusCodes.Status400BadRequest, "the time must be a number of seconds").ConfigureAwait(false);
            return;
        }
        byte[] lap;
        try { lap = Convert.FromBase64String(lapText); }
        catch (FormatException)
        {
            await RefuseAsync(context, StatusCodes.Status400BadRequest, "the lap is not base64").ConfigureAwait(false);
            return;
        }
        // Settled before the queue, so a lap of a version this build does not know never takes up
        // a replay.
        if (!verifier.Game.IsVersion(version))
        {
            await RefuseAsync(context, StatusCodes.Status422UnprocessableEntity, $"unknown version: this server verifies laps of {verifier.Game.Version}, not {GameBuild.Shown(version)}").ConfigureAwait(false);
            return;
        }
        if (!lapsByPlayer.TryTake(id, out var wait))
        {
            await TooManyAsync(context, wait, $"player {RecordStore.PublicId(id)} is over its rate of laps").ConfigureAwait(false);
            return;
        }
        if (store.Admit(id, secret, name) == PlayerCheck.WrongSecret)
        {
            await RefuseAsync(context, StatusCodes.Status403Forbidden, "this player id belongs to another device").ConfigureAwait(false);
            return;
        }

        LapVerdict verdict;
        try { verdict = await verifier.VerifyAsync(lap).ConfigureAwait(false); }
        catch (VerifierBusyException)
        {
            // This is no verdict on the lap: the same body can be sent again. The lap token taken
            // above is spent all the same.
            context.Response.Headers.RetryAfter = "10";
            await RefuseAsync(context, StatusCodes.Status503ServiceUnavailable, "too many laps are waiting to be verified; send it again shortly").ConfigureAwait(false);
            return;
        }
        // The first mismatch becomes the reason, and null means the lap stands. Times are compared
        // as floats because a float widened to double differs from the decimal text: 83.1 against
        // 83.0999985 is equal once both are rounded to float.
        string? refusal = !verdict.Verified ? verdict.Reason
            : verdict.Level != level ? $"the lap's record is of level {verdict.Level}, not {level}"
            : verdict.Vehicle != car ? $"the lap's record is of car {verdict.Vehicle}, not {car}"
            : verdict.GameVersion != version ? $"unknown version: the lap's record is of {GameBuild.Shown(verdict.GameVersion)}"
            : (float)claimed != (float)verdict.RecordedTime ? $"the lap claims {Seconds(claimed)} s, its record {Seconds(verdict.RecordedTime)} s"
            : null;
        if (refusal != null)
        {
            // Logged here rather than through RefuseAsync, so that the line can carry the replay's
            // duration and the event still makes only one line.
            log.Write($"records: refused a lap of level {level} from {RecordStore.PublicId(id)} (replayed in {verdict.ReplaySeconds:0.000} s): {refusal}");
            await AnswerAsync(context, StatusCodes.Status422UnprocessableEntity, new { verified = false, reason = refusal }).ConfigureAwait(false);
            return;
        }
        // The time stored is the replay's LapTime, not the claimed one, which serves only for the
        // comparison above. Level and car have been matched with the lap's record by now.
        bool kept = store.SaveLap(id, level, (float)verdict.LapTime, car, colour, version, lap, verdict.Ghost);
        // Read after the save, so that the rank takes a newly kept lap into account. It is null
        // when the store returns no own row.
        var rank = store.Level(level, id).Own?.Rank;
        log.Write($"records: verified a lap of level {level} in {Seconds(verdict.LapTime)} s from {RecordStore.PublicId(id)} (replayed in {verdict.ReplaySeconds:0.000} s){(kept ? "" : ", not better than theirs")}");
        await AnswerAsync(context, StatusCodes.Status200OK, new { verified = true, kept, rank, time = (float)verdict.LapTime }).ConfigureAwait(false);
    }

    async Task ScoreAsync(HttpContext context, JsonElement body)
    {
        string problem = "";
        // The score's ceiling depends on the board: 24 for highest-level, 64 for cars-owned, 72
        // otherwise. A score of 30 is thus out of range on highest-level but in range on
        // cars-owned; 0 is allowed on each.
        if (!TryPlayer(body, out var id, out var secret, out var name, out problem)
            || !TryText(body, "board", out var board, ref problem) || !RecordStore.Boards.Contains(board) && Fail("there is no such board", out problem)
            || !TryInt(body, "score", 0, board == "highest-level" ? LastLevel : board == "cars-owned" ? 64 : 3 * LastLevel, out var score, ref problem))
        {
            await RefuseAsync(context, StatusCodes.Status400BadRequest, problem).ConfigureAwait(false);
            return;
        }
        // Must stay ahead of SaveScore: this is where the secret is held against the id.
        if (store.Admit(id, secret, name) == PlayerCheck.WrongSecret)
        {
            await RefuseAsync(context, StatusCodes.Status403Forbidden, "this player id belongs to another device").ConfigureAwait(false);
            return;
        }
        store.SaveScore(id, board, score);
        await AnswerAsync(context, StatusCodes.Status200OK, new { stored = true }).ConfigureAwait(false);
    }

    async Task ForgetAsync(HttpContext context, JsonElement body)
    {
        string problem = "";
        if (!TryText(body, "player", out var id, ref problem) || !PlayerIdPattern().IsMatch(id) && Fail("the player id is not one", out problem)
            || !TryText(body, "secret", out var secret, ref problem) || !SecretPattern().IsMatch(secret) && Fail("the secret is not one", out problem))
        {
            await RefuseAsync(context, StatusCodes.Status400BadRequest, problem).ConfigureAwait(false);
            return;
        }
        // A deletion carries no name, so null is passed in its place. The check has to come before
        // Forget, which is given the id alone.
        if (store.Admit(id, secret, null) == PlayerCheck.WrongSecret)
        {
            await RefuseAsync(context, StatusCodes.Status403Forbidden, "this player id belongs to another device").ConfigureAwait(false);
            return;
        }
        store.Forget(id);
        // The log gets the PublicId form rather than the id from the request.
        log.Write($"records: player {RecordStore.PublicId(id)} had their records deleted");
        await AnswerAsync(context, StatusCodes.Status200OK, new { forgotten = true }).ConfigureAwait(false);
    }

    async Task LevelAsync(HttpContext context, int level, string? player)
    {
        var (top, own) = store.Level(level, player);
        // Picks the fields that go out, so a new member of BoardRow stays off the wire until it is
        // added here. The property names are the JSON names.
        static object Row(BoardRow r) => new { rank = r.Rank, name = r.Name, time = (float)r.Value, car = r.Car, ghost = r.Ghost };
        await AnswerAsync(context, StatusCodes.Status200OK, new { level, top = top.Select(Row), own = own is null ? null : Row(own) }).ConfigureAwait(false);
    }

    async Task BoardsAsync(HttpContext context, string? player)
    {
        // One store call a board. ToArray makes those calls here instead of leaving them to run
        // lazily while the answer is being serialized.
        var boards = RecordStore.Boards.Select(board =>
        {
            var (top, own) = store.Board(board, player);
            // Here the row's Value is a score and goes out as a whole number; in LevelAsync the
            // same member is a lap time and goes out as a float.
            static object Row(BoardRow r) => new { rank = r.Rank, name = r.Name, score = (long)r.Value };
            return new { board, top = top.Select(Row), own = own is null ? null : Row(own) };
        }).ToArray();
        await AnswerAsync(context, StatusCodes.Status200OK, new { boards }).ConfigureAwait(false);
    }

    async Task GhostAsync(HttpContext context, int level, string handle)
    {
        // The handle is the "ghost" value that LevelAsync puts in a row, and it is looked up
        // together with its level.
        var ghost = store.Ghost(level, handle);
        if (ghost is null)
        {
            await AnswerAsync(context, StatusCodes.Status404NotFound, new { reason = "no such ghost" }).ConfigureAwait(false);
            return;
        }
        // The one successful answer that bypasses AnswerAsync, since it is raw bytes; type and
        // length must be set before the first write starts the response.
        context.Response.ContentType = "application/octet-stream";
        context.Response.ContentLength = ghost.Length;
        await context.Response.Body.WriteAsync(ghost, context.RequestAborted).ConfigureAwait(false);
    }

    bool TryPlayer(JsonElement body, out string id, out string secret, out string name, out string problem)
    {
        problem = "";
        // The chain below can stop early, and out parameters must be assigned on every path, so
        // both start empty.
        secret = name = "";
        // Each field must be present as text and then match its pattern; the first failure ends
        // the chain with false and its own reason. With a good id and a secret of 10 characters,
        // the name is never looked at.
        return TryText(body, "player", out id, ref problem) && (PlayerIdPattern().IsMatch(id) || Fail("the player id is not one", out problem))
            && TryText(body, "secret", out secret, ref problem) && (SecretPattern().IsMatch(secret) || Fail("the secret is not one", out problem))
            && TryText(body, "name", out name, ref problem) && (IsName(name) || Fail("a name is 3 to 16 letters, digits, spaces or dashes", out problem));
    }

    /// <summary>
    /// Fails for a missing key and for any value that is not a string, JSON null included; an empty
    /// string counts as text. The body must be a JSON object, which ReadBodyAsync ensures, as
    /// TryGetProperty throws on other kinds.
    /// </summary>
    static bool TryText(JsonElement body, string key, out string value, ref string problem)
    {
        value = "";
        if (body.TryGetProperty(key, out var element) && element.ValueKind == JsonValueKind.String)
        {
            value = element.GetString() ?? "";
            return true;
        }
        problem = $"\"{key}\" is missing or not text";
        return false;
    }

    /// <summary>
    /// Both bounds are inclusive. 1.5 and 3000000000 fail in TryGetInt32, before the range is
    /// looked at. On false, value may still hold the number that was out of range, so callers must
    /// not use it.
    /// </summary>
    static bool TryInt(JsonElement body, string key, int min, int max, out int value, ref string problem)
    {
        value = 0;
        if (body.TryGetProperty(key, out var element) && element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value) && value >= min && value <= max) return true;
        problem = $"\"{key}\" must be a whole number from {min} to {max}";
        return false;
    }

    /// <summary>
    /// Returns false in every case, so that "check || Fail(...)" is false with the reason set when
    /// the check fails, as in TryPlayer.
    /// </summary>
    static bool Fail(string why, out string problem)
    {
        problem = why;
        return false;
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "+3", "-3" and " 3" give null, while "03" is level
    /// 3. Numbers outside 1 to 24, or too large for an int, give null too.
    /// </summary>
    static int? Level(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= FirstLevel && n <= LastLevel ? n : null;

    /// <summary>
    /// The invariant culture keeps the point as decimal mark on any server: 83.1 becomes 83.1000.
    /// Used for messages only, never for comparing.
    /// </summary>
    static string Seconds(double value) => value.ToString("0.0000", CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns the parsed object, or null after having sent the refusal itself. The caller owns the
    /// document and must keep it undisposed while its elements are in use.
    /// </summary>
    async Task<JsonDocument?> ReadBodyAsync(HttpContext context)
    {
        var request = context.Request;
        // Only the start is compared, so a charset after the type is accepted.
        if (request.ContentType is not { } type || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
        {
            await RefuseAsync(context, StatusCodes.Status415UnsupportedMediaType, "the body must be application/json").ConfigureAwait(false);
            return null;
        }
        // A chunked body has no ContentLength, and null compares as false here; the count in the
        // loop below covers that case.
        if (request.ContentLength > limits.MaxBodyBytes)
        {
            await RefuseAsync(context, StatusCodes.Status413PayloadTooLarge, $"a body over the {limits.MaxBodyBytes}-byte cap").ConfigureAwait(false);
            return null;
        }
        var buffer = new ArrayBufferWriter<byte>(16 * 1024);
        try
        {
            while (true)
            {
                var read = await request.Body.ReadAsync(buffer.GetMemory(16 * 1024), context.RequestAborted).ConfigureAwait(false);
                if (read == 0) break;
                buffer.Advance(read);
                // Checked after each read, so memory goes past the cap by no more than one read.
                // With the default cap, 262144 bytes pass and 262145 are refused.
                if (buffer.WrittenCount > limits.MaxBodyBytes)
                {
                    await RefuseAsync(context, StatusCodes.Status413PayloadTooLarge, $"a body over the {limits.MaxBodyBytes}-byte cap").ConfigureAwait(false);
                    return null;
                }
            }
        }
        catch (BadHttpRequestException broken)
        {
            // The web server may have a body limit of its own; its 413 is passed on, and other
            // framing errors become 400.
            await RefuseAsync(context, broken.StatusCode == StatusCodes.Status413PayloadTooLarge ? 413 : 400, "the body is not well framed").ConfigureAwait(false);
            return null;
        }
        try
        {
            var document = JsonDocument.Parse(buffer.WrittenMemory.ToArray());
            if (document.RootElement.ValueKind == JsonValueKind.Object) return document;
            // Valid JSON of another kind, such as an array or a bare number, is released here and
            // gets the same 400 as text that does not parse.
            document.Dispose();
        }
        catch (JsonException) { }
        await RefuseAsync(context, StatusCodes.Status400BadRequest, "the body is not a JSON object").ConfigureAwait(false);
        return null;
    }

    async Task TooManyAsync(HttpContext context, int wait, string why)
    {
        // Set before RefuseAsync, which starts the response. The floor of 1 keeps the header from
        // telling a client to retry at once.
        context.Response.Headers.RetryAfter = Math.Max(1, wait).ToString(CultureInfo.InvariantCulture);
        await RefuseAsync(context, StatusCodes.Status429TooManyRequests, why, "too many requests; try again later").ConfigureAwait(false);
    }

    /// <summary>
    /// Writes the log line and the answer together. The log gets the full reason; the client gets
    /// "answer" when one is given, which is how TooManyAsync keeps its details in the log.
    /// </summary>
    async Task RefuseAsync(HttpContext context, int status, string reason, string? answer = null)
    {
        log.Write($"records: refused {context.Request.Method} {context.Request.Path} from {context.Connection.RemoteIpAddress} with {status}: {reason}");
        await AnswerAsync(context, status, new { verified = false, reason = answer ?? reason }).ConfigureAwait(false);
    }

    static async Task AnswerAsync(HttpContext context, int status, object body)
    {
        // Status and headers must come before WriteAsync, which starts the response. The
        // serializer's default options keep property names as they are spelt, so renaming one in
        // an anonymous object changes what clients receive.
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.Headers.CacheControl = "no-store";
        await context.Response.WriteAsync(JsonSerializer.Serialize(body), context.RequestAborted).ConfigureAwait(false);
    }
}
