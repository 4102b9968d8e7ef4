using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zelvaro.Driving.Physics;

namespace Zelvaro.Game;

/// <summary>The garage's three power bars of one vehicle (shown divided by 100).</summary>
public sealed record VehicleStats(float speed, float braking, float nitro);

/// <summary>How a vehicle looks: its two colours and the proportions of the shapes it is built from (metres).</summary>
public sealed record VehicleLook(
    Color body, Color cabin,
    float length, float width, float height,
    float cabinLength, float cabinHeight, float cabinOffset,
    float wheelRadius, bool spoiler);

/// <summary>Which wheels the engine drives.</summary>
public enum DriveLayout { Rear, All, Front }

/// <summary>What makes the vehicle drive the way it does in a race.</summary>
public sealed record VehicleHandling(float topSpeedKmh, float enginePowerKw, float grip, float driftTendency, float massKg, DriveLayout drive = DriveLayout.Rear);

/// <summary>One vehicle of the table: its place (the vehicle index), name, price, bars, look and handling.</summary>
public sealed record VehicleEntry(int index, string name, int price, VehicleStats power, VehicleLook look, VehicleHandling handling)
{
    /// <summary>The physics description the race drives this vehicle with; its body matches the model's shapes.</summary>
    public VehicleDynamics Dynamics => VehicleCatalog.SpecFor(this);
}

/// <summary>A vehicles.json that cannot describe the garage; the message says which vehicle and which value.</summary>
public sealed class VehicleCatalogException(string message) : Exception(message);

/// <summary>
/// The garage's vehicle table, read from content/vehicles.json and checked when it is loaded: the
/// garage and the race both index it by vehicle index, so a bad file stops the game with a message
/// that names the fault instead of a car that drives oddly.
/// </summary>
public static class VehicleCatalog
{
    /// <summary>The garage's operations address vehicle indexes 0 to 13.</summary>
    public const int Count = 14;

    static IReadOnlyList<VehicleEntry>? loaded;

    public static string DefaultPath => Path.Combine(GameSettings.ContentFolder, "vehicles.json");

    /// <summary>The shipped table, loaded on first use.</summary>
    public static IReadOnlyList<VehicleEntry> All => loaded ??= Load(DefaultPath);

    public static VehicleEntry Get(int index) =>
        index >= 0 && index < All.Count ? All[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"there is no vehicle {index}");

    public static IReadOnlyList<VehicleEntry> Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new VehicleCatalogException($"{path}: cannot be read ({e.Message})");
        }
        return Parse(text, Path.GetFileName(path));
    }

    /// <summary>Reads and checks a table; <paramref name="source"/> names the file in error messages.</summary>
    public static IReadOnlyList<VehicleEntry> Parse(string json, string source = "vehicles.json")
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new VehicleCatalogException($"{source}: not valid JSON ({e.Message})");
        }
        if (root is not JsonObject top || top["vehicles"] is not JsonArray list)
            throw new VehicleCatalogException($"{source}: expected an object with a \"vehicles\" array");
        if (list.Count != Count)
            throw new VehicleCatalogException($"{source}: the garage needs exactly {Count} vehicles; the file has {list.Count}");

        var entries = new List<VehicleEntry>(Count);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not JsonObject obj) throw new VehicleCatalogException($"{source}, vehicle {i}: expected an object");
            var named = obj["name"] is JsonValue n && n.TryGetValue<string>(out var text) && text.Trim().Length > 0 ? $" ({text.Trim()})" : "";
            var where = $"{source}, vehicle {i}{named}";
            var entry = ReadEntry(i, obj, where);
            Check(entry, where);
            if (i >= 2 && entry.price <= entries[i - 1].price)
                throw new VehicleCatalogException($"{where}: price {entry.price} must be above vehicle {i - 1}'s {entries[i - 1].price}; prices rise along the table");
            if (entries.Any(e => string.Equals(e.name, entry.name, StringComparison.OrdinalIgnoreCase)))
                throw new VehicleCatalogException($"{where}: the name is already used by another vehicle");
            entries.Add(entry);
        }
        return entries;
    }

    static VehicleEntry ReadEntry(int index, JsonObject obj, string where)
    {
        var name = Text(obj, "name", where).Trim();
        if (name.Length == 0) throw new VehicleCatalogException($"{where}: name is empty");
        var price = Integer(obj, "price", where);
        var power = Section(obj, "power", where);
        var look = Section(obj, "look", where);
        var handling = Section(obj, "handling", where);
        return new VehicleEntry(
            index, name, price,
            new VehicleStats(Number(power, "speed", where + ", power"), Number(power, "braking", where + ", power"), Number(power, "nitro", where + ", power")),
            new VehicleLook(
                Colour(look, "body", where + ", look"), Colour(look, "cabin", where + ", look"),
                Number(look, "length", where + ", look"), Number(look, "width", where + ", look"), Number(look, "height", where + ", look"),
                Number(look, "cabinLength", where + ", look"), Number(look, "cabinHeight", where + ", look"), Number(look, "cabinOffset", where + ", look"),
                Number(look, "wheelRadius", where + ", look"), Flag(look, "spoiler", where + ", look")),
            new VehicleHandling(
                Number(handling, "topSpeedKmh", where + ", handling"), Number(handling, "enginePowerKw", where + ", handling"),
                Number(handling, "grip", where + ", handling"), Number(handling, "driftTendency", where + ", handling"),
                Number(handling, "massKg", where + ", handling"),
                Drive(handling, where + ", handling")));
    }

    static void Check(VehicleEntry e, string where)
    {
        if (e.price < 0) Fail(where, $"price must not be negative; it is {e.price}");
        Range(e.power.speed, 50, 300, "power.speed", where);
        Range(e.power.braking, 100, 2000, "power.braking", where);
        Range(e.power.nitro, 1, 100, "power.nitro", where);
        Range(e.look.length, 2.5f, 6f, "look.length", where);
        Range(e.look.width, 1.2f, 2.5f, "look.width", where);
        Range(e.look.height, 0.3f, 1.2f, "look.height", where);
        Range(e.look.cabinLength, 0.5f, e.look.length, "look.cabinLength", where);
        Range(e.look.cabinHeight, 0.2f, 1f, "look.cabinHeight", where);
        var room = (e.look.length - e.look.cabinLength) / 2;
        Range(e.look.cabinOffset, -room, room, "look.cabinOffset", where);
        Range(e.look.wheelRadius, 0.2f, 0.6f, "look.wheelRadius", where);
        Range(e.handling.driftTendency, 0, 1, "handling.driftTendency", where);
        try { SpecFor(e).Validate(); }
        catch (ArgumentException x) { Fail(where, "handling: " + x.Message); }
    }

    /// <summary>The drift boost's pull, m/s², of a car with no nitro at all, and what each point of nitro adds.</summary>
    public const float DriftBoostBase = 2f;
    public const float DriftBoostPerNitro = 0.03f;

    /// <summary>Share of the drive an all-wheel-drive car sends to the front: rear-biased, so its tail still answers the throttle.</summary>
    public const float AllWheelFrontShare = 0.38f;

    /// <summary>
    /// The handling numbers and the body's proportions turned into the physics description. A looser
    /// tail (driftTendency towards 1) keeps less rear grip under the handbrake and under power, and
    /// slides with less of its peak grip, so the car swings out sooner and holds a slide longer. A
    /// taller body carries its weight higher, so more of it moves onto the rear wheels under power.
    /// </summary>
    internal static VehicleDynamics SpecFor(VehicleEntry e)
    {
        var h = e.handling;
        var l = e.look;
        var d = h.driftTendency;
        return new VehicleDynamics
        {
            MassKg = h.massKg,
            YawInertiaKgM2 = h.massKg * (l.length * l.length + l.width * l.width) / 14f,
            WheelbaseM = l.length * 0.6f,
            TrackWidthM = l.width * 0.86f,
            BodyLengthM = l.length,
            BodyWidthM = l.width,
            EnginePowerKw = h.enginePowerKw,
            MaxSpeedKmh = h.topSpeedKmh,
            CentreOfMassHeightM = 0.25f + 0.55f * l.height,
            FrontDriveShare = h.drive switch { DriveLayout.All => AllWheelFrontShare, DriveLayout.Front => 1f, _ => 0f },
            Grip = h.grip,
            TractionLimit = 0.95f - 0.1f * d,
            RearPeakSlipDeg = 5f - d,
            SlidingGripRatio = 0.86f - 0.1f * d,
            HandbrakeRearGrip = 0.55f - 0.3f * d,
            PowerRearGripLoss = 0.1f + 0.35f * d,
            // The braking bar is the deceleration the brakes ask for, in cm/s²; the tyres may give less.
            BrakeForceN = h.massKg * e.power.braking / 100f,
            // The nitro bar is the drift boost: the more nitro, the harder the pull a drift charges.
            DriftBoostAcceleration = DriftBoostBase + DriftBoostPerNitro * e.power.nitro,
        };
    }

    static JsonObject Section(JsonObject obj, string key, string where) =>
        obj[key] as JsonObject ?? throw new VehicleCatalogException($"{where}: \"{key}\" is missing or not an object");

    static string Text(JsonObject obj, string key, string where) =>
        obj[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new VehicleCatalogException($"{where}: \"{key}\" is missing or not text");

    static float Number(JsonObject obj, string key, string where)
    {
        if (obj[key] is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d)) return (float)d;
        throw new VehicleCatalogException($"{where}: \"{key}\" is missing or not a number");
    }

    static int Integer(JsonObject obj, string key, string where)
    {
        if (obj[key] is JsonValue v && v.TryGetValue<int>(out var i)) return i;
        throw new VehicleCatalogException($"{where}: \"{key}\" is missing or not a whole number");
    }

    static bool Flag(JsonObject obj, string key, string where)
    {
        if (obj[key] is JsonValue v && v.TryGetValue<bool>(out var b)) return b;
        throw new VehicleCatalogException($"{where}: \"{key}\" is missing or not true/false");
    }

    /// <summary>"rear" (the default when absent), "all" or "front".</summary>
    static DriveLayout Drive(JsonObject obj, string where)
    {
        if (obj["drive"] is null) return DriveLayout.Rear;
        var text = Text(obj, "drive", where);
        return text switch
        {
            "rear" => DriveLayout.Rear,
            "all" => DriveLayout.All,
            "front" => DriveLayout.Front,
            _ => throw new VehicleCatalogException($"{where}: \"drive\" must be \"rear\", \"all\" or \"front\"; it is \"{text}\""),
        };
    }

    static Color Colour(JsonObject obj, string key, string where)
    {
        var text = Text(obj, key, where);
        if (!text.StartsWith('#') || !Color.TryParse(text, out var c))
            throw new VehicleCatalogException($"{where}: \"{key}\" must be a colour such as \"#E8452C\"; it is \"{text}\"");
        return c;
    }

    static void Range(float value, float min, float max, string what, string where)
    {
        if (!(value >= min && value <= max))
            Fail(where, string.Create(CultureInfo.InvariantCulture, $"{what} must be from {min} to {max}; it is {value}"));
    }

    static void Fail(string where, string message) => throw new VehicleCatalogException($"{where}: {message}");
}
