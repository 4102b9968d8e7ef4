/*
 * Checks the shipped level file against the game's design rules, and checks that the parser
 * refuses damaged versions of it. The positive tests parse the shipped text as it is and compare
 * levels with one another. The negative tests parse the same text into a JSON tree, spoil one
 * value, write it back to text and expect a LevelCatalogException with a particular message. The
 * last test turns shares of the lap into points on a track and back again.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zelvaro.Game.Tests.Levels;

public sealed class LevelCatalogTests
{
    /// <summary>
    /// Kept as text, not as a tree, so each test builds its own copy and no edit leaks into another
    /// test.
    /// </summary>
    static readonly string Shipped = File.ReadAllText(LevelCatalog.DefaultPath);

    [Fact]
    public void The_shipped_levels_are_24_with_the_career_free_roam_and_challenges_at_their_numbers()
    {
        var levels = LevelCatalog.Parse(Shipped);

        // Comparing whole sequences fixes the count and the order as well as the numbers.
        Assert.Equal(Enumerable.Range(1, 24), levels.Select(l => l.number));
        // Indexes run one below level numbers: 0 to 19 are career levels 1 to 20, index 20 is
        // level 21, and 21 to 23 are levels 22 to 24.
        Assert.All(levels.Take(20), l => Assert.Equal(LevelKind.Career, l.kind));
        Assert.Equal(LevelKind.FreeRoam, levels[20].kind);
        Assert.All(levels.Skip(21), l => Assert.Equal(LevelKind.Challenge, l.kind));
        // More stars need a shorter time. Star limits may be equal, but the one-star time must lie
        // strictly before the end of the race.
        Assert.All(levels, l => Assert.True(l.times.Star3Time <= l.times.Star2Time && l.times.Star2Time <= l.times.Star1Time && l.times.Star1Time < l.times.DriftEndTime, l.name));
        // 24 distinct first waypoints mean no two levels start on the same spot.
        Assert.Equal(24, levels.Select(l => l.waypoints[0].position).Distinct().Count());
    }

    [Fact]
    public void The_career_gets_harder_fuel_comes_on_several_levels_and_free_roam_is_the_big_generous_circuit()
    {
        var levels = LevelCatalog.Parse(Shipped);
        var career = levels.Take(20).ToList();

        for (int i = 1; i < career.Count; i++)
        {
            // Width may stay the same from one level to the next, but length must grow strictly.
            // At i = 1 this compares level 2 with level 1.
            Assert.True(career[i].roadWidth <= career[i - 1].roadWidth, $"level {i + 1} is wider than level {i}");
            Assert.True(career[i].track.Length > career[i - 1].track.Length, $"level {i + 1} is shorter than level {i}");
        }
        // The last career level's tightest corner must have less than half the radius of the first
        // level's.
        Assert.True(career[19].track.MinimumCornerRadius < career[0].track.MinimumCornerRadius / 2f);
        Assert.True(career.Sum(l => l.waypoints.Count(w => w.brake)) > 0);
        // Both ends are included, so 4 and 12 fuel levels pass.
        Assert.InRange(career.Count(l => l.hasFuel), 4, 12);
        Assert.DoesNotContain(career.Take(3), l => l.hasFuel);
        Assert.All(levels.Skip(21), l => Assert.NotEmpty(l.obstacles));

        var freeRoam = levels[20];
        // The maximum includes free roam itself, so equality means no other level is longer.
        Assert.Equal(levels.Max(l => l.track.Length), freeRoam.track.Length);
        Assert.True(freeRoam.times.DriftEndTime >= 2f * freeRoam.times.Star3Time, "free roam's limit is not generous");
    }

    /// <summary>
    /// Each row holds a label, an edit to level 7's JSON and a piece of the expected message.
    /// Messages count from 1 where the JSON counts from 0, so spoiling waypoint index 4 is reported
    /// as waypoint 5. The "limit under one star" row sets the limit equal to Star1Time, which shows
    /// that equality is refused too.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> Faults => new()
    {
        { "stars out of order", l => Race(l)["Star2Time"] = 10, "level 7 (Canyon Cut), race: Star2Time 10 is below Star3Time" },
        { "limit under one star", l => Race(l)["DriftEndTime"] = Race(l)["Star1Time"]!.GetValue<double>(), "level 7 (Canyon Cut), race: DriftEndTime" },
        { "negative penalty", l => Race(l)["penaltyTime"] = -1, "level 7 (Canyon Cut), race: penaltyTime must not be negative" },
        { "missing limit", l => Race(l).Remove("DriftEndTime"), "level 7 (Canyon Cut), race: \"DriftEndTime\" is missing or not a number" },
        { "wrong kind", l => l["kind"] = "challenge", "level 7 (Canyon Cut): \"kind\" is \"challenge\", but level 7 is a career level" },
        { "bad colour", l => ((JsonObject)l["theme"]!)["sky"] = "skyblue", "level 7 (Canyon Cut), theme: \"sky\" must be a colour" },
        { "unknown trees", l => ((JsonObject)l["theme"]!)["trees"] = "palm", "level 7 (Canyon Cut), theme: \"trees\" must be" },
        { "too narrow", l => l["roadWidth"] = 5, "level 7 (Canyon Cut): roadWidth must be from 8 to 20; it is 5" },
        { "waypoint without z", l => ((JsonObject)((JsonArray)l["waypoints"]!)[4]!).Remove("z"), "level 7 (Canyon Cut), waypoint 5: \"z\" is missing" },
        { "hairpin too tight", l => l["waypoints"] = Points((0, 0), (200, 0), (200, 14), (0, 14)), "level 7 (Canyon Cut), waypoints: " },
        { "pickup off the lap", l => l["fuel"] = new JsonObject { ["pickups"] = new JsonArray(new JsonObject { ["at"] = 1.2 }) }, "level 7 (Canyon Cut), fuel pickup 1: \"at\" is a share of the lap" },
        { "pickup off the road", l => l["fuel"] = new JsonObject { ["pickups"] = new JsonArray(new JsonObject { ["at"] = 0.5, ["lateral"] = 9 }) }, "level 7 (Canyon Cut), fuel pickup 1: \"lateral\" 9 puts it off the road" },
        { "fuel without pickups", l => l["fuel"] = new JsonObject { ["pickups"] = new JsonArray() }, "level 7 (Canyon Cut), fuel: a fuel level needs at least one pickup" },
        { "block leaves no way past", l => l["obstacles"] = Block(0.5, 0, 6), "level 7 (Canyon Cut), obstacle 1: it leaves a gap of only 3.0 m" },
        { "block on the start", l => l["obstacles"] = Block(0.01, 3, 3), "m after the start; keep the first 80 m clear" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_level_is_refused_with_a_message_naming_the_level_and_the_value(string fault, Action<JsonObject> spoil, string expected)
    {
        // Skipping comments lets the file contain them, which System.Text.Json rejects by default.
        var root = JsonNode.Parse(Shipped, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        // Index 6 is level 7, the level every expected message names.
        spoil((JsonObject)root["levels"]![6]!);

        var error = Assert.Throws<LevelCatalogException>(() => LevelCatalog.Parse(root.ToJsonString()));
        // The label is put in front so that a failure shows which row it came from.
        Assert.True(error.Message.StartsWith("levels.json, ", StringComparison.Ordinal), fault + ": " + error.Message);
        // Contains, not StartsWith, because the row for a block on the start quotes only the
        // middle of its message.
        Assert.Contains(expected, error.Message);
    }

    [Theory]
    [InlineData("{ \"levels\": [] }", "levels.json: the game has exactly 24 levels; the file has 0")]
    [InlineData("{ \"tracks\": [] }", "levels.json: expected an object with a \"levels\" array")]
    [InlineData("{ \"levels\": [ ", "levels.json: not valid JSON")]
    public void A_file_without_the_24_levels_is_refused(string json, string expected)
    {
        var error = Assert.Throws<LevelCatalogException>(() => LevelCatalog.Parse(json));
        // Only the beginning is compared, which leaves the message free to add detail, such as
        // where the JSON broke off.
        Assert.StartsWith(expected, error.Message);
    }

    [Fact]
    public void Levels_listed_out_of_order_or_with_a_name_twice_are_refused()
    {
        var root = JsonNode.Parse(Shipped, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        var list = (JsonArray)root["levels"]!;
        // Index 3 is level 4. The message gives both: the zero-based entry and the number it
        // should have.
        list[3]!["number"] = 5;
        var swapped = Assert.Throws<LevelCatalogException>(() => LevelCatalog.Parse(root.ToJsonString()));
        Assert.Equal("levels.json, entry 3: \"number\" is 5; the levels must be listed as 1 to 24 in order, so this is level 4", swapped.Message);

        // The number is put back first, so that the repeated name is the only fault left.
        list[3]!["number"] = 4;
        // Upper case shows that names are compared without regard to case.
        list[3]!["name"] = list[0]!["name"]!.GetValue<string>().ToUpperInvariant();
        var twice = Assert.Throws<LevelCatalogException>(() => LevelCatalog.Parse(root.ToJsonString()));
        Assert.Contains("level 4 (SUNNY LOOP): the name is already used by another level", twice.Message);
    }

    [Fact]
    public void A_spot_on_the_track_lies_on_the_centreline_at_its_share_of_the_lap()
    {
        var level = LevelCatalog.Parse(Shipped)[0];
        var start = level.PointAt(new TrackSpot(0f, 0f));
        Assert.True(Vector2Distance(start, level.waypoints[0].position) < 0.01f);

        var half = level.PointAt(new TrackSpot(0.5f, 0f));
        // A round trip: PointAt turns the share into a point, and Locate must find that point
        // again at 0.5 of the lap, give or take 0.001, and on the centreline.
        var location = level.track.Locate(half);
        Assert.InRange(location.Progress / level.track.Length, 0.499f, 0.501f);
        Assert.True(location.Distance < 0.01f);

        var right = level.PointAt(new TrackSpot(0.5f, 3f));
        // The last argument is a number of decimal places. The offset must come back as +3, so its
        // sign survives the round trip as well.
        Assert.Equal(3f, level.track.Locate(right).Lateral, 2);
    }

    static float Vector2Distance(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.Distance(a, b);

    /// <summary>
    /// Returns the node inside the tree, not a copy, so assigning to it spoils the level.
    /// </summary>
    static JsonObject Race(JsonObject level) => (JsonObject)level["race"]!;

    /// <summary>
    /// Builds fresh nodes on each call because a JsonNode can have only one parent. The hairpin row
    /// makes a loop 200 long and 14 wide, whose ends turn too tightly.
    /// </summary>
    static JsonArray Points(params (float x, float z)[] points) =>
        new(points.Select(p => (JsonNode)new JsonObject { ["x"] = p.x, ["z"] = p.z }).ToArray());

    /// <summary>
    /// An array of one, so a fault in it is reported as obstacle 1.
    /// </summary>
    static JsonArray Block(double at, double lateral, double width) =>
        new(new JsonObject { ["at"] = at, ["lateral"] = lateral, ["width"] = width });
}
