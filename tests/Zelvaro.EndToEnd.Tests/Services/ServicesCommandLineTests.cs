/*
 * Checks the two outcomes of CommandLineOptions.Parse for the services options: options with a
 * null error, or null options with a message that says what is wrong.
 */
using Zelvaro.Desktop.Hosting;

namespace Zelvaro.EndToEnd.Tests.Services;

public sealed class ServicesCommandLineTests
{
    [Fact]
    public void The_services_take_a_port_and_a_database_file()
    {
        var options = CommandLineOptions.Parse(["--services", "--port", "9123", "--db", "/tmp/z/events.db"], out var error);

        Assert.Null(error);
        Assert.Equal((true, 9123, "/tmp/z/events.db"), (options!.Services, options.Port, options.Db));
    }

    [Theory]
    [InlineData("--port", "9123")]
    [InlineData("--db", "events.db")]
    public void A_port_or_a_database_without_the_services_is_refused(string option, string value)
    {
        Assert.Null(CommandLineOptions.Parse([option, value], out var error));
        Assert.Equal("--port and --db go with --services", error);
    }

    /// <summary>
    /// 0 and 65536 lie just outside the range on either side, and "http" is no number at all; all
    /// three get the same message, which repeats the value as it was typed.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("65536")]
    [InlineData("http")]
    public void A_port_out_of_range_is_refused(string port)
    {
        Assert.Null(CommandLineOptions.Parse(["--services", "--port", port], out var error));
        Assert.Equal($"--port needs a port from 1 to 65535, not {port}", error);
    }
}
