using System.Globalization;

namespace Zelvaro.Game;

/// <summary>
/// Keeps the DISPLAY section true while it shows: the switches follow F11 and the stored settings,
/// the chip of the window's current size is lit, sizes the screen cannot hold are greyed out, and
/// the notes say what the window does now and whether the command line sets the frame rate.
/// </summary>
public sealed class DisplaySettingsView : MonoBehaviour
{
    public Toggle fullScreen = null!;
    public Toggle vsync = null!;
    public Toggle[] frameCaps = [];
    public Slider renderScale = null!;
    public Text renderScaleValue = null!;
    public Toggle[] windowSizes = [];
    public Toggle[] motionBlur = [];
    public Toggle[] cameraShake = [];
    public Text note = null!;
    public Text frameRateNote = null!;

    protected override void Update()
    {
        fullScreen.SetIsOnWithoutNotify(DisplayPreferences.FullScreen);
        vsync.SetIsOnWithoutNotify(DisplayPreferences.VSync);
        int cap = DisplayPreferences.FrameCap;
        for (int i = 0; i < frameCaps.Length; i++) frameCaps[i].SetIsOnWithoutNotify(DisplayPreferences.FrameCaps[i] == cap);
        int scale = DisplayPreferences.RenderScale;
        renderScale.SetValueWithoutNotify(scale / (float)DisplaySettingsLayout.RenderScaleStep);
        renderScaleValue.text = scale.ToString(CultureInfo.InvariantCulture) + "%";

        var blur = DisplayPreferences.MotionBlur;
        for (int i = 0; i < motionBlur.Length; i++) motionBlur[i].SetIsOnWithoutNotify(DisplaySettingsLayout.MotionLevels[i] == blur);
        var shake = DisplayPreferences.CameraShake;
        for (int i = 0; i < cameraShake.Length; i++) cameraShake[i].SetIsOnWithoutNotify(DisplaySettingsLayout.MotionLevels[i] == shake);

        var status = DisplayStatus.Current;
        var stored = DisplayPreferences.WindowSize;
        bool full = DisplayPreferences.FullScreen;
        for (int i = 0; i < windowSizes.Length; i++)
        {
            var size = DisplaySettingsLayout.WindowSizes[i];
            windowSizes[i].SetIsOnWithoutNotify(!full && size == stored);
            windowSizes[i].interactable = !status.hasWindow || (size.width <= status.monitorWidth && size.height <= status.monitorHeight);
        }

        note.text = !status.hasWindow
            ? "No window in this run: the settings are kept for the next one."
            : status.fullScreen
                ? $"Full screen at {status.width} x {status.height}; the window returns at {stored.width} x {stored.height}."
                : $"Window of {status.width} x {status.height}; drag its edges for any other size, it is remembered.";
        frameRateNote.text = status.commandLineFrameCap is { } forced
            ? $"This run is held at {(forced == 0 ? "no frame cap" : forced + " fps")} by the command line (--fps); the choice above applies from the next start."
            : "";
    }
}
