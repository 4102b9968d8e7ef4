/*
 * Turns a JSON level table into LevelEntry records, or stops at the first fault with a
 * LevelCatalogException. Load reads the file and hands its text to Parse, which matches each entry
 * to its level number and passes it to ReadLevel. That builds the TrackGeometry before it reads
 * fuel pickups and road blocks, because their positions are checked against the road's width and
 * length. The small readers near the end take a "where" text that callers extend as they go
 * deeper, so a message can point at the faulty value. All caches the first successful load, and
 * Get relies on its number order.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zelvaro.Driving.Track;

namespace Zelvaro.Game;

/// <summary>Which list of the menu a level belongs to; fixed by its level number.</summary>
public enum LevelKind { Career, FreeRoam, Challenge }

/// <summary>The kind of tree a level's scenery is planted with.</summary>
public enum TreeStyle { Round, Pine, Cactus }

/// <summary>One point of a track's centreline (x, z), and whether it is a braking point.</summary>
public readonly record struct LevelWaypoint(Vector2 position, bool brake);

/// <summary>A spot on the track: <paramref name="at"/> is the share of the lap from waypoint 1 (0 to 1), <paramref name="lateral"/> metres right of the centreline.</summary>
public readonly record struct TrackSpot(float at, float lateral);

/// <summary>A destructive road block at <paramref name="spot"/>, <paramref name="width"/> metres across the road.</summary>
public readonly record struct LevelObstacle(TrackSpot spot, float width);

/// <summary>The level's race numbers, seconds (see <see cref="RaceSetup"/>).</summary>
public sealed record RaceTimes(float DriftEndTime, float Star1Time, float Star2Time, float Star3Time, float penaltyTime);

/// <summary>How a level looks: its palette and how much scenery it carries.</summary>
public sealed record LevelTheme(
    Color sky, Color ground, Color groundAlt, Color runoff, Color asphalt, Color line, Color kerb,
    Color barrier, Color barrierAlt, IReadOnlyList<Color> foliage, Color trunk, TreeStyle trees, Color hills, Color light,
    int treeCount, int cones);

/// <summary>One level scene's data, checked when it was loaded; <see cref="track"/> is the road built from the waypoints.</summary>
public sealed record LevelEntry(
    int number, string name, LevelKind kind, float roadWidth, RaceTimes times, LevelTheme theme,
    IReadOnlyList<LevelWaypoint> waypoints, IReadOnlyList<TrackSpot>? fuelPickups, IReadOnlyList<LevelObstacle> obstacles,
    TrackGeometry track)
{
    /// <summary>
    /// Null, not an empty list, marks a level without fuel. ReadLevel rejects an empty pickup list,
    /// so a loaded level with fuel has at least one pickup.
    /// </summary>
    public bool hasFuel => fuelPickups != null;

    /// <summary>The numbers the race controller and its display are set up with.</summary>
    public RaceSetup ToRaceSetup() => new()
    {
        DriftEndTime = times.DriftEndTime,
        Star1Time = times.Star1Time,
        Star2Time = times.Star2Time,
        Star3Time = times.Star3Time,
        penaltyTime = times.penaltyTime,
        fuel = hasFuel,
    };

    /// <summary>The ground point (x, z) of a spot on the track.</summary>
    public Vector2 PointAt(TrackSpot spot) =>
        track.Centreline.PointAt(spot.at * track.Length) + TrackPath.RightOf(track.Centreline.TangentAt(spot.at * track.Length)) * spot.lateral;

    /// <summary>Direction of travel (x, z) at a spot.</summary>
    public Vector2 HeadingAt(TrackSpot spot) => track.Centreline.TangentAt(spot.at * track.Length);
}

/// <summary>A levels.json that cannot make the 24 level scenes; the message names the level and the field.</summary>
public sealed class LevelCatalogException(string message) : Exception(message);

/// <summary>
/// The level scenes' data, read from content/levels.json and checked when it is loaded: every level
/// number from 1 to 24 once, numbers a race can run with, colours, and a track that the road can be
/// built from. A fault stops the game with a message naming the level and the value, instead of a
/// level that cannot be finished.
/// </summary>
public static class LevelCatalog
{
    /// <summary>
    /// These numbers are tied together: Count equals LastLevel only because numbering starts at 1,
    /// and KindOf splits the range at LastCareerLevel and FreeRoamLevel. The kind message in
    /// ReadKind spells the ranges out as plain text, so it must be edited along with them.
    /// </summary>
    public const int FirstLevel = 1;
    public const int LastCareerLevel = 20;
    public const int FreeRoamLevel = 21;
    public const int FirstChallengeLevel = 22;
    public const int LastLevel = 24;
    public const int Count = LastLevel;

    // The menu's level lists count from 0: level-select entry n is level n + 1.
    public const int FirstCareerEntry = FirstLevel - 1;
    /// <summary>
    /// With the present numbers, career entries run from 0 to 19, free roam is entry 20 and
    /// challenges are entries 21 to 23.
    /// </summary>
    public const int LastCareerEntry = LastCareerLevel - 1;
    public const int FreeRoamEntry = FreeRoamLevel - 1;
    public const int FirstChallengeEntry = FirstChallengeLevel - 1;
    public const int LastChallengeEntry = LastLevel - 1;

    /// <summary>The level-select entry of level <paramref name="number"/>.</summary>
    public static int EntryOf(int number) => number - 1;

    /// <summary>The level number of level-select entry <paramref name="entry"/>.</summary>
    public static int LevelOf(int entry) => entry + 1;

    /// <summary>A car passes a road block on the wider side; the gap there must take the widest car with room to spare.</summary>
    public const float MinimumObstacleGap = 4.5f;

    /// <summary>No road block stands this close after the start, where the car pulls away.</summary>
    public const float ObstacleFreeStartMetres = 80f;

    /// <summary>
    /// Filled by the first read of All. If Load throws, the assignment does not happen, so the
    /// field stays null and the next read tries the file again.
    /// </summary>
    static IReadOnlyList<LevelEntry>? loaded;

    public static string DefaultPath => Path.Combine(GameSettings.ContentFolder, "levels.json");

    /// <summary>The shipped levels, loaded on first use, in level-number order.</summary>
    public static IReadOnlyList<LevelEntry> All => loaded ??= Load(DefaultPath);

    /// <summary>
    /// The index number - 1 is right only because Parse insists on levels 1 to 24 in order. The
    /// range test comes first, so a bad number throws without loading the file.
    /// </summary>
    public static LevelEntry Get(int number) =>
        number >= FirstLevel && number <= LastLevel ? All[number - 1] : throw new ArgumentOutOfRangeException(nameof(number), number, $"there is no level {number}");

    /// <summary>
    /// Does no range check: 0 would come out as Career and 30 as Challenge. ReadKind calls it with
    /// a number that Parse has already matched to its place in the list.
    /// </summary>
    public static LevelKind KindOf(int number) =>
        number <= LastCareerLevel ? LevelKind.Career : number == FreeRoamLevel ? LevelKind.FreeRoam : LevelKind.Challenge;

    /// <summary>
    /// Reads the file anew on each call and leaves the cache behind All untouched.
    /// </summary>
    public static IReadOnlyList<LevelEntry> Load(string path)
    {
        string text;
        // A missing file or folder raises a kind of IOException, so it is reported as a catalogue
        // fault too. Exceptions outside the filter pass through unchanged.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelCatalogException($"{path}: cannot be read ({e.Message})");
        }
        return Parse(text, Path.GetFileName(path));
    }

    /// <summary>Reads and checks a level table; <paramref name="source"/> names the file in error messages.</summary>
    public static IReadOnlyList<LevelEntry> Parse(string json, string source = "levels.json")
    {
        JsonNode? root;
        try
        {
            // Comments and trailing commas are allowed, so the table can be annotated by hand. The
            // JSON text "null" parses to a null root, which the type test below rejects along with
            // arrays and plain values.
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new LevelCatalogException($"{source}: not valid JSON ({e.Message})");
        }
        if (root is not JsonObject top || top["levels"] is not JsonArray list)
            throw new LevelCatalogException($"{source}: expected an object with a \"levels\" array");
        // The exact count, together with the number check in the loop, proves that no level is
        // missing or listed twice.
        if (list.Count != Count)
            throw new LevelCatalogException($"{source}: the game has exactly {Count} levels; the file has {list.Count}");

        var entries = new List<LevelEntry>(Count);
        for (int i = 0; i < list.Count; i++)
        {
            int expected = i + 1;
            if (list[i] is not JsonObject obj) throw new LevelCatalogException($"{source}, level {expected}: expected an object");
            // The number is not yet known to be right, so messages up to its check use the
            // zero-based list position: the first item is entry 0 and should be level 1.
            int number = Integer(obj, "number", $"{source}, entry {i}");
            if (number != expected)
                throw new LevelCatalogException($"{source}, entry {i}: \"number\" is {number}; the levels must be listed as 1 to {Count} in order, so this is level {expected}");
            // Trimmed before the checks below, so a name of spaces counts as empty and "Oval "
            // clashes with "Oval".
            var name = Text(obj, "name", $"{source}, level {number}").Trim();
            var where = $"{source}, level {number} ({name})";
            if (name.Length == 0) throw new LevelCatalogException($"{source}, level {number}: \"name\" is empty");
            // Looks only at levels already accepted, so of two equal names the later level is the
            // one reported. Case is ignored.
            if (entries.Any(e => string.Equals(e.name, name, StringComparison.OrdinalIgnoreCase)))
                throw new LevelCatalogException($"{where}: the name is already used by another level");
            entries.Add(ReadLevel(number, name, obj, where));
        }
        return entries;
    }

    /// <summary>
    /// Builds one entry from an object whose number and name Parse has checked. The order matters:
    /// the road width and waypoints make the track, and the track is needed to check pickups and
    /// obstacles.
    /// </summary>
    static LevelEntry ReadLevel(int number, string name, JsonObject obj, string where)
    {
        var kind = ReadKind(obj, number, where);
        float roadWidth = Number(obj, "roadWidth", where);
        // Checked before the track is built from it, so a bad width is reported under its own
        // field name.
        Range(roadWidth, 8f, 20f, "roadWidth", where);
        var times = ReadTimes(Section(obj, "race", where), where + ", race");
        var theme = ReadTheme(Section(obj, "theme", where), where + ", theme");
        var waypoints = ReadWaypoints(obj, where);

        TrackGeometry track;
        // TrackGeometry makes its own checks on the centreline. Its ArgumentException is rethrown
        // as a catalogue fault, so the level is named in the message.
        try { track = new TrackGeometry(waypoints.Select(w => w.position).ToArray(), closed: true, roadWidth); }
        catch (ArgumentException e) { throw new LevelCatalogException($"{where}, waypoints: {e.Message}"); }

        IReadOnlyList<TrackSpot>? pickups = null;
        // An absent "fuel" and a JSON null both read as null here and mean no fuel. Any other
        // value that is not an object is an error.
        if (obj["fuel"] is JsonNode fuelNode)
        {
            var fuel = fuelNode as JsonObject ?? throw new LevelCatalogException($"{where}: \"fuel\" must be an object");
            var list = Array(fuel, "pickups", where + ", fuel");
            if (list.Count == 0) throw new LevelCatalogException($"{where}, fuel: a fuel level needs at least one pickup");
            // ToArray runs ReadSpot at once, so a bad pickup fails during loading and not when the
            // list is first walked.
            pickups = list.Select((p, i) => ReadSpot(p, track, $"{where}, fuel pickup {i + 1}")).ToArray();
        }

        var obstacles = new List<LevelObstacle>();
        // Optional like "fuel", but absence gives an empty list instead of null, so readers of
        // obstacles need no null test.
        if (obj["obstacles"] is JsonNode)
        {
            var list = Array(obj, "obstacles", where);
            for (int i = 0; i < list.Count; i++) obstacles.Add(ReadObstacle(list[i], track, $"{where}, obstacle {i + 1}"));
        }
        if (kind == LevelKind.Challenge && obstacles.Count == 0)
            throw new LevelCatalogException($"{where}: a challenge level needs at least one obstacle");

        return new LevelEntry(number, name, kind, roadWidth, times, theme, waypoints, pickups, obstacles, track);
    }

    /// <summary>
    /// The kind already follows from the number; the file states it as well, and the two must
    /// agree. The spelling is case-sensitive.
    /// </summary>
    static LevelKind ReadKind(JsonObject obj, int number, string where)
    {
        var text = Text(obj, "kind", where);
        LevelKind? kind = text switch { "career" => LevelKind.Career, "freeRoam" => LevelKind.FreeRoam, "challenge" => LevelKind.Challenge, _ => null };
        if (kind == null) throw new LevelCatalogException($"{where}: \"kind\" must be \"career\", \"freeRoam\" or \"challenge\"; it is \"{text}\"");
        var expected = KindOf(number);
        if (kind != expected)
            throw new LevelCatalogException($"{where}: \"kind\" is \"{text}\", but level {number} is a {Describe(expected)} level (career 1 to 20, free roam 21, challenges 22 to 24)");
        return kind.Value;
    }

    static string Describe(LevelKind kind) => kind switch { LevelKind.Career => "career", LevelKind.FreeRoam => "free roam", _ => "challenge" };

    /// <summary>
    /// Enforces 0 &lt;= penaltyTime &lt; Star3Time &lt;= Star2Time &lt;= Star1Time &lt;
    /// DriftEndTime. With a penalty of 5, times of 50, 60, 70 and 90 pass, as 50 - 5 leaves 45
    /// seconds. Equal star times are accepted, but a DriftEndTime equal to Star1Time is not.
    /// </summary>
    static RaceTimes ReadTimes(JsonObject race, string where)
    {
        var t = new RaceTimes(
            Number(race, "DriftEndTime", where), Number(race, "Star1Time", where), Number(race, "Star2Time", where),
            Number(race, "Star3Time", where), Number(race, "penaltyTime", where));
        if (t.penaltyTime < 0f) Fail(where, Invariant($"penaltyTime must not be negative; it is {t.penaltyTime}"));
        if (t.Star3Time - t.penaltyTime <= 0f)
            Fail(where, Invariant($"Star3Time {t.Star3Time} less penaltyTime {t.penaltyTime} leaves no time to earn three stars in"));
        if (t.Star2Time < t.Star3Time) Fail(where, Invariant($"Star2Time {t.Star2Time} is below Star3Time {t.Star3Time}; two stars must not need a faster lap than three"));
        if (t.Star1Time < t.Star2Time) Fail(where, Invariant($"Star1Time {t.Star1Time} is below Star2Time {t.Star2Time}; one star must not need a faster lap than two"));
        if (t.DriftEndTime <= t.Star1Time)
            Fail(where, Invariant($"DriftEndTime {t.DriftEndTime} must be above Star1Time {t.Star1Time}, or the race fails before one star can be earned"));
        return t;
    }

    static LevelTheme ReadTheme(JsonObject theme, string where)
    {
        var foliageList = Array(theme, "foliage", where);
        if (foliageList.Count == 0) Fail(where, "\"foliage\" needs at least one colour");
        // Text cannot be used here because list items have no key; the message gives the
        // zero-based index instead.
        var foliage = foliageList.Select((node, i) => node is JsonValue v && v.TryGetValue<string>(out var s) ? ParseColour(s, $"foliage[{i}]", where)
            : throw new LevelCatalogException($"{where}: foliage[{i}] is not a colour text")).ToArray();
        var treesText = Text(theme, "trees", where);
        TreeStyle? trees = treesText switch { "round" => TreeStyle.Round, "pine" => TreeStyle.Pine, "cactus" => TreeStyle.Cactus, _ => null };
        // Fail throws, but its signature does not tell the compiler so, hence the "!" on trees in
        // the constructor call below.
        if (trees == null) Fail(where, $"\"trees\" must be \"round\", \"pine\" or \"cactus\"; it is \"{treesText}\"");
        int treeCount = Integer(theme, "treeCount", where), cones = Integer(theme, "cones", where);
        Range(treeCount, 0, 2000, "treeCount", where);
        Range(cones, 0, 200, "cones", where);
        return new LevelTheme(
            Colour(theme, "sky", where), Colour(theme, "ground", where), Colour(theme, "groundAlt", where), Colour(theme, "runoff", where),
            Colour(theme, "asphalt", where), Colour(theme, "line", where), Colour(theme, "kerb", where), Colour(theme, "barrier", where),
            Colour(theme, "barrierAlt", where), foliage, Colour(theme, "trunk", where), trees!.Value, Colour(theme, "hills", where),
            Colour(theme, "light", where), treeCount, cones);
    }

    static LevelWaypoint[] ReadWaypoints(JsonObject obj, string where)
    {
        var list = Array(obj, "waypoints", where);
        if (list.Count < 4) Fail(where, $"a track needs at least 4 waypoints; it has {list.Count}");
        var waypoints = new LevelWaypoint[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var at = $"{where}, waypoint {i + 1}";
            var point = list[i] as JsonObject ?? throw new LevelCatalogException($"{at}: expected an object with \"x\" and \"z\"");
            // A missing or null "brake" means false; a value of another type is reported by Flag.
            bool brake = point["brake"] is JsonNode ? Flag(point, "brake", at) : false;
            waypoints[i] = new LevelWaypoint(new Vector2(Number(point, "x", at), Number(point, "z", at)), brake);
        }
        return waypoints;
    }

    /// <summary>
    /// Shared by pickups and obstacles. "at" is required, while "lateral" defaults to the
    /// centreline; a negative value lies to the left.
    /// </summary>
    static TrackSpot ReadSpot(JsonNode? node, TrackGeometry track, string where)
    {
        var obj = node as JsonObject ?? throw new LevelCatalogException($"{where}: expected an object with \"at\"");
        float at = Number(obj, "at", where);
        float lateral = obj["lateral"] is JsonNode ? Number(obj, "lateral", where) : 0f;
        // 1 is excluded because on a closed lap it is the same place as 0.
        if (!(at >= 0f && at < 1f)) Fail(where, Invariant($"\"at\" is a share of the lap from 0 up to 1; it is {at}"));
        // Keeps the spot's centre at least 1 m inside the road's edge: a HalfWidth of 6 allows -5
        // to 5.
        float room = track.HalfWidth - 1f;
        if (MathF.Abs(lateral) > room) Fail(where, Invariant($"\"lateral\" {lateral} puts it off the road; it must be within {room} m of the centre"));
        return new TrackSpot(at, lateral);
    }

    static LevelObstacle ReadObstacle(JsonNode? node, TrackGeometry track, string where)
    {
        var spot = ReadSpot(node, track, where);
        // ReadSpot has thrown by now if the node is not an object, so the cast holds.
        float width = Number((JsonObject)node!, "width", where);
        Range(width, 1f, track.RoadWidth, "width", where);
        // Abs lets one calculation serve both sides of the road. With HalfWidth 6, lateral 2 and
        // width 3, nearEdge is 0.5, widerGap 6.5 and otherGap 2.5, so the block passes. At lateral
        // 0 both gaps are 4.5, which just meets the minimum.
        float nearEdge = MathF.Abs(spot.lateral) - width / 2f;
        float widerGap = track.HalfWidth + nearEdge;
        float otherGap = track.HalfWidth - MathF.Abs(spot.lateral) - width / 2f;
        // The centimetre of tolerance lets a block flush with the edge through despite float
        // rounding.
        if (otherGap < -0.01f) Fail(where, Invariant($"it reaches {-otherGap:0.0} m past the road's edge"));
        if (MathF.Max(widerGap, otherGap) < MinimumObstacleGap)
            Fail(where, Invariant($"it leaves a gap of only {MathF.Max(widerGap, otherGap):0.0} m; a careful driver needs {MinimumObstacleGap} m to pass"));
        // A share of the lap becomes metres here, so the same "at" can pass on a long track and
        // fail on a short one: 0.05 is 60 m of 1200 m, but 100 m of 2000 m.
        if (spot.at * track.Length < ObstacleFreeStartMetres)
            Fail(where, Invariant($"it stands {spot.at * track.Length:0} m after the start; keep the first {ObstacleFreeStartMetres} m clear"));
        return new LevelObstacle(spot, width);
    }

    static JsonObject Section(JsonObject obj, string key, string where) =>
        obj[key] as JsonObject ?? throw new LevelCatalogException($"{where}: \"{key}\" is missing or not an object");

    static JsonArray Array(JsonObject obj, string key, string where) =>
        obj[key] as JsonArray ?? throw new LevelCatalogException($"{where}: \"{key}\" is missing or not a list");

    /// <summary>
    /// Accepts an empty text; callers that need content check for it themselves, as Parse does for
    /// the name.
    /// </summary>
    static string Text(JsonObject obj, string key, string where) =>
        obj[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new LevelCatalogException($"{where}: \"{key}\" is missing or not text");

    static float Number(JsonObject obj, string key, string where)
    {
        // A number written in quotes is text and is refused.
        if (obj[key] is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d)) return (float)d;
        throw new LevelCatalogException($"{where}: \"{key}\" is missing or not a number");
    }

    static int Integer(JsonObject obj, string key, string where)
    {
        // A fraction such as 2.5, or a value beyond the int range, is refused, not rounded.
        if (obj[key] is JsonValue v && v.TryGetValue<int>(out var i)) return i;
        throw new LevelCatalogException($"{where}: \"{key}\" is missing or not a whole number");
    }

    static bool Flag(JsonObject obj, string key, string where)
    {
        if (obj[key] is JsonValue v && v.TryGetValue<bool>(out var b)) return b;
        throw new LevelCatalogException($"{where}: \"{key}\" is not true/false");
    }

    static Color Colour(JsonObject obj, string key, string where) => ParseColour(Text(obj, key, where), key, where);

    static Color ParseColour(string text, string key, string where)
    {
        // The leading # is required separately, so other forms are refused even where
        // Color.TryParse would take them.
        if (!text.StartsWith('#') || !Color.TryParse(text, out var c))
            throw new LevelCatalogException($"{where}: \"{key}\" must be a colour such as \"#6CBF45\"; it is \"{text}\"");
        return c;
    }

    static void Range(float value, float min, float max, string what, string where)
    {
        // Both bounds are allowed. Written as a negated test so that NaN, which fails both
        // comparisons, is rejected too.
        if (!(value >= min && value <= max)) Fail(where, Invariant($"{what} must be from {min} to {max}; it is {value}"));
    }

    static void Fail(string where, string message) => throw new LevelCatalogException($"{where}: {message}");

    /// <summary>
    /// Takes a FormattableString because a plain string would already be formatted in the machine's
    /// culture; this way 4.5 never prints as "4,5".
    /// </summary>
    static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
