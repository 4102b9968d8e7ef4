namespace Zelvaro.Sdk;

/// <summary>
/// What the phone's share sheet becomes on the desktop: the text goes to the clipboard and a toast
/// says so. Without a clipboard the text is kept in memory (<see cref="LastSharedText"/>) and the
/// toast says that instead. The copy runs off the main thread; the toast appears on it afterwards.
/// </summary>
public sealed class DesktopShareSheet(IClipboard? clipboard)
{
    public const string CopiedToast = "Invitation copied to the clipboard";
    public const string NoClipboardToast = "No clipboard available: the invitation is kept in memory";
    public const string CopyFailedToast = "Could not copy the invitation: it is kept in memory";

    volatile string? lastSharedText;

    /// <summary>The latest text shared, whether or not it reached the clipboard.</summary>
    public string? LastSharedText => lastSharedText;

    /// <summary>The latest copy in progress (done once its toast is queued).</summary>
    public Task LastShare { get; private set; } = Task.CompletedTask;

    /// <summary>Called on the main thread, from the activity that received the share intent.</summary>
    public void Share(string text)
    {
        lastSharedText = text;
        var engine = Zelvaro.Engine.GameEngine.Current;
        LastShare = Task.Run(() =>
        {
            string toast;
            if (clipboard is null) toast = NoClipboardToast;
            else if (clipboard.TryCopy(text, out var failure)) toast = CopiedToast;
            else
            {
                engine.Post(() => Debug.Log($"Clipboard copy failed: {failure}"));
                toast = CopyFailedToast;
            }
            engine.Post(() => ShareToast.Show(toast));
        });
    }
}
