namespace Zelvaro.Desktop.Bench;

/// <summary>--bench: runs the benchmarks and prints their figures on standard output.</summary>
public static class BenchRunner
{
    public static int Run(string[] args)
    {
        EngineBench.Run(Console.Out);
        return 0;
    }
}
