using PrefsKillProbe;
using Zelvaro.Engine;

// Usage: PrefsKillProbe <data folder> <first write number>
// Makes the writes of ProbeWrites one after another, printing each number once its write has
// returned, until it is killed. It also ends when its standard input closes, so it cannot outlive
// a test run that died.
if (args.Length != 2 || !long.TryParse(args[1], out var first))
{
    Console.Error.WriteLine("usage: PrefsKillProbe <data folder> <first write number>");
    return 2;
}

var watcher = new Thread(() =>
{
    while (Console.In.ReadLine() != null) { }
    Environment.Exit(0);
}) { IsBackground = true };
watcher.Start();

var store = PreferenceStore.Open(args[0]);
const long MaxWrites = 1_000_000;
for (var n = first; n < first + MaxWrites; n++)
{
    ProbeWrites.Apply(store, n);
    Console.Out.WriteLine(n);
    Console.Out.Flush();
}
return 0;
