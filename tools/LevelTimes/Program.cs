using System.Globalization;
using Zelvaro.Driving.AI;
using Zelvaro.Game;
using Zelvaro.LevelTimes;

// Measures each level's lap in the starting car with the autopilot on both of its lines (grip and
// drift) and with a flat-out bot that never brakes, prints the lap times and the race numbers they
// give, and checks the numbers in levels.json against them: three stars are within the reach of
// both lines and out of the bot's, and the drift line keeps pace and earns more. Fuel levels also get
// their fuel margins beside the star times: the least fuel of a lap at the time limit that misses
// its worst can (at an even pace and at the careful lap's pace), and when a lap that takes no can
// runs dry against the three-star time. With --write the derived numbers replace those in the
// source levels.json and every fuel level's cans are spread anew for its new limit. Exit code 1
// when a level fails its check.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

bool write = args.Contains("--write");
if (args.Contains("--cars")) return CarFigures.Print(Enumerable.Range(0, VehicleCatalog.Count).ToList()) == 0 ? 0 : 1;
int VehicleArgument() => args.SkipWhile(a => a != "--vehicle").Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).FirstOrDefault();
if (args.Contains("--drift"))
{
    int driftCar = VehicleArgument();
    Console.WriteLine($"The drifting autopilot in vehicle {driftCar} ({VehicleCatalog.Get(driftCar).name}): lap time against the limit, drift coins banked,");
    Console.WriteLine("best multiplier of one drift (linked slides included) and its coins before the multiplier (3X above 300), least fuel on fuel levels, barrier hits.");
    Console.WriteLine($"{"lvl",3} {"name",-18} {"lap",7} {"limit",6} {"coins",6} {"best",4} {"longest",7} {"fuel",5} {"hits",4} check");
    int driftFaults = 0;
    foreach (int number in Enumerable.Range(LevelCatalog.FirstLevel, LevelCatalog.Count))
    {
        var level = LevelCatalog.Get(number);
        var lap = LapRun.Drive(number, driftCar, s => s with { Style = AiDrivingStyle.Drift });
        float limit = level.times.DriftEndTime - level.times.penaltyTime;
        bool ok = lap.finished && lap.lapSeconds < limit && lap.driftCoins > 0;
        driftFaults += ok ? 0 : 1;
        Console.WriteLine($"{number,3} {Short(level.name),-18} {Lap(lap),7} {limit,6:0} {lap.driftCoins,6} {lap.bestMultiplier + "X",4} {lap.longestDrift,7} {Fuel(lap),5} {lap.barrierHits,4} {(ok ? "ok" : lap.failure ?? "fault")}");
    }
    return driftFaults == 0 ? 0 : 1;
}
if (args.Contains("--barrier-hits"))
{
    return BarrierHits.Print(VehicleArgument()) == 0 ? 0 : 1;
}
int vehicle = 0;
var levels = Enumerable.Range(LevelCatalog.FirstLevel, LevelCatalog.Count).ToList();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--write": break;
        case "--levels" when i + 1 < args.Length:
            levels = args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToList();
            break;
        case "--vehicle" when i + 1 < args.Length:
            vehicle = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        default:
            Console.Error.WriteLine("usage: dotnet run --project tools/LevelTimes [-- [--levels 1,2,...] [--vehicle N] [--write] | --cars | --drift [--vehicle N] | --barrier-hits [--vehicle N]]");
            return 2;
    }
}

// A careful driver: less of the tyres' grip in the bends, gentler and earlier braking.
static AiDriverSettings Cautious(AiDriverSettings asBuilt) => asBuilt with { CornerGripUse = 0.58f, BrakingUse = 0.5f };

Console.WriteLine($"Laps in vehicle {vehicle} ({VehicleCatalog.Get(vehicle).name}); times in seconds. Thresholds: limit / one / two / three stars, penalty.");
Console.WriteLine("grip = the clean line, careful = grip driven cautiously, drift = the drift line; three stars are set from the slower of grip and drift.");
Console.WriteLine($"{"lvl",3} {"name",-18} {"metres",6} {"grip",7} {"careful",7} {"drift",7} {"fuel",5} | {"derived",-26} | {"in levels.json",-26} | check");
var derived = new Dictionary<int, RaceTimes>();
var plannedCans = new Dictionary<int, float[]>();
var fuelLines = new List<string>();
var lineRows = new List<string>();
int faults = 0;
foreach (int number in levels)
{
    var level = LevelCatalog.Get(number);
    var clean = LapRun.Drive(number, vehicle, driving: null);
    var cautious = LapRun.Drive(number, vehicle, Cautious);
    var drift = LapRun.Drive(number, vehicle, s => s with { Style = AiDrivingStyle.Drift });
    var flatOut = LapRun.FlatOut(number, vehicle);
    var problems = TimeRules.Check(level, clean, cautious, drift).ToList();
    problems.AddRange(TimeRules.CheckLines(level, clean, drift, flatOut));
    string derivedText = "-";
    if (clean.finished && cautious.finished && drift.finished)
    {
        var t = TimeRules.Derive(level, MathF.Max(clean.lapSeconds, drift.lapSeconds), cautious.lapSeconds, flatOut.finished ? flatOut.lapSeconds : null);
        derived[number] = t;
        derivedText = Times(t);
        if (level.hasFuel) plannedCans[number] = FuelBudget.PlanPickups(t.DriftEndTime - t.penaltyTime, cautious.TimeShareAt);
    }
    if (level.hasFuel)
    {
        var even = FuelBudget.Of(level)!.Value;
        var paced = cautious.finished ? FuelBudget.Of(level, cautious.TimeShareAt) : null;
        problems.AddRange(TimeRules.CheckFuel(even, paced, clean));
        fuelLines.Add($"{number,3} {even.pickups,4} {even.limitLapSeconds,6:0} {even.limitLapLeastFuel,6:0.0} {Paced(paced),6} {Missed(even, paced),7} " +
            $"{even.drySecondsWithoutPickups,6:0} {even.threeStarLapSeconds,6:0} {Lap(clean),7} {Fuel(drift),6} {(problems.Any(p => p.StartsWith("fuel", StringComparison.Ordinal)) ? "fault" : "ok")}");
    }
    faults += problems.Count > 0 ? 1 : 0;
    lineRows.Add($"{number,3} {Short(level.name),-18} | {Lap(clean),7} {Stars(level, clean),5} {Coins(level, clean),7} | {Lap(drift),7} {Ratio(drift, clean),6} {Stars(level, drift),5} {Coins(level, drift),7} {drift.barrierHits,4} | " +
        $"{Lap(flatOut),7} {Stars(level, flatOut),5} {flatOut.barrierHits,4}");
    Console.WriteLine($"{number,3} {Short(level.name),-18} {level.track.Length,6:0} {Lap(clean),7} {Lap(cautious),7} {Lap(drift),7} {Fuel(cautious),5} | {derivedText,-26} | {Times(level.times),-26} | " +
        (problems.Count == 0 ? "ok" : string.Join("; ", problems)) + $"  ({(clean.wallMilliseconds + cautious.wallMilliseconds + drift.wallMilliseconds + flatOut.wallMilliseconds) / 1000.0:0.0} s)");
}

Console.WriteLine();
Console.WriteLine("Both lines and the flat-out bot against the thresholds in levels.json: lap, stars, coins of the race (track prize and drift coins), barrier hits.");
Console.WriteLine($"{"lvl",3} {"name",-18} | {"grip",7} {"stars",5} {"coins",7} | {"drift",7} {"/grip",6} {"stars",5} {"coins",7} {"hits",4} | {"flat",7} {"stars",5} {"hits",4}");
foreach (var row in lineRows) Console.WriteLine(row);

if (fuelLines.Count > 0)
{
    Console.WriteLine();
    Console.WriteLine("Fuel: a lap at the limit missing its worst can must keep fuel (even pace / the careful lap's pace); a lap taking no can must run dry before three stars.");
    Console.WriteLine($"{"lvl",3} {"cans",4} {"limit",6} {"even",6} {"paced",6} {"missed",7} {"dry at",6} {"3 star",6} {"clean",7} {"drift",6} check");
    foreach (var line in fuelLines) Console.WriteLine(line);
}

if (write)
{
    var path = LevelsFile.Locate();
    LevelsFile.Write(path, derived, plannedCans);
    Console.WriteLine($"wrote the derived numbers of {derived.Count} level(s) and the cans of {plannedCans.Count} fuel level(s) into {path}; run again to check them");
}
return faults == 0 || write ? 0 : 1;

static string Lap(LapResult r) => r.finished ? r.lapSeconds.ToString("0.00") : "-";
static string Fuel(LapResult r) => r.leastFuel is float f ? f.ToString("0") : "";
static string Paced(FuelMargins? m) => m is { } f ? f.limitLapLeastFuel.ToString("0.0") : "-";
static string Missed(FuelMargins even, FuelMargins? paced)
{
    int can = (paced ?? even).worstMissedPickup;
    return can < 0 ? "none" : "can " + (can + 1);
}
static string Stars(LevelEntry level, LapResult r) => r.finished ? TimeRules.StarsFor(level.times, r.lapSeconds).ToString() : "-";
static string Coins(LevelEntry level, LapResult r) => r.finished ? TimeRules.RaceCoins(level, r).ToString() : "-";
static string Ratio(LapResult r, LapResult against) => r.finished && against.finished ? (r.lapSeconds / against.lapSeconds).ToString("0.000") : "-";
static string Short(string name) => name.Length <= 18 ? name : name[..18];
static string Times(RaceTimes t) => $"{t.DriftEndTime,4:0} {t.Star1Time,4:0} {t.Star2Time,4:0} {t.Star3Time,4:0} {t.penaltyTime,3:0}";
