using Zelvaro.Game;

namespace Zelvaro.Sdk;

/// <summary>
/// The bridge to Android's classes on the desktop: it knows the intent class and the engine's player
/// class with its current activity, which is all the game asks for. Starting a plain-text send
/// intent (directly or under a chooser) hands the text to the desktop's share sheet; anything else
/// fails as it would on a phone without a matching activity.
/// </summary>
public sealed class DesktopAndroidBridge : IAndroidBridge
{
    readonly StaticClass intentClass;
    readonly StaticClass playerClass;

    public DesktopAndroidBridge(DesktopShareSheet shareSheet)
    {
        ShareSheet = shareSheet;
        intentClass = new StaticClass(DesktopIntent.JavaClassName, new Dictionary<string, object?>
        {
            ["ACTION_SEND"] = DesktopIntent.ActionSend,
            ["ACTION_CHOOSER"] = DesktopIntent.ActionChooser,
            ["EXTRA_SUBJECT"] = DesktopIntent.ExtraSubject,
            ["EXTRA_TEXT"] = DesktopIntent.ExtraText,
            ["EXTRA_INTENT"] = DesktopIntent.ExtraIntent,
            ["EXTRA_TITLE"] = DesktopIntent.ExtraTitle,
        }, CreateChooser);
        playerClass = new StaticClass(AndroidBridge.PlayerClass, new Dictionary<string, object?>
        {
            ["currentActivity"] = new DesktopActivity(shareSheet),
        }, null);
    }

    public DesktopShareSheet ShareSheet { get; }

    public IJavaClass Class(string className) => className switch
    {
        DesktopIntent.JavaClassName => intentClass,
        AndroidBridge.PlayerClass => playerClass,
        _ => throw new TypeLoadException($"class not found: {className}"),
    };

    public IJavaObject New(string className, params object?[] args) =>
        className == DesktopIntent.JavaClassName && args.Length == 0
            ? new DesktopIntent()
            : throw new TypeLoadException($"cannot construct {className} with {args.Length} arguments here");

    static object? CreateChooser(string method, object?[] args)
    {
        if (method != "createChooser") throw new MissingMethodException(DesktopIntent.JavaClassName, method);
        var target = DesktopIntent.Argument<DesktopIntent>(method, args, 0);
        return DesktopIntent.Chooser(target, args.Length > 1 ? args[1] as string : null);
    }

    /// <summary>A class with fixed static fields and, optionally, static methods.</summary>
    sealed class StaticClass(string name, IReadOnlyDictionary<string, object?> fields, Func<string, object?[], object?>? methods) : IJavaClass
    {
        public string Name => name;

        public object? GetStatic(string field) =>
            fields.TryGetValue(field, out var value) ? value : throw new MissingFieldException(name, field);

        public object? CallStatic(string method, params object?[] args) =>
            methods is null ? throw new MissingMethodException(name, method) : methods(method, args);
    }
}
