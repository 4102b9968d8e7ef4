/*
 * Turns a driver command and its arguments into one compact JSON string, the command under "cmd"
 * and each argument as a further property. The helpers with parameters fix the property names and
 * go through Command, while requests without arguments are constants. Nothing is sent here:
 * callers such as SoakRun pass the string to the game's Ok.
 */
using System.Text.Json.Nodes;

namespace Zelvaro.Tools.Reliability;

/// <summary>Driver request lines, built as JSON objects so any text (a widget's label, a key) is quoted correctly.</summary>
public static class Requests
{
    /// <summary>
    /// Step(2), for example, gives {"cmd":"step","frames":2}. Line breaks inside a text are
    /// escaped, so the request stays on one line. A field named "cmd" would replace the command
    /// itself.
    /// </summary>
    public static string Command(string cmd, params (string Name, JsonNode? Value)[] fields)
    {
        var request = new JsonObject { ["cmd"] = cmd };
        foreach (var (name, value) in fields) request[name] = value;
        return request.ToJsonString();
    }

    public static string Step(int frames) => Command("step", ("frames", frames));
    public static string Wait(double seconds) => Command("wait", ("seconds", seconds));
    public static string ClickPath(string path) => Command("click", ("path", path));
    public static string ClickText(string text) => Command("click", ("text", text));
    public static string Get(string path) => Command("get", ("path", path));
    /// <summary>
    /// A null equals is still written, as JSON null. A node that already belongs to another JSON
    /// object is refused with an InvalidOperationException.
    /// </summary>
    public static string WaitFor(string path, JsonNode? equals, double timeoutSeconds) =>
        Command("waitfor", ("path", path), ("equals", equals), ("timeout", timeoutSeconds));
    public static string Key(string key, bool down) => Command("key", ("key", key), ("down", down));
    public static string Autopilot(bool on) => Command("autopilot", ("on", on));
    /// <summary>The autopilot on a named line: "grip" (the clean line) or "drift" (sideways through the bends).</summary>
    public static string Autopilot(bool on, string style) => Command("autopilot", ("on", on), ("style", style));
    public static string Network(bool online) => Command("network", ("online", online));
    public static string SetPrefInt(string key, int value) => Command("setpref", ("key", key), ("int", value));
    public static string SetPrefString(string key, string value) => Command("setpref", ("key", key), ("string", value));
    public static string Log(int since) => Command("log", ("since", since));
    public const string Prefs = """{"cmd":"prefs"}""";
    public const string Widgets = """{"cmd":"widgets"}""";
    public const string Scene = """{"cmd":"scene"}""";
    public const string Ads = """{"cmd":"ads"}""";
    public const string CloseAd = """{"cmd":"ad","do":"close"}""";
}
