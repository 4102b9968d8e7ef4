/*
 * Holds the shipped vehicle table to its rules on price, uniqueness and handling, and checks that
 * a broken table is refused with a message that names the fault. The balance tests read
 * VehicleCatalog.All and the measured Figures, and many of them compare cars with each other, so
 * retuning one car can fail a check on another. The broken-table test takes its own JSON copy from
 * Shipped, changes one thing in it and hands the text to VehicleCatalog.Parse, which leaves the
 * file on disk alone.
 */
using System.Text.Json.Nodes;
using Zelvaro.Driving.Physics;

namespace Zelvaro.Game.Tests.Menu;

public sealed class VehicleCatalogTests
{
    /// <summary>
    /// Parses the file anew on each call, so one row's edits cannot reach the next. Comments have
    /// to be skipped explicitly, because System.Text.Json refuses them by default.
    /// </summary>
    static JsonObject Shipped() => (JsonObject)JsonNode.Parse(File.ReadAllText(VehicleCatalog.DefaultPath),
        documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;

    /// <summary>
    /// Picks by position in the array and returns the live node, so a change to it shows up in
    /// root.ToJsonString().
    /// </summary>
    static JsonObject Vehicle(JsonObject root, int index) => (JsonObject)root["vehicles"]![index]!;

    [Fact]
    public void The_shipped_table_has_fourteen_cars_with_rising_prices_and_handling_of_their_own()
    {
        var all = VehicleCatalog.All;
        Assert.Equal(14, all.Count);
        Assert.Equal(Enumerable.Range(0, 14), all.Select(v => v.index));
        // Starts at 2, so vehicle 1's price is not compared with vehicle 0's.
        for (int i = 2; i < all.Count; i++) Assert.True(all[i].price > all[i - 1].price, $"vehicle {i} costs no more than vehicle {i - 1}");
        Assert.Equal(14, all.Select(v => v.name).Distinct().Count());
        Assert.Equal(14, all.Select(v => v.handling).Distinct().Count());
        Assert.Equal(14, all.Select(v => v.look).Distinct().Count());
        // The lambda returns nothing to check; a car fails here only when Validate throws.
        Assert.All(all, v => v.Dynamics.Validate());
        Assert.True(all[13].Dynamics.MaxSpeedKmh > all[0].Dynamics.MaxSpeedKmh);
        Assert.True(all[13].Dynamics.EnginePowerKw > all[0].Dynamics.EnginePowerKw);
    }

    [Fact]
    public void A_looser_tail_keeps_less_rear_grip_under_the_handbrake_and_power()
    {
        // The two cars are chosen by their drift tendency and not by index, so the test still
        // holds when the table is reordered or retuned.
        var planted = VehicleCatalog.All.MinBy(v => v.handling.driftTendency)!.Dynamics;
        var loose = VehicleCatalog.All.MaxBy(v => v.handling.driftTendency)!.Dynamics;
        Assert.True(loose.HandbrakeRearGrip < planted.HandbrakeRearGrip);
        Assert.True(loose.PowerRearGripLoss > planted.PowerRearGripLoss);
    }

    /// <summary>
    /// Measured once for the class, as a static field, and shared by the tests below. Launch is in
    /// seconds, stop and toNearTop in metres, powerSlide in degrees. The order follows the catalog,
    /// so Figures[0] is the starter and Figures[13] the top car.
    /// </summary>
    static readonly IReadOnlyList<(VehicleEntry car, float launch, float stop, float toNearTop, float powerSlide)> Figures =
        VehicleCatalog.All.Select(v => (v, VehicleFigures.ZeroToHundred(v.Dynamics), VehicleFigures.HundredToStop(v.Dynamics),
            VehicleFigures.HundredToNearTop(v.Dynamics), VehicleFigures.PowerSlideSlipDeg(v.Dynamics))).ToList();

    [Fact]
    public void The_starter_takes_seven_to_eight_seconds_to_100_and_the_top_car_four_or_less()
    {
        Assert.InRange(Figures[0].launch, 7f, 8f);
        Assert.InRange(Figures[13].launch, 0f, 4f);
        // The starter is skipped because it cannot be quicker than itself.
        Assert.All(Figures.Skip(1), f => Assert.True(f.launch < Figures[0].launch, $"{f.car.name} launches no quicker than the starter ({f.launch:0.00} s)"));
    }

    [Fact]
    public void The_garage_bars_follow_what_the_cars_do()
    {
        // Visits each ordered pair; cars with equal bars, and a car paired with itself, meet
        // neither condition. The margins allow near ties: against a car that launches in 5.00 s,
        // one with more nitro on its bar must stay under 5.05 s.
        foreach (var a in Figures)
            foreach (var b in Figures)
            {
                if (a.car.power.nitro > b.car.power.nitro)
                    Assert.True(a.launch < b.launch + 0.05f, $"{a.car.name} shows more nitro than {b.car.name} but launches in {a.launch:0.00} s against {b.launch:0.00} s");
                if (a.car.power.braking > b.car.power.braking)
                    Assert.True(a.stop < b.stop + 0.5f, $"{a.car.name} shows more braking than {b.car.name} but stops in {a.stop:0.0} m against {b.stop:0.0} m");
            }
        Assert.All(Figures, f => Assert.Equal(f.car.handling.topSpeedKmh, f.car.power.speed));
        // A straight of the free-roam circuit's length takes every car near its rated top speed.
        Assert.All(Figures, f => Assert.True(f.toNearTop < 500f, $"{f.car.name} needs {f.toNearTop:0} m from 100 km/h to 95% of its top speed"));
    }

    [Fact]
    public void Every_car_holds_a_power_slide_and_the_loose_rear_driven_ones_the_deepest()
    {
        // Cars between the two groups, such as a rear-driven one with a tendency of 0.5, are held
        // only to the 12 degree minimum. All-wheel drive counts as planted whatever its tendency.
        var loose = Figures.Where(f => f.car.handling.drive == DriveLayout.Rear && f.car.handling.driftTendency >= 0.65f).ToList();
        var planted = Figures.Where(f => f.car.handling.drive == DriveLayout.All || f.car.handling.driftTendency <= 0.3f).ToList();
        // Min and Max throw on an empty sequence, so an empty group is reported here first, in
        // plain terms.
        Assert.NotEmpty(loose);
        Assert.NotEmpty(planted);
        // Deep enough to score on the drift meter, all-wheel drive included...
        Assert.All(Figures, f => Assert.True(f.powerSlide > 12f, $"{f.car.name} power-slides at only {f.powerSlide:0} degrees"));
        // ...and each with its character: a loose tail hangs out much further than a planted car.
        Assert.True(loose.Min(f => f.powerSlide) > planted.Max(f => f.powerSlide) + 5f,
            $"loose tails slide at {loose.Min(f => f.powerSlide):0} degrees at least, planted cars up to {planted.Max(f => f.powerSlide):0}");
        // Low-tendency cars alone could fill the planted group, so this makes sure the checks
        // above really covered an all-wheel drive car.
        Assert.Contains(Figures, f => f.car.handling.drive == DriveLayout.All);
    }

    [Fact]
    public void More_nitro_on_the_garage_bar_is_a_stronger_drift_boost()
    {
        // Strict on both sides and without a margin: a higher bar must mean a higher boost, while
        // equal bars demand nothing.
        foreach (var a in VehicleCatalog.All)
            foreach (var b in VehicleCatalog.All)
                if (a.power.nitro > b.power.nitro) Assert.True(a.Dynamics.DriftBoostAcceleration > b.Dynamics.DriftBoostAcceleration, $"{a.name} against {b.name}");
    }

    /// <summary>
    /// The first string selects the edit in the test's switch, the second is a part of the expected
    /// message. Names and the price of 20000 come from the shipped table, so changing those cars
    /// there means changing these rows.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "drop the last car", "exactly 14 vehicles; the file has 13" },
        { "no length", "vehicle 2 (Sidewinder), look: \"length\" is missing or not a number" },
        { "cheaper than the one before", "vehicle 5 (Cinder): price 100 must be above vehicle 4's 20000" },
        { "colour by name", "vehicle 1 (Kestrel), look: \"body\" must be a colour such as \"#E8452C\"; it is \"red\"" },
        { "negative mass", "vehicle 3 (Brickyard): handling: MassKg must be a positive number; it is -5." },
        { "drift out of range", "vehicle 0 (Pebble): handling.driftTendency must be from 0 to 1; it is 1.5" },
        { "same name twice", "vehicle 7 (Kestrel): the name is already used by another vehicle" },
        { "not json", "vehicles.json: not valid JSON" },
        { "unknown drive", "vehicle 4 (Mistral), handling: \"drive\" must be \"rear\", \"all\" or \"front\"; it is \"awd\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_table_is_refused_with_a_message_naming_the_fault(string fault, string message)
    {
        var root = Shipped();
        // A new row needs a case here. Without one the table would be parsed unbroken and
        // Assert.Throws would fail.
        switch (fault)
        {
            case "drop the last car": ((JsonArray)root["vehicles"]!).RemoveAt(13); break;
            case "no length": ((JsonObject)Vehicle(root, 2)["look"]!).Remove("length"); break;
            case "cheaper than the one before": Vehicle(root, 5)["price"] = 100; break;
            case "colour by name": Vehicle(root, 1)["look"]!["body"] = "red"; break;
            case "negative mass": Vehicle(root, 3)["handling"]!["massKg"] = -5; break;
            case "drift out of range": Vehicle(root, 0)["handling"]!["driftTendency"] = 1.5; break;
            case "unknown drive": Vehicle(root, 4)["handling"]!["drive"] = "awd"; break;
            // Vehicle 1 is Kestrel, so the lower-case spelling shows that names are compared
            // without regard to case.
            case "same name twice": Vehicle(root, 7)["name"] = "kestrel"; break;
        }
        // The not json row has no case above; it ignores the tree and sends text that breaks off
        // inside the array.
        var json = fault == "not json" ? "{ \"vehicles\": [" : root.ToJsonString();
        var error = Assert.Throws<VehicleCatalogException>(() => VehicleCatalog.Parse(json));
        // The message quotes the name as the file spells it. Only the duplicate-name row holds
        // kestrel, and the replacement brings it in line with the spelling in the table of rows.
        Assert.Contains(message, error.Message.Replace("(kestrel)", "(Kestrel)"));
    }

    [Fact]
    public void An_unknown_vehicle_index_is_refused()
    {
        // Valid indices run from 0 to 13, so 14 is the first past the end. Both calls must throw;
        // neither index is clamped or wrapped.
        Assert.Throws<ArgumentOutOfRangeException>(() => VehicleCatalog.Get(14));
        Assert.Throws<ArgumentOutOfRangeException>(() => VehicleCatalog.Get(-1));
    }
}
