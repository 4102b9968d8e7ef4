/*
 * Checks the get, set and call commands, which reach into the running game by a dotted path: a
 * class, a static member, then further members and [index] elements. The constructor opens the
 * menu first, because many paths start at MainMenu.Agent. Values come back as raw JSON, so an
 * expected string carries its own quotes. What set and call did is read back through another
 * command or straight from the engine's statics, which works because the game lives in the test's
 * process.
 */
using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game;

namespace Zelvaro.EndToEnd.Tests.Driver;

public sealed class PathCommandTests : IDisposable
{
    readonly DriverHarness game = new();

    /// <summary>
    /// Runs before each test case, theory rows included, so a value set by one case is not carried
    /// over in the menu of the next.
    /// </summary>
    public PathCommandTests() => game.OpenMenu();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The engine is reached by a short name and by its name with the namespace. An object without
    /// a plain value is answered with its type name, such as "Scene", an enum with its member name,
    /// and a null at the end of a path with null. Elements 21 and 22 of levelSetting give opposite
    /// answers, which shows that the index is really applied.
    /// </summary>
    [Theory]
    [InlineData("Engine.Current.ActiveScene.name", "\"Menu\"")]
    [InlineData("Zelvaro.Engine.GameEngine.Current.ActiveScene.buildIndex", "0")]
    [InlineData("Engine.Current.ActiveScene", "\"Scene\"")]
    [InlineData("MainMenu.Agent.menuPanels.MainMenu.name", "\"MainMenu\"")]
    [InlineData("MainMenu.Agent.activePanel", "\"MainMenu\"")]
    [InlineData("MainMenu.Agent.vehicleSetting[13].Bought", "false")]
    [InlineData("MainMenu.Agent.levelSetting[21].lockImage.activeSelf", "false")]
    [InlineData("MainMenu.Agent.levelSetting[22].lockImage.activeSelf", "true")]
    [InlineData("Engine.Current.Platform.openedUrls", "\"List<String>\"")]
    [InlineData("Engine.Current.Platform.urlOpener", "null")]
    [InlineData("Network.internetReachability", "\"ReachableViaLocalAreaNetwork\"")]
    [InlineData("Time.timeScale", "1")]
    [InlineData("Engine.Current.InputState.blocked", "false")]
    public void Get_reads_statics_then_members_and_elements(string path, string expected)
    {
        Assert.Equal(expected, game.Value(path).GetRawText());
    }

    /// <summary>
    /// The reasons name how far the path got and the type found there. A null is an error only when
    /// the path goes on past it: urlOpener alone is a valid answer, urlOpener.name is not. With 14
    /// vehicles the last index is 13, which the rows for reading use, and 99 is refused with the
    /// item count.
    /// </summary>
    [Theory]
    [InlineData("Nowhere.thing", "no class named Nowhere")]
    [InlineData("Time", "a path needs a class and a static member")]
    [InlineData("Time.nothing", "Time has no public static field or property nothing")]
    [InlineData("Engine.Current.ActiveScene.nothing", "Engine.Current.ActiveScene (Scene) has no public field or property nothing")]
    [InlineData("Engine.Current.Platform.urlOpener.name", "Engine.Current.Platform.urlOpener is null")]
    [InlineData("MainMenu.Agent.vehicleSetting[99]", "index 99 is outside MainMenu.Agent.vehicleSetting (14 items)")]
    [InlineData("MainMenu.Agent.vehicleSetting[0].nothing", "MainMenu.Agent.vehicleSetting[0] (VehicleSetting) has no public field or property nothing")]
    [InlineData("MainMenu.Agent.ChoosedMissionText.text.Length.x", "has no public field or property x")]
    [InlineData("SceneManager.GetActiveScene", "is a method: use \\\"call\\\"")]
    [InlineData("Time.frameCount[", "malformed path")]
    public void Get_explains_a_path_that_leads_nowhere(string path, string reason)
    {
        // One row writes its quotes with a backslash in front, as they would stand in JSON. The
        // backslashes are removed to match the decoded error text; rows without them pass through
        // unchanged.
        Assert.Contains(reason.Replace("\\\"", "\""), game.Error($$"""{"cmd":"get","path":"{{path}}"}"""));
    }

    [Fact]
    public void Set_converts_to_the_member_type_and_reads_back()
    {
        // 0.25 has an exact float form, so the converted value can be compared without a
        // tolerance.
        game.Ok("""{"cmd":"set","path":"Time.timeScale","value":0.25}""");
        Assert.Equal(0.25f, Time.timeScale);
        // An enum member is set by its name, the same form in which get returns it.
        game.Ok("""{"cmd":"set","path":"Network.internetReachability","value":"NotReachable"}""");
        Assert.Equal(NetworkReachability.NotReachable, Network.internetReachability);
        game.Ok("""{"cmd":"set","path":"GameEngine.Current.InputState.blocked","value":true}""");
        Assert.True(GameEngine.Current.InputState.blocked);
        // The price is read back from the game's own array, so the write has to reach the element
        // itself.
        game.Ok("""{"cmd":"set","path":"MainMenu.Agent.vehicleSetting[2].price","value":77}""");
        Assert.Equal(77, MainMenu.Agent!.vehicleSetting[2].price);
        game.Ok("""{"cmd":"set","path":"MainMenu.Agent.menuPanels.MainMenu.name","value":"Renamed"}""");
        Assert.Equal("\"Renamed\"", game.Value("MainMenu.Agent.menuPanels.MainMenu.name").GetRawText());
    }

    [Fact]
    public void Set_writes_a_struct_member_back_into_its_holder()
    {
        // mousePosition is a Vector2, a struct, so reading it yields a copy. Setting X must be
        // followed by storing the changed copy in InputState, or the write would be lost. From (0,
        // 0) the result is (12.5, 0), with Y kept.
        game.Ok("""{"cmd":"set","path":"GameEngine.Current.InputState.mousePosition.X","value":12.5}""");
        Assert.Equal(new Vector2(12.5f, 0), GameEngine.Current.InputState.mousePosition);
    }

    /// <summary>
    /// Two rows guard against lenient conversion: "1" is refused for an enum although .NET's own
    /// enum parsing takes digits, and 1e50 is refused because it is beyond the range of a float.
    /// </summary>
    [Theory]
    [InlineData("Time.timeScale", "\"fast\"", "takes a number")]
    [InlineData("Engine.Current.InputState.blocked", "1", "takes true or false")]
    [InlineData("Network.internetReachability", "\"Sideways\"", "one of the names of NetworkReachability")]
    [InlineData("Network.internetReachability", "\"1\"", "one of the names")]
    [InlineData("Time.frameCount", "3", "read-only")]
    [InlineData("Engine.Current.Clock.fixedDeltaTime", "1e50", "takes a number")]
    public void Set_refuses_a_value_of_the_wrong_kind(string path, string value, string reason)
    {
        // Noted before the request, so the test need not repeat the engine's default. The checks
        // below run for every row and show that a refused set left these settings alone.
        var fixedStep = Time.fixedDeltaTime;
        Assert.Contains(reason, game.Error($$"""{"cmd":"set","path":"{{path}}","value":{{value}}}"""));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(fixedStep, Time.fixedDeltaTime);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Network.internetReachability);
    }

    [Fact]
    public void Call_picks_the_overload_by_the_arguments()
    {
        // A method that returns nothing is answered with a null value, not with a missing one.
        Assert.Equal("null", game.Ok("""{"cmd":"call","path":"PlayerPrefs.SetInt","args":["Laps",3]}""").GetProperty("value").GetRawText());
        Assert.Equal(3, game.Ok("""{"cmd":"call","path":"PlayerPrefs.GetInt","args":["Laps"]}""").GetProperty("value").GetInt32());
        // The second argument selects the overload with a default, and the default of 7 comes back
        // because the key was never written.
        Assert.Equal(7, game.Ok("""{"cmd":"call","path":"PlayerPrefs.GetInt","args":["Missing",7]}""").GetProperty("value").GetInt32());
        // Whole numbers choose Range(int, int), fractions Range(float, float).
        Assert.Equal("4", game.Ok("""{"cmd":"call","path":"Random.Range","args":[4,5]}""").GetProperty("value").GetRawText());
        // Both calls have a single possible result although they are random: whole numbers from 4
        // up to but not including 5 leave only 4, and equal float bounds leave only 0.5.
        Assert.Equal("0.5", game.Ok("""{"cmd":"call","path":"Random.Range","args":[0.5,0.5]}""").GetProperty("value").GetRawText());
        Assert.True(game.Ok("""{"cmd":"call","path":"MainMenu.Agent.menuPanels.MainMenu.CompareTag","args":["Untagged"]}""").GetProperty("value").GetBoolean());
        // A game operation with an argument, as a button would call it: the settings overlay's quality choice.
        game.Ok("""{"cmd":"call","path":"MainMenu.Agent.QualitySetting","args":[2]}""");
        // The two numbers differ on purpose of the check: choice 2 sets the engine's quality level
        // 1, while the preference keeps the choice itself, 2.
        Assert.Equal(1, game.Call("QualitySettings.GetQualityLevel").GetInt32());
        Assert.Equal(2, game.Call("PlayerPrefs.GetInt", "QualitySettings", 0).GetInt32());
    }

    /// <summary>
    /// Covers a wrong argument type, an exception thrown by the called method, an unknown method,
    /// an argument of a kind that cannot be passed, and a null in the path before the method.
    /// </summary>
    [Theory]
    [InlineData("""{"cmd":"call","path":"PlayerPrefs.GetInt","args":[5]}""", "no overload of PlayerPrefs.GetInt takes (number)")]
    [InlineData("""{"cmd":"call","path":"PlayerPrefs.GetInt","args":[null]}""", "PlayerPrefs.GetInt threw ArgumentNullException")]
    [InlineData("""{"cmd":"call","path":"PlayerPrefs.Nothing"}""", "has no public static method Nothing")]
    [InlineData("""{"cmd":"call","path":"PlayerPrefs.GetInt","args":[["a"]]}""", "arguments are numbers, booleans, strings or null")]
    [InlineData("""{"cmd":"call","path":"GameEngine.Current.Platform.urlOpener.Open","args":["https://example.org"]}""", "urlOpener is null")]
    public void Call_failures_are_replies(string request, string reason)
    {
        Assert.Contains(reason, game.Error(request));
        // A further request must still succeed, so not even a call that threw may stop the driver.
        game.Ok("""{"cmd":"step"}""");
    }
}
