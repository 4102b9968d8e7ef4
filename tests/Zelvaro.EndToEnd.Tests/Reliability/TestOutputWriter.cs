using System.Text;
using Xunit.Abstractions;

namespace Zelvaro.EndToEnd.Tests.Reliability;

/// <summary>A run's progress lines into the test's output, where a failing test shows them.</summary>
public sealed class TestOutputWriter(ITestOutputHelper output) : TextWriter
{
    readonly StringBuilder line = new();

    public override Encoding Encoding => Encoding.UTF8;

    public override void Write(char value)
    {
        if (value == '\n')
        {
            output.WriteLine(line.ToString());
            line.Clear();
        }
        else if (value != '\r') line.Append(value);
    }
}
