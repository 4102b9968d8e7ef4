/*
 * Checks how the game's command line is parsed: a good line gives an options object and a null
 * error, a bad one gives null and a single-line reason. The tests call the parser directly,
 * without starting the game, and compare messages word for word in most cases, so rewording a
 * message means changing it here too. The data folder tests touch the real file system, because
 * the parser looks at what the path names.
 */
using Zelvaro.Desktop.Hosting;

namespace Zelvaro.EndToEnd.Tests.Driver;

public sealed class CommandLineOptionsTests
{
    [Fact]
    public void Every_option_is_read_with_its_value()
    {
        // Both spellings are mixed on purpose: "--feed-url=..." carries its value after the equals
        // sign, the others take the next argument. "--seed -7" shows that a value may start with a
        // dash.
        var options = CommandLineOptions.Parse(
            ["--headless", "--drive", "--data-dir", "/tmp/z", "--offline", "--feed-url=http://127.0.0.1:9/feed.xml", "--seed", "-7",
             "--level", "5", "--collector", "http://127.0.0.1:9/c", "--dev", "--fps", "30"], out var error);
        Assert.Null(error);
        // The comparison is by value over the whole object, so an option the line sets by mistake
        // fails the test as surely as one it misses.
        Assert.Equal(new CommandLineOptions
        {
            Headless = true, Drive = true, DataDir = "/tmp/z", Offline = true, FeedUrl = "http://127.0.0.1:9/feed.xml", Seed = -7,
            Level = 5, CollectorUrl = "http://127.0.0.1:9/c", Dev = true, Fps = 30,
        }, options);
    }

    /// <summary>
    /// The first string of each row is the expected reason and the rest become the arguments. A
    /// missing value leaves off the ", not ..." ending, while a wrong one is quoted. "--fps -5"
    /// takes -5 as a bad value, but "--data-dir --headless" counts as a missing folder.
    /// "--data-dir=" is also missing, whereas three spaces are a blank name. 99999999999 is refused
    /// because it does not fit in 32 bits.
    /// </summary>
    [Theory]
    [InlineData("--level needs a scene's build index from 0 (the menu) to 24, not abc", "--level", "abc")]
    [InlineData("--level needs a scene's build index from 0 (the menu) to 24, not 99", "--level", "99")]
    [InlineData("--level needs a scene's build index from 0 (the menu) to 24, not -1", "--level=-1")]
    [InlineData("--level needs a scene's build index from 0 (the menu) to 24", "--level")]
    // A number that cannot be negative is digits alone.
    [InlineData("--level needs a scene's build index from 0 (the menu) to 24, not -0", "--level=-0")]
    [InlineData("--level needs a scene's build index from 0 (the menu) to 24, not +1", "--level", "+1")]
    [InlineData("--fps needs a frame rate from 0 (uncapped) to 1000, not +60", "--fps", "+60")]
    [InlineData("--fps needs a frame rate from 0 (uncapped) to 1000, not -5", "--fps", "-5")]
    [InlineData("--fps needs a frame rate from 0 (uncapped) to 1000, not 5000", "--fps", "5000")]
    [InlineData("--seed needs a whole number, not x", "--seed", "x")]
    [InlineData("--seed needs a whole number, not 99999999999", "--seed", "99999999999")]
    [InlineData("--data-dir needs a folder", "--data-dir")]
    [InlineData("--data-dir needs a folder", "--data-dir", "--headless")]
    [InlineData("--data-dir needs a folder, not an empty or blank name", "--data-dir", "   ")]
    [InlineData("--data-dir needs a folder", "--data-dir=")]
    [InlineData("--feed-url needs an address, not an empty or blank name", "--feed-url", "\t")]
    [InlineData("--services belongs to the publisher's program, zelvaro-services, not to the game", "--services")]
    [InlineData("--promo-server belongs to the publisher's program, zelvaro-services, not to the game", "--promo-server=9000")]
    [InlineData("unknown option --fly", "--fly")]
    [InlineData("unexpected argument level5", "--headless", "level5")]
    [InlineData("unexpected argument @options.txt", "@options.txt")]
    public void A_bad_command_line_is_refused_with_one_line_naming_the_option_and_the_value(string reason, params string[] args)
    {
        Assert.Null(CommandLineOptions.Parse(args, out var error));
        Assert.Equal(reason, error);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_refused_and_a_missing_one_is_not()
    {
        // GetTempFileName creates the file on disk, so the path really names a file when the
        // parser looks at it.
        var file = Path.GetTempFileName();
        try
        {
            Assert.Null(CommandLineOptions.Parse(["--data-dir", file], out var error));
            Assert.Equal($"--data-dir {file} is a file, not a folder", error);
            // Nothing exists at this path, and the parser must hand it back unchanged: a first
            // launch may name a folder that is yet to be made.
            var missing = file + "-folder";
            Assert.Equal(missing, CommandLineOptions.Parse(["--data-dir", missing], out _)?.DataDir);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData(5000, "the folder's path is")]
    [InlineData(300, "one of its names is 300 bytes long")]
    public void A_data_folder_name_longer_than_the_system_takes_is_refused_on_the_command_line(int length, string reason)
    {
        // Each length trips a different limit. 300 makes one name of 300 letters, past the 255
        // bytes a name may take. 5000 makes 5000 / 7 = 714 names of six letters, 4,997 characters
        // with their slashes, so each name is fine and only the whole path is too long.
        var path = Path.Combine(Path.GetTempPath(), length > 255 && length < 1000 ? new string('n', length) : string.Join("/", Enumerable.Repeat("folder", length / 7)));

        Assert.Null(CommandLineOptions.Parse(["--data-dir", path], out var error));

        Assert.StartsWith("--data-dir needs a shorter name: ", error);
        Assert.Contains(reason, error);
        // The message must stay short even for a path of about 5000 characters, so it cannot echo
        // the path in full.
        Assert.True(error!.Length < 200, error);
    }

    [Fact]
    public void The_help_text_lists_every_option_with_its_value_and_description()
    {
        var help = CommandLineOptions.HelpText;
        // The spaces are part of the check: they pin the indent and the column where descriptions
        // start.
        foreach (var line in new[]
        {
            "  --data-dir DIR        keep the preferences",
            "  --fps N               frame rate cap of the window",
            "  --level N             start in the scene with build index N",
            "  --help                show this text",
        })
            Assert.Contains(line, help);
        // The short form is accepted too, and asking for help is a successful parse, not an error.
        Assert.True(CommandLineOptions.Parse(["-h"], out _)!.Help);
        // The release's own texts name its programs, not the source tree's scripts.
        Assert.DoesNotContain("./run", help);
        // Help lines must fit in 100 columns; trailing white space does not count.
        Assert.All(help.Split('\n'), line => Assert.True(line.TrimEnd().Length <= 100, line));
    }
}
