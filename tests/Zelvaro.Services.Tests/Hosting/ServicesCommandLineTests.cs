using Zelvaro.Services.Hosting;
using Zelvaro.Services.Promo;

namespace Zelvaro.Services.Tests.Hosting;

public sealed class ServicesCommandLineTests
{
    [Theory]
    [InlineData("--services", "--port", "9123", "--db", "/tmp/z/events.db")]
    [InlineData("--port=9123", "--db", "/tmp/z/events.db")]
    public void The_services_take_a_port_and_a_database_file_with_or_without_naming_the_mode(params string[] args)
    {
        var options = ServicesCommandLine.Parse(args, out var error);

        Assert.Null(error);
        Assert.Equal((null, 9123, "/tmp/z/events.db"), (options!.PromoServerPort, options.Port, options.Db));
    }

    [Fact]
    public void The_promotion_server_takes_a_port_or_serves_on_the_default_one()
    {
        Assert.Equal(9000, ServicesCommandLine.Parse(["--promo-server", "9000"], out _)!.PromoServerPort);
        Assert.Equal(PromoServer.DefaultPort, ServicesCommandLine.Parse(["--promo-server"], out _)!.PromoServerPort);
    }

    [Theory]
    [InlineData("--port needs a port from 1 to 65535, not 0", "--port", "0")]
    [InlineData("--port needs a port from 1 to 65535, not 65536", "--port", "65536")]
    [InlineData("--port needs a port from 1 to 65535, not http", "--services", "--port", "http")]
    [InlineData("--port needs a port from 1 to 65535", "--port")]
    [InlineData("--promo-server needs a port from 1 to 65535, not 0", "--promo-server=0")]
    [InlineData("--promo-server serves the feed alone: it takes no --services, --port, --db or --data-dir", "--promo-server", "--db", "x.db")]
    [InlineData("--db needs a database file", "--db", " ")]
    [InlineData("unknown option --level", "--level", "3")]
    [InlineData("unexpected argument @options.txt", "@options.txt")]
    public void A_bad_command_line_is_refused_with_one_line(string reason, params string[] args)
    {
        Assert.Null(ServicesCommandLine.Parse(args, out var error));
        Assert.Equal(reason, error);
    }

    [Fact]
    public void The_help_names_the_program_and_every_option()
    {
        var help = ServicesCommandLine.HelpText;
        Assert.StartsWith("Usage: zelvaro-services", help);
        foreach (var option in new[] { "--services", "--promo-server [PORT]", "--port N", "--db FILE", "--data-dir DIR", "--version", "--help" })
            Assert.Contains("  " + option, help);
        Assert.True(ServicesCommandLine.Parse(["-h"], out _)!.Help);
    }
}
