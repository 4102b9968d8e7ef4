using Zelvaro.Bench;

// The performance figures: ./run --bench starts this, and so does tools/profile-race.
if (args.Any(a => a is "--help" or "-h"))
{
    Console.Out.WriteLine(BenchRunner.Usage);
    return 0;
}
if (args.Length > 0)
{
    Console.Error.WriteLine($"zelvaro bench: unexpected argument {args[0]}");
    Console.Error.WriteLine(BenchRunner.Usage);
    return 2;
}
return BenchRunner.Run();
