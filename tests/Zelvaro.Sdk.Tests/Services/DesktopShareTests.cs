using Zelvaro.Engine;
using Zelvaro.Game;
using Zelvaro.Sdk.Tests.Support;

namespace Zelvaro.Sdk.Tests.Services;

public sealed class DesktopShareTests : IDisposable
{
    readonly TemporaryFolder folder = new();

    public DesktopShareTests()
    {
        GameEngine.Boot(new EngineOptions { RethrowExceptions = true });
    }

    public void Dispose() => folder.Dispose();

    static string Invitation => "Heyy!!\nCome join me in Zelvaro ! \n\n" + GameSettings.GetString(RateManager.StorePageKey);

    sealed class RecordingClipboard(bool works) : IClipboard
    {
        public readonly List<string> Copied = new();

        public bool TryCopy(string text, out string failure)
        {
            // A refused copy is reported but not recorded, so Copied holds successful copies only.
            failure = works ? "" : "no selection owner";
            if (works) Copied.Add(text);
            return works;
        }
    }

    /// <summary>Taps share through the desktop bridge and steps until the toast is on screen.</summary>
    static (NativeTextShare Share, DesktopShareSheet Sheet) ShareOnce(IClipboard? clipboard)
    {
        var sheet = new DesktopShareSheet(clipboard);
        // The bridge has to be in place before ShareText runs, because the component is given no
        // reference to the sheet.
        AndroidBridge.Current = new DesktopAndroidBridge(sheet);
        var share = new GameObject("TextShare").AddComponent<NativeTextShare>();
        share.ShareText();
        // The wait returns false after 10 seconds, which fails the test instead of hanging it. The
        // frame is stepped only once the share has finished, so the toast can appear in that one
        // step.
        Assert.True(sheet.LastShare.Wait(TimeSpan.FromSeconds(10)));
        GameEngine.Current.Step(1 / 60f);
        return (share, sheet);
    }

    /// <summary>
    /// The flag has three states: true copies, false is a clipboard that refuses, and null is no
    /// clipboard at all.
    /// </summary>
    public static TheoryData<string, bool?> Clipboards => new()
    {
        { DesktopShareSheet.CopiedToast, true },
        { DesktopShareSheet.CopyFailedToast, false },
        { DesktopShareSheet.NoClipboardToast, null },
    };

    [Theory]
    [MemberData(nameof(Clipboards))]
    public void Sharing_copies_the_invitation_and_a_toast_says_where_it_went(string toast, bool? clipboardWorks)
    {
        // The pattern matches only a non-null flag, so the null row hands ShareOnce no clipboard.
        var clipboard = clipboardWorks is { } works ? new RecordingClipboard(works) : null;

        var (share, sheet) = ShareOnce(clipboard);

        Assert.Equal(Invitation, sheet.LastSharedText);
        Assert.Equal(clipboardWorks == true ? [Invitation] : [], clipboard?.Copied ?? []);
        Assert.Equal(toast, ShareToast.Current?.message);
        Assert.False(share.processing);
    }

    [Fact]
    public void The_toast_fades_and_goes_away_by_itself_even_when_the_game_is_paused()
    {
        ShareOnce(new RecordingClipboard(true));
        Time.timeScale = 0f;

        // Runs the toast's full time at 60 frames a second plus five spare frames; 2 seconds would
        // give 125 steps. With the time scale at zero, a toast timed by scaled time would still be
        // there.
        for (int i = 0; i < (int)(ShareToast.ShowSeconds * 60) + 5; i++) GameEngine.Current.Step(1 / 60f);

        Assert.Null(ShareToast.Current);
        Assert.Null(GameObject.Find("ShareToast"));
    }

    [Fact]
    public void A_popup_opening_after_the_toast_sends_it_away()
    {
        ShareOnce(new RecordingClipboard(true));
        Assert.NotNull(ShareToast.Current);
        var popup = new GameObject("Popup").AddComponent<PopupPanel>();
        popup.Close();
        GameEngine.Current.Step(1 / 60f);
        popup.Open();
        GameEngine.Current.Step(1 / 60f);
        Assert.Null(ShareToast.Current);
    }

    [Fact]
    public void The_bridge_refuses_what_a_phone_would_refuse()
    {
        var bridge = new DesktopAndroidBridge(new DesktopShareSheet(null));
        var activity = (IJavaObject)bridge.Class(AndroidBridge.PlayerClass).GetStatic("currentActivity")!;
        var view = bridge.New("android.content.Intent");
        view.Call("setAction", "android.intent.action.VIEW");

        // Three refusals are checked apart: an unexpected class, an intent with the wrong action,
        // and an unexpected static field. The last assertion shows that the refused intent shared
        // nothing.
        Assert.ThrowsAny<Exception>(() => bridge.Class("java.lang.Runtime"));
        Assert.ThrowsAny<Exception>(() => activity.Call("startActivity", view));
        Assert.ThrowsAny<Exception>(() => bridge.Class("android.content.Intent").GetStatic("ACTION_DELETE"));
        Assert.Null(bridge.ShareSheet.LastSharedText);
    }

    [Fact]
    public void The_clipboard_program_gets_the_text_on_its_input_and_its_arguments_untouched()
    {
        var received = folder.File("received.txt");
        var arguments = folder.File("arguments.txt");
        // The script saves its input to one file and writes its arguments to another, one per
        // line.
        var program = FakeProgram("copy", $"cat > '{received}'\nprintf '%s\\n' \"$@\" > '{arguments}'\n");
        // If a shell parsed this argument, the file pwned would appear and the recorded line would
        // differ.
        var hostile = "; touch " + folder.File("pwned") + " $(id)";
        var text = "Heyy!!\n'quoted' $HOME `id` \"and more\"\n";

        Assert.True(new ProgramClipboard(program, "-selection", hostile).TryCopy(text, out var failure), failure);

        Assert.Equal(text, File.ReadAllText(received));
        Assert.Equal(["-selection", hostile], File.ReadAllLines(arguments));
        Assert.False(File.Exists(folder.File("pwned")));
    }

    [Fact]
    public void A_clipboard_program_that_fails_or_is_missing_says_why()
    {
        // Reading all the input first leaves the exit code 3 as the only failure, not a pipe
        // closed early.
        var failing = FakeProgram("fail", "cat > /dev/null\nexit 3\n");

        Assert.False(new ProgramClipboard(failing).TryCopy("x", out var exitFailure));
        Assert.Contains("code 3", exitFailure);
        Assert.False(new ProgramClipboard(folder.File("no-such-program")).TryCopy("x", out var missing));
        Assert.Contains("could not be run", missing);
    }

    /// <summary>A stand-in for xclip: a small script the test writes and marks executable.</summary>
    string FakeProgram(string name, string body)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("the stand-in programs are shell scripts");
        var path = folder.File(name);
        File.WriteAllText(path, "#!/bin/sh\n" + body);
        // Without the execute bit the system would refuse to start the script.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }
}
