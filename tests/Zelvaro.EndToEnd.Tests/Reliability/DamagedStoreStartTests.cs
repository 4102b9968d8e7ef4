using System.Text;
using Zelvaro.Tools.Reliability;
using Zelvaro.EndToEnd.Tests.Driver;
using Zelvaro.Engine;
using GameProcess = Zelvaro.Tools.Reliability.GameProcess;

namespace Zelvaro.EndToEnd.Tests.Reliability;

/// <summary>
/// Store files damaged inside their text, where the JSON still parses but a string does not decode:
/// the game must set the file aside, say so, and start from the first-run defaults, as it does for
/// any other unreadable file, instead of refusing to start at all (every later start too).
/// </summary>
public sealed class DamagedStoreStartTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "zelvaro-damaged-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => SoakRun.TryDelete(folder);

    [Theory]
    [InlineData("a lone surrogate escaped in a value", """{"format":"zelvaro-preferences","version":1,"entries":{"GameScore":{"int":7},"TargetHUD":{"string":"Menu\ude97"}}}""")]
    [InlineData("a lone surrogate escaped in a key", """{"format":"zelvaro-preferences","version":1,"entries":{"Game\ud83dScore":{"int":7}}}""")]
    [InlineData("a byte that is not UTF-8 in a value", "{\"format\":\"zelvaro-preferences\",\"version\":1,\"entries\":{\"TargetHUD\":{\"string\":\"Me\u00FFnu\"}}}")]
    public void The_game_starts_on_a_store_whose_text_does_not_decode(string damage, string file)
    {
        Directory.CreateDirectory(folder);
        // The last case needs a raw 0xFF byte, which no UTF-8 text holds: written as Latin-1.
        var bytes = file.Contains('\u00FF') ? Encoding.Latin1.GetBytes(file) : Encoding.UTF8.GetBytes(file);
        File.WriteAllBytes(Path.Combine(folder, PreferenceStore.DefaultFileName), bytes);

        using var game = GameProcess.Start(folder);
        var player = new PlayerScript(game);
        player.WaitForScene(0);
        var prefs = player.Prefs();

        Assert.False(prefs.TryGetProperty("GameScore", out var score) && score.GetProperty("int").GetInt32() == 7, damage);
        Assert.Equal(1, prefs.GetProperty("BoughtVehicle0").GetProperty("int").GetInt32());
        Assert.Single(Directory.GetFiles(folder, PreferenceStore.DefaultFileName + ".corrupt-*"));
        Assert.True(game.Quit(TimeSpan.FromSeconds(30)));
    }
}
