using Zelvaro.Game;

namespace Zelvaro.Sdk;

/// <summary>
/// The running activity as the desktop stands in for it. Starting a plain-text send intent, bare or
/// wrapped in a chooser, shares its text through the desktop's share sheet.
/// </summary>
public sealed class DesktopActivity(DesktopShareSheet shareSheet) : IJavaObject
{
    public string ClassName => "android.app.Activity";

    public object? Call(string method, params object?[] args)
    {
        if (method != "startActivity") throw new MissingMethodException(ClassName, method);
        var intent = DesktopIntent.Argument<DesktopIntent>(method, args, 0);
        if (intent.Action == DesktopIntent.ActionChooser && intent.Extras.GetValueOrDefault(DesktopIntent.ExtraIntent) is DesktopIntent wrapped)
            intent = wrapped;
        if (intent.Action != DesktopIntent.ActionSend || intent.Type != "text/plain" || intent.StringExtra(DesktopIntent.ExtraText) is not { } text)
            throw new InvalidOperationException($"no activity found to handle {intent.Action} ({intent.Type})");
        shareSheet.Share(text);
        return null;
    }
}
