using System.Collections;

namespace Zelvaro.Game;

/// <summary>
/// The invite button: hands the invitation text with the store link to the system's share sheet
/// through the Android bridge, then ignores further taps until the game has focus again (the share
/// sheet takes it while it is open). Without a bridge there is nothing to hand the text to, and only
/// the busy flag goes up and down around the focus wait.
/// </summary>
public sealed class NativeTextShare : MonoBehaviour
{
    public const string IntentClass = "android.content.Intent";
    public const string Subject = "Heyy!!";
    public const string ChooserTitle = "Share download link";

    bool isFocus;
    bool isProcessing;

    /// <summary>A request is in progress (read by the driver and the tests).</summary>
    public bool processing => isProcessing;

    /// <summary>The invitation: two lines, a blank line, then the store page link.</summary>
    public static string Message => "Heyy!!\nCome join me in Zelvaro ! \n\n" + GameSettings.GetString(RateManager.StorePageKey);

    // The platform reports focus only when it changes; the state it starts in is the first report.
    protected override void Awake() => isFocus = Application.isFocused;

    protected override void OnApplicationFocus(bool hasFocus) => isFocus = hasFocus;

    public void ShareText()
    {
        if (isProcessing) return;
        StartCoroutine(ShareTextInAnroid());
    }

    public IEnumerator ShareTextInAnroid()
    {
        isProcessing = true;
        if (AndroidBridge.Current is { } bridge) OpenShareSheet(bridge);
        // Tested from the next frame on: the sheet may not have taken focus yet in this one.
        yield return new WaitUntil(() => isFocus);
        isProcessing = false;
    }

    static void OpenShareSheet(IAndroidBridge bridge)
    {
        try
        {
            var intent = bridge.New(IntentClass);
            var intentClass = bridge.Class(IntentClass);
            intent.Call("setAction", intentClass.GetStatic("ACTION_SEND"));
            intent.Call("setType", "text/plain");
            intent.Call("putExtra", intentClass.GetStatic("EXTRA_SUBJECT"), Subject);
            intent.Call("putExtra", intentClass.GetStatic("EXTRA_TEXT"), Message);
            var activity = bridge.Class(AndroidBridge.PlayerClass).GetStatic("currentActivity") as IJavaObject
                ?? throw new InvalidOperationException("no current activity");
            var chooser = intentClass.CallStatic("createChooser", intent, ChooserTitle);
            activity.Call("startActivity", chooser);
        }
        catch (Exception e)
        {
            // A bridge that fails must not leave the button dead: the sequence still ends with the focus wait.
            Debug.Log($"Share failed: {e.Message}");
        }
    }
}
