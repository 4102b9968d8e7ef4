using System.Globalization;
using Zelvaro.Driving.AI;
using Zelvaro.Game;
using Zelvaro.LevelTimes;

// Measures each level's lap with the autopilot in the starting car, prints the lap times and the
// race numbers they give, and checks the numbers in levels.json against them. With --write the
// derived numbers replace those in the source levels.json. Exit code 1 when a level fails its check.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

bool write = args.Contains("--write");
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
            Console.Error.WriteLine("usage: dotnet run --project tools/LevelTimes [-- [--levels 1,2,...] [--vehicle N] [--write]]");
            return 2;
    }
}

// A careful driver: less of the tyres' grip in the bends, gentler and earlier braking.
static AiDriverSettings Cautious(AiDriverSettings asBuilt) => asBuilt with { CornerGripUse = 0.58f, BrakingUse = 0.5f };

Console.WriteLine($"Laps in vehicle {vehicle} ({VehicleCatalog.Get(vehicle).name}); times in seconds. Thresholds: limit / one / two / three stars, penalty.");
Console.WriteLine($"{"lvl",3} {"name",-18} {"metres",6} {"clean",7} {"careful",7} {"fuel",5} | {"derived",-26} | {"in levels.json",-26} | check");
var derived = new Dictionary<int, RaceTimes>();
int faults = 0;
foreach (int number in levels)
{
    var level = LevelCatalog.Get(number);
    var clean = LapRun.Drive(number, vehicle, driving: null);
    var cautious = LapRun.Drive(number, vehicle, Cautious);
    var problems = TimeRules.Check(level, clean, cautious).ToList();
    string derivedText = "-";
    if (clean.finished && cautious.finished)
    {
        var t = TimeRules.Derive(level, clean.lapSeconds, cautious.lapSeconds);
        derived[number] = t;
        derivedText = Times(t);
    }
    faults += problems.Count > 0 ? 1 : 0;
    Console.WriteLine($"{number,3} {Short(level.name),-18} {level.track.Length,6:0} {Lap(clean),7} {Lap(cautious),7} {Fuel(cautious),5} | {derivedText,-26} | {Times(level.times),-26} | " +
        (problems.Count == 0 ? "ok" : string.Join("; ", problems)) + $"  ({(clean.wallMilliseconds + cautious.wallMilliseconds) / 1000.0:0.0} s)");
}

if (write)
{
    var path = LevelsFile.Locate();
    LevelsFile.Write(path, derived);
    Console.WriteLine($"wrote the derived numbers of {derived.Count} level(s) into {path}; run again to check them");
}
return faults == 0 || write ? 0 : 1;

static string Lap(LapResult r) => r.finished ? r.lapSeconds.ToString("0.00") : "-";
static string Fuel(LapResult r) => r.leastFuel is float f ? f.ToString("0") : "";
static string Short(string name) => name.Length <= 18 ? name : name[..18];
static string Times(RaceTimes t) => $"{t.DriftEndTime,4:0} {t.Star1Time,4:0} {t.Star2Time,4:0} {t.Star3Time,4:0} {t.penaltyTime,3:0}";
