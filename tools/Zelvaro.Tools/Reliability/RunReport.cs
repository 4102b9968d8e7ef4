namespace Zelvaro.Tools.Reliability;

/// <summary>The outcome of a reliability run: what it did, and every way in which the game fell short.</summary>
public sealed class RunReport(string name, TextWriter output)
{
    public string Name => name;
    public List<string> Failures { get; } = new();
    public bool Passed => Failures.Count == 0;

    public void Say(string line)
    {
        output.WriteLine($"{name}: {line}");
        output.Flush();
    }

    public void Fail(string failure)
    {
        Failures.Add(failure);
        Say("FAILED: " + failure);
    }

    /// <summary>Prints the verdict; 0 when the run passed, 1 otherwise (a command's exit code).</summary>
    public int Finish()
    {
        Say(Passed ? "passed" : $"{Failures.Count} failure(s)");
        return Passed ? 0 : 1;
    }
}
