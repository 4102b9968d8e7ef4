/*
 * Checks the command line in two stages: ServicesCommandLine.Parse, which returns either options
 * or null with a one-line reason, and ServicesMode.Run, which returns an exit code and writes its
 * complaint to the error writer. Mistakes visible in the arguments alone are expected from Parse.
 * A database or token file that turns out unusable passes Parse and is refused by Run. The refusal
 * texts are compared word for word in the first stage and by fragment in the second.
 */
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
        // A null PromoServerPort is what tells the services mode from the promotion server, so it
        // is compared along with the port and the file.
        Assert.Equal((null, 9123, "/tmp/z/events.db"), (options!.PromoServerPort, options.Port, options.Db));
    }

    [Fact]
    public void The_promotion_server_takes_a_port_or_serves_on_the_default_one()
    {
        Assert.Equal(9000, ServicesCommandLine.Parse(["--promo-server", "9000"], out _)!.PromoServerPort);
        Assert.Equal(PromoServer.DefaultPort, ServicesCommandLine.Parse(["--promo-server"], out _)!.PromoServerPort);
    }

    /// <summary>
    /// Both ends of the port range are probed from outside: 0 and 65536 fail, so 1 and 65535 are
    /// the limits. With no value after the option, the text ends before "not ...". The reason comes
    /// first in the data because the params array has to be last.
    /// </summary>
    [Theory]
    [InlineData("--port needs a port from 1 to 65535, not 0", "--port", "0")]
    [InlineData("--port needs a port from 1 to 65535, not 65536", "--port", "65536")]
    [InlineData("--port needs a port from 1 to 65535, not http", "--services", "--port", "http")]
    [InlineData("--port needs a port from 1 to 65535", "--port")]
    [InlineData("--promo-server needs a port from 1 to 65535, not 0", "--promo-server=0")]
    [InlineData("--promo-server serves the feed alone: it takes no --services, --port, --db, --data-dir, --bind, --admin-token-file, --keep-days or --game", "--promo-server", "--db", "x.db")]
    [InlineData("--bind 0.0.0.0 opens the page to the network: it needs --admin-token-file FILE", "--bind", "0.0.0.0")]
    [InlineData("--bind needs an IP address such as 127.0.0.1 or 0.0.0.0, not example.com", "--bind", "example.com")]
    [InlineData("--keep-days needs a number of days from 1 to 36500, not 0", "--keep-days", "0")]
    [InlineData("--db needs a database file or a postgresql:// address", "--db", " ")]
    [InlineData("unknown option --level", "--level", "3")]
    [InlineData("unexpected argument @options.txt", "@options.txt")]
    public void A_bad_command_line_is_refused_with_one_line(string reason, params string[] args)
    {
        Assert.Null(ServicesCommandLine.Parse(args, out var error));
        Assert.Equal(reason, error);
    }

    [Fact]
    public void A_publisher_deployment_takes_an_address_a_token_file_and_the_days_to_keep()
    {
        var options = ServicesCommandLine.Parse(["--bind", "0.0.0.0", "--admin-token-file", "/etc/zelvaro/token", "--keep-days", "90", "--db", "postgresql://collector@db/zelvaro"], out var error);

        Assert.Null(error);
        Assert.Equal((System.Net.IPAddress.Any, "/etc/zelvaro/token", 90, "postgresql://collector@db/zelvaro"), (options!.Bind, options.AdminTokenFile, options.KeepDays, options.Db));
        Assert.Equal(System.Net.IPAddress.Loopback, ServicesCommandLine.Parse([], out _)!.Bind);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the temporary folder is written as {folder} and
    /// filled in when the test runs.
    /// </summary>
    [Theory]
    [InlineData("--db", "/dev/null", "--db: /dev/null is a device")]
    [InlineData("--db", "postgresql://collector:secret@db/zelvaro", "--db: not a PostgreSQL address: it holds a password")]
    [InlineData("--db", "{folder}/no/such/folder/events.db", "its folder does not exist")]
    [InlineData("--admin-token-file", "{folder}/missing-token", "--admin-token-file: ")]
    [InlineData("--admin-token-file", "{folder}/short-token", "at least 16 characters")]
    public void A_database_or_token_file_that_cannot_be_used_exits_2_with_one_line_and_writes_nothing(string option, string value, string reason)
    {
        var folder = Directory.CreateTempSubdirectory("zelvaro-services-start-").FullName;
        try
        {
            // Three characters and a newline, well under the 16 that the last case asks for.
            File.WriteAllText(Path.Combine(folder, "short-token"), "abc\n");
            // Taken after the token file is planted, so the comparison at the end shows just what
            // Run added. The data directory is this same folder, so a database created there
            // before the refusal would show up too.
            var before = Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories);
            var options = ServicesCommandLine.Parse(["--port", "1", "--data-dir", folder, option, value.Replace("{folder}", folder)], out var error)!;
            // Parse has to accept these values; otherwise the test would never reach the checks
            // made at start.
            Assert.Null(error);
            var errors = new StringWriter();

            var code = ServicesMode.Run(options, TextWriter.Null, errors);

            Assert.Equal(2, code);
            // Removing empty entries drops the piece after the final newline, so Single really
            // counts messages.
            var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(reason, line);
            // The password from the PostgreSQL case must not be echoed in the refusal.
            Assert.DoesNotContain("secret", line);
            Assert.Equal(before, Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories));
            // SQLite names its rollback journal after the database file plus "-journal", so this
            // file would betray an attempt to open the device as a database.
            Assert.False(File.Exists("/dev/null-journal"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_help_names_the_program_and_every_option()
    {
        var help = ServicesCommandLine.HelpText;
        Assert.StartsWith("Usage: zelvaro-services", help);
        // The two leading spaces tie the match to an indented entry in the list, so a mention of
        // the option inside a sentence does not count unless it is spaced the same way.
        foreach (var option in new[] { "--services", "--promo-server [PORT]", "--port N", "--db FILE|URL", "--data-dir DIR", "--bind ADDRESS", "--admin-token-file FILE", "--keep-days N", "--version", "--help" })
            Assert.Contains("  " + option, help);
        Assert.True(ServicesCommandLine.Parse(["-h"], out _)!.Help);
    }
}
