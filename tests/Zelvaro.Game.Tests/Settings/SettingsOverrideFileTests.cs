/*
 * Writes settings.json into a temp folder, loads it over the built-in settings and checks both the
 * resulting values and the log. Shipped gives the value without an override file and LoadWith
 * gives the log lines of a load with one. Both replace the loaded settings, so a test reads
 * Shipped first, then calls LoadWith, then inspects GameSettings.
 */
using Zelvaro.Engine;
using GameEngine = Zelvaro.Engine.GameEngine;

namespace Zelvaro.Game.Tests.Settings;

/// <summary>The data folder's settings.json, read as strictly as the store: a bad key falls back alone, and no file stops a start.</summary>
public sealed class SettingsOverrideFileTests : IDisposable
{
    /// <summary>
    /// The GUID keeps cases from sharing a folder, whose settings.json they would otherwise
    /// overwrite.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "zelvaro-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsOverrideFileTests()
    {
        Directory.CreateDirectory(folder);
        GameEngine.Boot(new EngineOptions { RethrowExceptions = true });
    }

    public void Dispose()
    {
        // A folder that is still in use is left behind instead of failing a test that has already
        // passed.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Loads with no data folder, so the answer is the build's own value as JSON text, or the word
    /// null when there is no node. It discards any override loaded before.
    /// </summary>
    static string Shipped(string key)
    {
        GameSettings.Load(null);
        return GameSettings.GetNode(key)?.ToJsonString() ?? "null";
    }

    /// <summary>
    /// Notes the log position before loading and keeps only later lines that start with "Settings
    /// file", so boot messages and other logging do not upset the counts.
    /// </summary>
    List<string> LoadWith(string json)
    {
        File.WriteAllText(Path.Combine(folder, DataFolderFiles.Settings), json);
        var logStart = Debug.LineCount;
        GameSettings.Load(folder);
        return Debug.LinesSince(logStart).Where(l => l.StartsWith("Settings file", StringComparison.Ordinal)).ToList();
    }

    /// <summary>
    /// Each row holds a label for the failure message, the JSON and a fragment of the expected log
    /// line. The faulty key must come first, because the test takes the first name as the one to
    /// check; the valid controlMode after it shows that loading goes on.
    /// </summary>
    public static TheoryData<string, string, string> BadKeys => new()
    {
        { "a key given twice", """{"feedUrl":"http://127.0.0.1:1/a.xml","feedUrl":"http://127.0.0.1:1/b.xml","controlMode":"Simple"}""", "given more than once" },
        { "text where the build has a number", """{"adRewardedViewSeconds":"soon","controlMode":"Simple"}""", "is text where the build has a number" },
        { "a number where the build has text", """{"feedUrl":42,"controlMode":"Simple"}""", "is a number where the build has text" },
        { "an object where the build has true or false", """{"adTestMode":{"on":true},"controlMode":"Simple"}""", "is an object where the build has true or false" },
        { "a list of numbers where the build lists texts", """{"adTestDeviceIds":[1,2],"controlMode":"Simple"}""", "other than text" },
        { "a value holding a name twice", """{"adTestDeviceIds":[{"a":1,"a":2}],"controlMode":"Simple"}""", "given more than once" },
    };

    [Theory]
    [MemberData(nameof(BadKeys))]
    public void A_key_that_cannot_stand_keeps_the_builds_value_with_one_log_line_and_the_others_still_apply(string what, string json, string said)
    {
        // JsonDocument tolerates repeated names, so this also works for the row that gives feedUrl
        // twice.
        var key = System.Text.Json.JsonDocument.Parse(json).RootElement.EnumerateObject().First().Name;
        var shipped = Shipped(key);

        var lines = LoadWith(json);

        Assert.True(lines.Count == 1, what + ": " + string.Join("\n", lines));
        Assert.Contains($"\"{key}\"", lines[0]);
        Assert.Contains(said, lines[0]);
        // For a repeated key neither value may win: with a.xml and b.xml both given for feedUrl,
        // the build's address stays.
        Assert.Equal(shipped, GameSettings.GetNode(key)?.ToJsonString() ?? "null");
        Assert.Equal("Simple", GameSettings.GetString("controlMode"));
    }

    [Fact]
    public void A_good_override_file_with_comments_and_a_trailing_comma_applies_every_key_without_a_word()
    {
        // An empty list means that the line comment, the block comment and the trailing comma were
        // all accepted without a log line.
        Assert.Empty(LoadWith("""
            {"feedUrl":"http://127.0.0.1:1/a.xml", // the test server
             "adTestMode": true, "adLoadLatencySeconds": 2, "someKeyOfLater": [1, /* kept */ {"x": null}],}
            """));

        Assert.Equal("http://127.0.0.1:1/a.xml", GameSettings.GetString("feedUrl"));
        // The fallbacks here, false and 0, differ from the file's true and 2, so these checks pass
        // only if the values were really read.
        Assert.True(GameSettings.GetBool("adTestMode", false));
        Assert.Equal(2f, GameSettings.GetFloat("adLoadLatencySeconds", 0));
        Assert.NotNull(GameSettings.GetNode("someKeyOfLater"));
    }

    [Theory]
    [InlineData("{\"feedUrl\":\"a\"")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"\\ud800\":1,\"\\ud800\":2}")]
    [InlineData("\"just text\"")]
    [InlineData("{\"feedUrl\":\"a\"} {\"feedUrl\":\"b\"}")]
    public void A_file_that_is_not_one_object_changes_nothing_and_says_so_once(string json)
    {
        // The rows are an unclosed object, a list, an object whose repeated name is a lone
        // surrogate, a bare text and two objects in a row. All must leave the build's feedUrl in
        // place.
        var shipped = Shipped("feedUrl");

        var lines = LoadWith(json);

        Assert.True(lines.Count == 1, string.Join("\n", lines));
        // There is no "null" fallback on this side, so the check also requires the build to have a
        // feedUrl.
        Assert.Equal(shipped, GameSettings.GetNode("feedUrl")?.ToJsonString());
    }
}
