/*
 * Checks how GameExecutable.Find locates the game, starting from a folder and a lookup from
 * variable name to value. Plant creates empty files under a temporary folder that the constructor
 * makes and Dispose removes. xUnit builds a new instance per test case, so planted files don't
 * leak between cases.
 */
using Zelvaro.Services.Hosting;

namespace Zelvaro.Services.Tests.Hosting;

public sealed class GameExecutableTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "zelvaro-game-exe-" + Guid.NewGuid().ToString("N"));

    public GameExecutableTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static string? None(string _) => null;

    string Plant(string relative)
    {
        var path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "");
        return path;
    }

    [Theory]
    [InlineData("Zelvaro.Desktop")]
    [InlineData("zelvaro")]
    [InlineData("lib/Zelvaro.Desktop")]
    public void The_game_shipped_beside_the_services_is_found(string relative)
    {
        var game = Plant(relative);
        Assert.Equal(game, GameExecutable.Find(folder, None));
    }

    [Fact]
    public void In_the_source_tree_the_game_is_the_one_run_builds_and_a_named_one_comes_first()
    {
        Plant("Zelvaro.slnx");
        var services = Path.Combine(folder, "src", "Zelvaro.Services", "bin", "Release", "net10.0", "run");
        Directory.CreateDirectory(services);
        // The solution file and the services' output folder are not enough: until the game itself
        // is built, the answer is null.
        Assert.Null(GameExecutable.Find(services, None));
        var built = Plant("src/Zelvaro.Desktop/bin/Release/net10.0/run/Zelvaro.Desktop");
        Assert.Equal(built, GameExecutable.Find(services, None));

        var named = Plant("elsewhere/game");
        Assert.Equal(named, GameExecutable.Find(services, name => name == GameExecutable.Variable ? named : null));
        // The built game still exists here, yet a named path that is missing gives null rather
        // than falling back to it.
        Assert.Null(GameExecutable.Find(services, name => name == GameExecutable.Variable ? named + "-missing" : null));
    }
}
