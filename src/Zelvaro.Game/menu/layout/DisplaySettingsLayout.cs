namespace Zelvaro.Game;

/// <summary>
/// The DISPLAY section: full screen (the F11 state) and VSync switches, the frame cap, the render
/// scale of the 3D view and the window's size. Each change is stored at once and the window follows
/// on its next frame; a note says what applies right now.
/// </summary>
public static class DisplaySettingsLayout
{
    /// <summary>The window sizes offered; one larger than the screen is greyed out.</summary>
    public static readonly IReadOnlyList<(int width, int height)> WindowSizes = new[] { (960, 540), (1280, 720), (1600, 900), (1920, 1080) };

    /// <summary>The render scale slider counts in steps of this many percent.</summary>
    public const int RenderScaleStep = 5;

    /// <summary>The levels a motion effect offers, in the order shown.</summary>
    public static readonly IReadOnlyList<MotionLevel> MotionLevels = new[] { MotionLevel.Off, MotionLevel.Low, MotionLevel.Full };

    /// <summary>A caption and the OFF / LOW / FULL chips of one motion effect, one lit at a time.</summary>
    static Toggle[] MotionRow(MenuWidgets ui, GameObject window, string name, float top, string caption, Action<MotionLevel> choose)
    {
        SettingsSections.Caption(window, name + "Caption", top, 52, caption);
        var group = Widgets.Node(window, name + "Group").AddComponent<ToggleGroup>();
        var chips = new Toggle[MotionLevels.Count];
        for (int i = 0; i < chips.Length; i++)
        {
            var level = MotionLevels[i];
            chips[i] = ui.Chip(window, name + level, new Rect(200 + i * 136, top, 124, 52), level.ToString().ToUpperInvariant(), t =>
            {
                if (t.isOn) choose(level);
            });
            group.Register(chips[i]);
        }
        return chips;
    }

    public static GameObject Build(MenuWidgets ui, Action closeAll)
    {
        var window = SettingsSections.Section(ui, "DisplaySettings", "DISPLAY", closeAll, out var canvas);
        var view = window.AddComponent<DisplaySettingsView>();

        view.fullScreen = ui.Switch(window, "FullScreenToggle", new Rect(30, 84, 405, 64), "FULL SCREEN", DisplayPreferences.FullScreen,
            t => DisplayPreferences.FullScreen = t.isOn);
        view.vsync = ui.Switch(window, "VSyncToggle", new Rect(465, 84, 405, 64), "VSYNC", DisplayPreferences.VSync,
            t => DisplayPreferences.VSync = t.isOn);

        SettingsSections.Caption(window, "FrameCapCaption", 180, 52, "FRAME CAP");
        var caps = window.AddComponent<ToggleGroup>();
        var capChips = new Toggle[DisplayPreferences.FrameCaps.Count];
        for (int i = 0; i < capChips.Length; i++)
        {
            int cap = DisplayPreferences.FrameCaps[i];
            capChips[i] = ui.Chip(window, "FrameCap" + (cap == 0 ? "None" : cap.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                new Rect(200 + i * 136, 180, 124, 52), cap == 0 ? "NONE" : cap + " FPS", t =>
                {
                    if (t.isOn) DisplayPreferences.FrameCap = cap;
                });
            caps.Register(capChips[i]);
        }
        view.frameCaps = capChips;

        SettingsSections.Caption(window, "RenderScaleCaption", 262, 28, "RENDER SCALE");
        var scaleValue = Widgets.Label(window, "RenderScaleValue", new Rect(780, 256, 90, 40), "", 22, Palette.Accent, TextAnchor.MiddleRight, true);
        var scale = Widgets.Slider(window, "RenderScaleSlider", new Rect(200, 262, 560, 28),
            DisplayPreferences.MinRenderScale / RenderScaleStep, DisplayPreferences.MaxRenderScale / RenderScaleStep,
            DisplayPreferences.RenderScale / (float)RenderScaleStep);
        scale.wholeNumbers = true;
        scale.onValueChanged.AddListener(v => DisplayPreferences.RenderScale = (int)v * RenderScaleStep);
        view.renderScale = scale;
        view.renderScaleValue = scaleValue;

        SettingsSections.Caption(window, "WindowSizeCaption", 332, 52, "WINDOW SIZE");
        var sizeChips = new Toggle[WindowSizes.Count];
        for (int i = 0; i < sizeChips.Length; i++)
        {
            var size = WindowSizes[i];
            sizeChips[i] = ui.Chip(window, $"WindowSize{size.width}x{size.height}", new Rect(200 + i * 170, 332, 158, 52), $"{size.width} x {size.height}", t =>
            {
                if (!t.isOn) return;
                DisplayPreferences.WindowSize = size;
                DisplayPreferences.FullScreen = false;
            });
        }
        view.windowSizes = sizeChips;

        view.motionBlur = MotionRow(ui, window, "MotionBlur", 404, "MOTION BLUR", v => DisplayPreferences.MotionBlur = v);
        view.cameraShake = MotionRow(ui, window, "CameraShake", 468, "CAMERA SHAKE", v => DisplayPreferences.CameraShake = v);

        view.note = Widgets.Label(window, "DisplayNote", new Rect(30, 530, 840, 30), "", 19, Palette.Muted, TextAnchor.MiddleLeft);
        view.frameRateNote = Widgets.Label(window, "FrameRateNote", new Rect(30, 560, 840, 30), "", 19, Palette.Accent, TextAnchor.MiddleLeft);
        Widgets.Label(window, "KeysNote", new Rect(30, 590, 840, 30), "F11 switches full screen at any time; F12 saves a screenshot.", 19, Palette.Muted, TextAnchor.MiddleLeft);

        window.AddComponent<KeyboardNavigator>(n =>
        {
            n.initialFocus = view.fullScreen;
            n.onBack = () => canvas.SetActive(false);
        });
        return canvas;
    }
}
