/*
 * Reads the command line into a set of figures and a list of comparison values and passes both to
 * BenchRunner.Run, whose result is the exit code. A process started as a bench child branches off
 * before any argument is looked at.
 */
using Zelvaro.Bench;

// The performance figures: ./run --bench starts this, and so does tools/profile-race.
if (BenchChild.Requested is { } part) return BenchChild.Run(part);
if (args.Any(a => a is "--help" or "-h"))
{
    Console.Out.WriteLine(BenchRunner.Usage);
    return 0;
}
var parts = new HashSet<string>(BenchRunner.Parts, StringComparer.Ordinal);
var compare = new List<string>();
for (int i = 0; i + 1 < args.Length; i++)
    if (args[i] == "--compare") compare.Add(args[i + 1]);
// Drops each --compare with the value after it, so "--compare a --only x" leaves "--only x" for
// the pattern below.
args = args.Where((a, i) => a != "--compare" && (i == 0 || args[i - 1] != "--compare")).ToArray();
if (args is ["--only", var only])
{
    parts = new HashSet<string>(only.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), StringComparer.Ordinal);
    if (parts.FirstOrDefault(p => !BenchRunner.Parts.Contains(p)) is { } unknown || parts.Count == 0)
    {
        Console.Error.WriteLine($"zelvaro bench: --only takes {string.Join(", ", BenchRunner.Parts)}, not {only}");
        return 2;
    }
}
else if (args.Length > 0)
{
    Console.Error.WriteLine($"zelvaro bench: unexpected argument {args[0]}");
    Console.Error.WriteLine(BenchRunner.Usage);
    return 2;
}
return BenchRunner.Run(parts, compare);
