/*
 * Checks the Android share sequence and the processing flag that blocks further shares while one
 * is under way. Most tests install a recording bridge and read its call list; others install none
 * or one that throws. ShareText makes its bridge calls at once and raises the flag, and a later
 * frame lowers it when the game has focus, so the tests steer the sequence with SetFocus and Step.
 */
using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.Services;

public sealed class TextSharingTests : IDisposable
{
    readonly ServicesScene scene = new();
    readonly RecordingAndroidBridge bridge = new();

    /// <summary>
    /// Field initializers run before this body, so the scene has already booted its engine. The
    /// order matters, as a boot clears the installed bridge.
    /// </summary>
    public TextSharingTests() => AndroidBridge.Current = bridge;

    public void Dispose() => scene.Dispose();

    NativeTextShare Share => scene.Ui.Sharing;

    /// <summary>
    /// Has to escape text just as the recording bridge does, or the expected line for the shared
    /// message won't match.
    /// </summary>
    static string Quoted(string text) => '"' + text.Replace("\n", "\\n") + '"';

    [Fact]
    public void Sharing_builds_a_plain_text_send_intent_under_a_chooser_and_starts_it()
    {
        Share.ShareText();

        var store = GameSettings.GetString(RateManager.StorePageKey);
        Assert.StartsWith("https://", store);
        // Order counts here. The handle numbers follow from it: the intent is #1, the activity #2
        // and the chooser #3, which is what startActivity receives.
        Assert.Equal(
        [
            "new android.content.Intent()",
            "class android.content.Intent",
            "static android.content.Intent.ACTION_SEND",
            "android.content.Intent#1.setAction(\"android.content.Intent.ACTION_SEND\")",
            "android.content.Intent#1.setType(\"text/plain\")",
            "static android.content.Intent.EXTRA_SUBJECT",
            "android.content.Intent#1.putExtra(\"android.content.Intent.EXTRA_SUBJECT\", \"Heyy!!\")",
            "static android.content.Intent.EXTRA_TEXT",
            "android.content.Intent#1.putExtra(\"android.content.Intent.EXTRA_TEXT\", " + Quoted("Heyy!!\nCome join me in Zelvaro ! \n\n" + store) + ")",
            "class " + AndroidBridge.PlayerClass,
            "static " + AndroidBridge.PlayerClass + ".currentActivity",
            "android.content.Intent.createChooser(android.content.Intent#1, \"Share download link\")",
            "android.app.Activity#2.startActivity(android.content.Intent#3)",
        ], bridge.Calls);
        // No frame has been stepped since the share, so the flag is still up.
        Assert.True(Share.processing);
    }

    [Fact]
    public void Taps_while_the_share_sheet_has_focus_are_ignored_until_the_game_gets_it_back()
    {
        Share.ShareText();
        // The number of calls in one share serves as the unit: an unchanged count means that no
        // tap got through, and twice the count means exactly one more share.
        int oneShare = bridge.Calls.Count;
        // The share sheet takes focus before the sequence first looks.
        GameEngine.Current.SetFocus(false);
        for (int i = 0; i < 10; i++)
        {
            Share.ShareText();
            scene.Step();
        }
        Assert.Equal(oneShare, bridge.Calls.Count);
        Assert.True(Share.processing);

        // Cancelling the sheet gives focus back; the next frame ends the sequence.
        GameEngine.Current.SetFocus(true);
        scene.Step();
        Assert.False(Share.processing);
        Share.ShareText();
        Assert.Equal(2 * oneShare, bridge.Calls.Count);
    }

    [Fact]
    public void A_second_tap_in_the_same_frame_is_ignored_and_focus_still_there_next_frame_ends_the_sequence()
    {
        Share.ShareText();
        Share.ShareText();
        Assert.Single(bridge.Calls, call => call.EndsWith(".startActivity(android.content.Intent#3)"));

        // Focus was never lost here, so one frame is enough to end the sequence.
        scene.Step();

        Assert.False(Share.processing);
    }

    [Fact]
    public void Without_a_bridge_only_the_busy_flag_goes_up_and_down()
    {
        AndroidBridge.Current = null;

        Share.ShareText();
        // The flag goes up even with no bridge, so the busy state behaves the same on platforms
        // other than Android.
        Assert.True(Share.processing);
        scene.Step();

        Assert.False(Share.processing);
        Assert.Empty(bridge.Calls);
    }

    [Fact]
    public void A_bridge_that_fails_is_logged_and_sharing_works_again_afterwards()
    {
        AndroidBridge.Current = new FailingBridge();

        Share.ShareText();
        // The engine is booted to rethrow exceptions, so reaching the next line shows that sharing
        // caught the failure itself.
        scene.Step();

        Assert.False(Share.processing);
        Assert.Contains("Share failed: class not found", Debug.LinesSince(0));
        AndroidBridge.Current = bridge;
        // Calls on the recorder prove that the failed share left nothing blocking the next one.
        Share.ShareText();
        Assert.NotEmpty(bridge.Calls);
    }

    sealed class FailingBridge : IAndroidBridge
    {
        public IJavaClass Class(string className) => throw new InvalidOperationException("class not found");
        public IJavaObject New(string className, params object?[] args) => throw new InvalidOperationException("class not found");
    }
}
