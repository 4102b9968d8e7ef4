/*
 * Lets a test compare a whole sequence of Java calls as plain text. The classes and objects handed
 * out keep a reference to the bridge that made them, so calls on them land in the same Calls list,
 * in the order they happen. One counter numbers the handles of all classes, so an id depends on
 * how many handles came before it.
 */
namespace Zelvaro.Game.Tests.Services;

/// <summary>
/// An Android bridge that writes down every call in order, one line each, and answers with handles
/// that record in turn. Static fields read back as "&lt;class&gt;.&lt;FIELD&gt;", so a line shows which
/// constant was passed where.
/// </summary>
public sealed class RecordingAndroidBridge : IAndroidBridge
{
    public readonly List<string> Calls = new();
    int objects;

    public IJavaClass Class(string className)
    {
        Calls.Add($"class {className}");
        return new RecordedClass(this, className);
    }

    public IJavaObject New(string className, params object?[] args)
    {
        Calls.Add($"new {className}({Describe(args)})");
        return NewHandle(className);
    }

    /// <summary>
    /// The counter is raised first, so ids start at 1: an Intent, then the activity, then a chooser
    /// read Intent#1, Activity#2, Intent#3.
    /// </summary>
    RecordedObject NewHandle(string className) => new(this, className, $"{className}#{++objects}");

    /// <summary>
    /// Newlines in strings are escaped to keep each call on one line; handles appear by id.
    /// </summary>
    static string Describe(object?[] args) => string.Join(", ", args.Select(a => a switch
    {
        null => "null",
        string s => '"' + s.Replace("\n", "\\n") + '"',
        RecordedObject o => o.Id,
        _ => a.ToString(),
    }));

    sealed class RecordedClass(RecordingAndroidBridge bridge, string name) : IJavaClass
    {
        public string Name => name;

        public object? GetStatic(string field)
        {
            bridge.Calls.Add($"static {name}.{field}");
            // The activity has to be a handle because callers invoke methods on it; other fields
            // are only passed along as text.
            return field == "currentActivity" ? bridge.NewHandle("android.app.Activity") : $"{name}.{field}";
        }

        public object? CallStatic(string method, params object?[] args)
        {
            bridge.Calls.Add($"{name}.{method}({Describe(args)})");
            return bridge.NewHandle(name);
        }
    }

    sealed class RecordedObject(RecordingAndroidBridge bridge, string className, string id) : IJavaObject
    {
        public string Id => id;
        public string ClassName => className;

        public object? Call(string method, params object?[] args)
        {
            bridge.Calls.Add($"{id}.{method}({Describe(args)})");
            // The Intent setters return the same object, so chained calls keep its id and use up
            // no number.
            return method is "setAction" or "setType" or "putExtra" ? this : null;
        }
    }
}
