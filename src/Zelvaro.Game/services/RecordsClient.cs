using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zelvaro.Game;

/// <summary>One row of a shared level table.</summary>
/// <param name="rank">1 for the fastest.</param>
/// <param name="name">The player's name, already checked to be a name (anything else shows as "?").</param>
/// <param name="time">The lap time in seconds.</param>
/// <param name="car">The car, as its place in the garage.</param>
/// <param name="ghost">The handle of the lap's ghost on the server.</param>
public sealed record WorldLap(int rank, string name, float time, int car, string ghost);

/// <summary>A level's shared table as the server gave it: the best ten and this player's own row.</summary>
public sealed record WorldTable(int level, IReadOnlyList<WorldLap> top, WorldLap? own);

/// <summary>
/// The game's side of the shared records on the publisher's server. Nothing is sent unless a records
/// address is set ("recordsUrl" in settings.json, or --records-url); then a new best lap goes there
/// with its record, to be verified by the server's replay, the three scores follow the leaderboard
/// reports, and the records screen reads the level tables and downloads ghosts. Every request runs
/// off the frame; its answer is handled on the main thread, and a failure is told in one quiet line.
/// </summary>
public static class RecordsClient
{
    public const string AddressKey = "recordsUrl";
    public const string DefaultName = "PLAYER";

    /// <summary>A lap submission waits for the server's replay: longer than a plain request.</summary>
    static readonly HttpLimits SubmitLimits = new(TimeSpan.FromSeconds(30), 64 * 1024);
    static readonly HttpLimits ReadLimits = new(TimeSpan.FromSeconds(5), 256 * 1024);

    /// <summary>The quiet line shown to the player (the host shows it as a toast); every line is also logged.</summary>
    public static event Action<string>? Told;

    /// <summary>The records address, without a trailing slash, or null when none is set (then nothing is ever sent).</summary>
    public static string? Address
    {
        get
        {
            var text = GameSettings.GetString(AddressKey).Trim().TrimEnd('/');
            return Http.TryParseAddress(text, out _) ? text : null;
        }
    }

    public static bool Configured => Address != null;

    /// <summary>Letters, digits, spaces and dashes, 3 to 16, starting and ending with a letter or digit.</summary>
    public static bool IsName(string? name) =>
        name is { Length: >= 3 and <= 16 } && char.IsAsciiLetterOrDigit(name[0]) && char.IsAsciiLetterOrDigit(name[^1])
        && name.All(c => char.IsAsciiLetterOrDigit(c) || c is ' ' or '-');

    /// <summary>The player's chosen name, or the default one while they have chosen none.</summary>
    public static string PlayerName
    {
        get
        {
            var stored = PlayerPrefs.GetString(PrefKeys.PlayerName, "");
            return IsName(stored) ? stored : DefaultName;
        }
    }

    /// <summary>Stores <paramref name="name"/> as the player's name; false (nothing stored) when it is no name.</summary>
    public static bool SetPlayerName(string name)
    {
        name = name.Trim();
        if (!IsName(name)) return false;
        PlayerPrefs.SetString(PrefKeys.PlayerName, name);
        return true;
    }

    /// <summary>Sends a new best lap to be verified and kept; the answer is told in a quiet line.</summary>
    public static void SubmitLap(LapRecord record)
    {
        if (Address is not { } address) return;
        var identity = PlayerIdentity.Current;
        var body = new JsonObject
        {
            ["player"] = identity.id,
            ["secret"] = identity.secret,
            ["name"] = PlayerName,
            ["level"] = record.level,
            ["car"] = record.vehicleIndex,
            ["colour"] = Hex(record.ringColor) + "/" + Hex(record.smokeColor),
            ["version"] = record.gameVersion,
            ["time"] = JsonValue.Create(record.lapTime),
            ["lap"] = Convert.ToBase64String(LapRecordFile.Write(record)),
        };
        int level = record.level;
        Handle(Http.PostJsonAsync(address + "/laps", body.ToJsonString(), SubmitLimits), result =>
        {
            if (result.Succeeded && Answer(result) is { } answer && answer["verified"]?.GetValue<bool>() == true)
            {
                var rank = answer["rank"]?.GetValue<int?>();
                Debug.Log($"Records: the lap of level {Number(level)} was verified{(rank is { } r ? ", world rank " + Number(r) : "")}");
                Tell(rank is { } shown ? $"LAP VERIFIED: WORLD RANK {Number(shown)} ON LEVEL {Number(level)}" : $"LAP VERIFIED ON LEVEL {Number(level)}");
                return;
            }
            var reason = Reason(result);
            Debug.Log($"Records: the lap of level {Number(level)} was not accepted: {reason}");
            Tell("LAP NOT SENT TO THE WORLD RECORDS: " + Shown(reason).ToUpperInvariant());
        });
    }

    /// <summary>Puts one of the three scores on its shared board ("highest-level", "cars-owned", "total-stars").</summary>
    public static void ReportScore(string board, long score)
    {
        if (Address is not { } address) return;
        var identity = PlayerIdentity.Current;
        var body = new JsonObject { ["player"] = identity.id, ["secret"] = identity.secret, ["name"] = PlayerName, ["board"] = board, ["score"] = score };
        Handle(Http.PostJsonAsync(address + "/scores", body.ToJsonString(), ReadLimits), result =>
        {
            if (!result.Succeeded) Debug.Log($"Records: the {board} score was not sent: {Reason(result)}");
        });
    }

    /// <summary>Reads a level's shared table; <paramref name="done"/> gets it, or null with the reason.</summary>
    public static void FetchLevel(int level, Action<WorldTable?, string> done)
    {
        if (Address is not { } address)
        {
            done(null, "no records server is set");
            return;
        }
        var url = address + "/levels/" + Number(level) + "?player=" + Uri.EscapeDataString(PlayerIdentity.Current.id);
        Handle(Http.GetAsync(url, ReadLimits), result =>
        {
            var table = result.Succeeded && Answer(result) is { } answer ? ReadTable(level, answer) : null;
            done(table, table == null ? Reason(result) : "");
        });
    }

    /// <summary>This player's rank on each of the three boards ("highest-level", "cars-owned", "total-stars"); null where they have none.</summary>
    public static void FetchBoardRanks(Action<IReadOnlyDictionary<string, int?>?, string> done)
    {
        if (Address is not { } address)
        {
            done(null, "no records server is set");
            return;
        }
        Handle(Http.GetAsync(address + "/boards?player=" + Uri.EscapeDataString(PlayerIdentity.Current.id), ReadLimits), result =>
        {
            var ranks = new Dictionary<string, int?>(StringComparer.Ordinal);
            try
            {
                if (result.Succeeded && Answer(result)?["boards"] is JsonArray boards)
                    foreach (var board in boards)
                        if (board?["board"]?.GetValue<string>() is { } name)
                            ranks[name] = board["own"]?["rank"]?.GetValue<int>();
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException) { ranks.Clear(); }
            done(ranks.Count > 0 ? ranks : null, ranks.Count > 0 ? "" : Reason(result));
        });
    }

    /// <summary>Downloads the ghost of a row and checks it as a ghost from the player's own folder is checked.</summary>
    public static void FetchGhost(int level, string handle, Action<GhostLap?, string> done)
    {
        if (Address is not { } address || handle.Length != 20 || !handle.All(char.IsAsciiHexDigitLower))
        {
            done(null, "no such ghost");
            return;
        }
        Handle(Http.GetAsync(address + "/ghosts/" + Number(level) + "/" + handle, new HttpLimits(TimeSpan.FromSeconds(10), GhostFile.MaxBytes)), result =>
        {
            if (!result.Succeeded)
            {
                done(null, Reason(result));
                return;
            }
            var track = GhostSplits.TrackSignature(LevelCatalog.Get(level).waypoints.Select(w => w.position).ToArray());
            var lap = GhostFile.Read(result.Bytes, level, track, out var reason);
            if (lap != null && lap.vehicleIndex >= VehicleCatalog.Count)
            {
                reason = "it names a car that is not in the garage";
                lap = null;
            }
            if (lap == null) Debug.Log("Records: the downloaded ghost of level " + Number(level) + " is unusable: " + reason);
            done(lap, reason);
        });
    }

    /// <summary>Asks the server to delete everything it holds of this player.</summary>
    public static void Forget(Action<bool, string> done)
    {
        if (Address is not { } address)
        {
            done(false, "no records server is set");
            return;
        }
        var identity = PlayerIdentity.Current;
        var body = new JsonObject { ["player"] = identity.id, ["secret"] = identity.secret };
        Handle(Http.PostJsonAsync(address + "/forget", body.ToJsonString(), ReadLimits), result =>
        {
            Debug.Log(result.Succeeded ? "Records: this player's records were deleted from the server" : "Records: the records were not deleted: " + Reason(result));
            done(result.Succeeded, result.Succeeded ? "" : Reason(result));
        });
    }

    static WorldTable? ReadTable(int level, JsonNode answer)
    {
        try
        {
            var top = new List<WorldLap>();
            if (answer["top"] is JsonArray rows)
                foreach (var row in rows)
                    if (Row(row) is { } lap && top.Count < 10) top.Add(lap);
            return new WorldTable(level, top, Row(answer["own"]));
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    static WorldLap? Row(JsonNode? row)
    {
        if (row is not JsonObject o) return null;
        var name = o["name"]?.GetValue<string>();
        var ghost = o["ghost"]?.GetValue<string>() ?? "";
        return new WorldLap(o["rank"]?.GetValue<int>() ?? 0, IsName(name) ? name! : "?", o["time"]?.GetValue<float>() ?? 0f, o["car"]?.GetValue<int>() ?? 0, ghost);
    }

    static JsonNode? Answer(HttpResult result)
    {
        try { return JsonNode.Parse(result.Bytes); }
        catch (JsonException) { return null; }
    }

    /// <summary>Why a request did not do what it should: the server's reason when it gave one.</summary>
    static string Reason(HttpResult result)
    {
        if (result.Bytes.Length > 0)
        {
            try
            {
                if (JsonNode.Parse(result.Bytes)?["reason"]?.GetValue<string>() is { Length: > 0 } reason) return reason;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException) { }
        }
        return result.Succeeded ? "the server's answer could not be read" : result.Failure == HttpFailure.Offline ? "offline" : result.Error;
    }

    /// <summary>A server's text as the screen may show it: printable characters only, and not too many.</summary>
    public static string Shown(string text)
    {
        var kept = new StringBuilder(Math.Min(text.Length, 90));
        foreach (var c in text)
        {
            if (kept.Length >= 90) break;
            kept.Append(c is >= ' ' and <= '~' ? c : '?');
        }
        return kept.ToString();
    }

    static void Tell(string line)
    {
        Debug.Log("Records: " + line);
        Told?.Invoke(line);
    }

    /// <summary>Runs <paramref name="then"/> on the main thread once the request is answered.</summary>
    static void Handle(Task<HttpResult> request, Action<HttpResult> then)
    {
        var engine = GameEngine.Current;
        request.ContinueWith(done =>
        {
            var result = done.IsCompletedSuccessfully ? done.Result : HttpResult.Failed(HttpFailure.Network, "the request failed");
            engine.Post(() => then(result));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    static string Hex(Color c) => "#" + Byte(c.r) + Byte(c.g) + Byte(c.b);

    static string Byte(float channel) => ((int)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f)).ToString("X2", CultureInfo.InvariantCulture);

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
