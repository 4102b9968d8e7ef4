/*
 * Checks which folder DataFolder.Resolve picks: an explicit one first, then one under
 * XDG_DATA_HOME, then one under HOME, created when it is not there. The choice depends on
 * environment variables, which belong to the whole process. Each test therefore points them into a
 * scratch folder, and Dispose puts the saved values back.
 */
namespace Zelvaro.Engine.Tests.Prefs;

public sealed class DataFolderTests : IDisposable
{
    readonly TempFolder scratch = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the real HOME and not the
    /// scratch one set there.
    /// </summary>
    readonly string? savedHome = Environment.GetEnvironmentVariable("HOME");
    readonly string? savedXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public DataFolderTests()
    {
        // The home folder is named but not created, so the tests also show that Resolve makes the
        // missing parents.
        Environment.SetEnvironmentVariable("HOME", Path.Combine(scratch.Path, "home"));
    }

    public void Dispose()
    {
        // A saved null removes the variable again, which restores the unset state.
        Environment.SetEnvironmentVariable("HOME", savedHome);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedXdg);
        scratch.Dispose();
    }

    [Fact]
    public void Xdg_data_home_is_used_when_it_is_an_absolute_path()
    {
        var xdg = Path.Combine(scratch.Path, "xdg");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);

        var folder = DataFolder.Resolve(null);

        Assert.Equal(Path.Combine(xdg, "zelvaro"), folder);
        Assert.True(Directory.Exists(folder));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/data")]
    public void Without_a_usable_xdg_data_home_the_folder_is_under_the_home_folder(string? xdg)
    {
        // Null leaves the variable unset; a relative path is passed over, as it would depend on
        // the current directory.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);

        var folder = DataFolder.Resolve(null);

        Assert.Equal(Path.Combine(scratch.Path, "home", ".local", "share", "zelvaro"), folder);
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void An_explicit_folder_wins_and_is_created()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(scratch.Path, "xdg"));
        var wanted = Path.Combine(scratch.Path, "given", "deeper");

        Assert.Equal(wanted, DataFolder.Resolve(wanted));
        Assert.True(Directory.Exists(wanted));
        // The folder that lost is not created as a side effect.
        Assert.False(Directory.Exists(Path.Combine(scratch.Path, "xdg")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\t\n")]
    public void A_blank_folder_given_on_purpose_is_refused_not_taken_for_the_players_own(string blank)
    {
        var xdg = Path.Combine(scratch.Path, "xdg");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);

        Assert.False(DataFolder.IsUsableOverride(blank));
        Assert.Throws<ArgumentException>(() => DataFolder.Resolve(blank));
        // The refusal comes before anything is made: a blank override must not fall back to the
        // XDG folder, as null does.
        Assert.False(Directory.Exists(xdg));
    }
}
