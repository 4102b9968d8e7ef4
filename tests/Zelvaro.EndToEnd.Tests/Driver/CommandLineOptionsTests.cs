using Zelvaro.Desktop.Hosting;

namespace Zelvaro.EndToEnd.Tests.Driver;

public sealed class CommandLineOptionsTests
{
    [Fact]
    public void Every_option_is_read_with_its_value()
    {
        var options = CommandLineOptions.Parse(
            ["--headless", "--drive", "--data-dir", "/tmp/z", "--offline", "--feed-url=http://127.0.0.1:9/feed.xml", "--seed", "-7",
             "--level", "5", "--collector", "http://127.0.0.1:9/c", "--dev", "--fps", "30", "--promo-server", "9000"], out var error);
        Assert.Null(error);
        Assert.Equal(new CommandLineOptions
        {
            Headless = true, Drive = true, DataDir = "/tmp/z", Offline = true, FeedUrl = "http://127.0.0.1:9/feed.xml", Seed = -7,
            Level = 5, CollectorUrl = "http://127.0.0.1:9/c", Dev = true, Fps = 30, PromoServerPort = 9000,
        }, options);
        Assert.Equal(Zelvaro.Sdk.PromoServer.DefaultPort, CommandLineOptions.Parse(["--promo-server", "--headless"], out _)!.PromoServerPort);
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "--headless")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "   ")]
    [InlineData("--data-dir=\t")]
    [InlineData("--seed", "x")]
    [InlineData("--level", "-1")]
    [InlineData("--fps", "5000")]
    [InlineData("--promo-server=0")]
    [InlineData("--fly")]
    public void A_bad_command_line_is_refused_with_a_reason(params string[] args)
    {
        Assert.Null(CommandLineOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
