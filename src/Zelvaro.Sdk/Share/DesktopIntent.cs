/*
 * Holds the action, type and extras that a caller sets through string-named Java calls, so that
 * the receiving activity can read them back as plain properties. Call is the way in: its setters
 * run through With, which returns the same intent for chaining, and its getters return what is
 * stored. Chooser builds a second intent that carries the first as an extra.
 */
using Zelvaro.Game;

namespace Zelvaro.Sdk;

/// <summary>
/// An Android intent as the desktop stands in for it: an action, a type and named extras, with the
/// builder methods returning the intent itself as Android's do.
/// </summary>
public sealed class DesktopIntent : IJavaObject
{
    public const string JavaClassName = "android.content.Intent";
    public const string ActionSend = "android.intent.action.SEND";
    public const string ActionChooser = "android.intent.action.CHOOSER";
    public const string ExtraSubject = "android.intent.extra.SUBJECT";
    public const string ExtraText = "android.intent.extra.TEXT";
    public const string ExtraIntent = "android.intent.extra.INTENT";
    public const string ExtraTitle = "android.intent.extra.TITLE";

    readonly Dictionary<string, object?> extras = new(StringComparer.Ordinal);

    public string ClassName => JavaClassName;
    public string? Action { get; private set; }
    public string? Type { get; private set; }
    public IReadOnlyDictionary<string, object?> Extras => extras;

    /// <summary>
    /// A missing key and a value that is not a string both give null.
    /// </summary>
    public string? StringExtra(string key) => extras.GetValueOrDefault(key) as string;

    /// <summary>
    /// Names match exactly, case included. putExtra needs exactly two arguments and throws before
    /// storing anything otherwise; its value may be null, its key may not.
    /// </summary>
    public object? Call(string method, params object?[] args) => method switch
    {
        "setAction" => With(() => Action = Argument<string>(method, args, 0)),
        "setType" => With(() => Type = Argument<string>(method, args, 0)),
        "putExtra" => With(() => extras[Argument<string>(method, args, 0)] = args.Length == 2 ? args[1] : throw BadArguments(method, args)),
        "getAction" => Action,
        "getType" => Type,
        "getStringExtra" => StringExtra(Argument<string>(method, args, 0)),
        _ => throw new MissingMethodException(JavaClassName, method),
    };

    /// <summary>The chooser Android wraps around an intent: it carries the intent and the sheet's title.</summary>
    public static DesktopIntent Chooser(DesktopIntent target, string? title)
    {
        var chooser = new DesktopIntent { Action = ActionChooser };
        // The target is held by reference, so later changes to it show through the chooser.
        chooser.extras[ExtraIntent] = target;
        chooser.extras[ExtraTitle] = title;
        return chooser;
    }

    DesktopIntent With(Action change)
    {
        change();
        return this;
    }

    /// <summary>
    /// The type test fails on null, so a null argument is refused just like a missing or wrongly
    /// typed one.
    /// </summary>
    internal static T Argument<T>(string method, object?[] args, int index) =>
        index < args.Length && args[index] is T value ? value : throw BadArguments(method, args);

    static ArgumentException BadArguments(string method, object?[] args) =>
        new($"{JavaClassName}.{method} does not take ({string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"))})");
}
