namespace Zelvaro.Game;

/// <summary>
/// Typed accessors over the desktop's display settings: full screen (the F11 state), the window's
/// size and position, VSync, the frame cap and the render scale of the 3D view. Reads fall back to
/// the default on a missing or unusable value (see <see cref="StoredSetting"/>); writes go to the
/// store at once, and the window follows them on its next frame.
/// </summary>
public static class DisplayPreferences
{
    /// <summary>The frame caps offered, in the order shown; 0 means none.</summary>
    public static readonly IReadOnlyList<int> FrameCaps = new[] { 30, 60, 120, 144, 0 };
    public const int DefaultFrameCap = 60;

    public const int MinRenderScale = 50, MaxRenderScale = 100;

    public const int DefaultWindowWidth = 1280, DefaultWindowHeight = 720;
    public const int MinWindowWidth = 320, MinWindowHeight = 180, MaxWindowSide = 16384;

    public static bool FullScreen
    {
        get => StoredSetting.Flag(PrefKeys.FullScreen, false);
        set => PlayerPrefs.SetInt(PrefKeys.FullScreen, value ? 1 : 0);
    }

    public static bool VSync
    {
        get => StoredSetting.Flag(PrefKeys.VSync, true);
        set => PlayerPrefs.SetInt(PrefKeys.VSync, value ? 1 : 0);
    }

    /// <summary>Frames per second at most, 0 for no cap; only the caps of <see cref="FrameCaps"/> are kept.</summary>
    public static int FrameCap
    {
        get => StoredSetting.Int(PrefKeys.FrameCap, DefaultFrameCap, IsFrameCap, "a frame cap of 30, 60, 120, 144 or 0 (none)");
        set
        {
            if (!IsFrameCap(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "not one of the frame caps offered");
            PlayerPrefs.SetInt(PrefKeys.FrameCap, value);
        }
    }

    /// <summary>The 3D view's resolution as a percentage of the window's, 50 to 100; the UI is always drawn at full resolution.</summary>
    public static int RenderScale
    {
        get => StoredSetting.Int(PrefKeys.RenderScale, MaxRenderScale, static v => v is >= MinRenderScale and <= MaxRenderScale,
            "a render scale from 50 to 100 percent");
        set => PlayerPrefs.SetInt(PrefKeys.RenderScale, Math.Clamp(value, MinRenderScale, MaxRenderScale));
    }

    // The messages below are plain literals: the window reads these every frame, and a formatted
    // message would cost an allocation each time.

    /// <summary>The window's size when it is not full screen, in pixels.</summary>
    public static (int width, int height) WindowSize
    {
        get
        {
            int width = StoredSetting.Int(PrefKeys.WindowWidth, DefaultWindowWidth, static v => v is >= MinWindowWidth and <= MaxWindowSide,
                "a window width from 320 to 16384 pixels");
            int height = StoredSetting.Int(PrefKeys.WindowHeight, DefaultWindowHeight, static v => v is >= MinWindowHeight and <= MaxWindowSide,
                "a window height from 180 to 16384 pixels");
            return (width, height);
        }
        set
        {
            PlayerPrefs.SetInt(PrefKeys.WindowWidth, Math.Clamp(value.width, MinWindowWidth, MaxWindowSide));
            PlayerPrefs.SetInt(PrefKeys.WindowHeight, Math.Clamp(value.height, MinWindowHeight, MaxWindowSide));
        }
    }

    /// <summary>The window's top-left corner on the desktop, or null when none is stored (the window then opens centred).</summary>
    public static (int x, int y)? WindowPosition
    {
        get
        {
            if (!PlayerPrefs.HasKey(PrefKeys.WindowX) || !PlayerPrefs.HasKey(PrefKeys.WindowY)) return null;
            const int far = 1 << 20;
            const string expected = "a desktop position in pixels";
            int x = StoredSetting.Int(PrefKeys.WindowX, int.MinValue, static v => Math.Abs(v) < far, expected);
            int y = StoredSetting.Int(PrefKeys.WindowY, int.MinValue, static v => Math.Abs(v) < far, expected);
            return x == int.MinValue || y == int.MinValue ? null : (x, y);
        }
        set
        {
            if (value is not { } p)
            {
                PlayerPrefs.DeleteKey(PrefKeys.WindowX);
                PlayerPrefs.DeleteKey(PrefKeys.WindowY);
                return;
            }
            PlayerPrefs.SetInt(PrefKeys.WindowX, p.x);
            PlayerPrefs.SetInt(PrefKeys.WindowY, p.y);
        }
    }

    /// <summary>The drift's motion blur: 0 off, 1 low, 2 full (the default, as the game always had it).</summary>
    public static MotionLevel MotionBlur
    {
        get => (MotionLevel)StoredSetting.Int(PrefKeys.MotionBlur, (int)MotionLevel.Full, IsMotionLevel, "0 (off), 1 (low) or 2 (full)");
        set => PlayerPrefs.SetInt(PrefKeys.MotionBlur, (int)value);
    }

    /// <summary>The camera's shake on a hit: 0 off, 1 low, 2 full (the default).</summary>
    public static MotionLevel CameraShake
    {
        get => (MotionLevel)StoredSetting.Int(PrefKeys.CameraShake, (int)MotionLevel.Full, IsMotionLevel, "0 (off), 1 (low) or 2 (full)");
        set => PlayerPrefs.SetInt(PrefKeys.CameraShake, (int)value);
    }

    /// <summary>How much of the effect a level keeps.</summary>
    public static float Strength(MotionLevel level) => level switch
    {
        MotionLevel.Off => 0f,
        MotionLevel.Low => 0.4f,
        _ => 1f,
    };

    /// <summary>Hands the motion settings to the driving kit's camera (a race does this when it starts).</summary>
    public static void ApplyMotionToKit()
    {
        var kit = Zelvaro.Driving.KitContext.Current;
        kit.MotionBlurStrength = Strength(MotionBlur);
        kit.CameraShakeStrength = Strength(CameraShake);
    }

    static bool IsMotionLevel(int value) => value is >= (int)MotionLevel.Off and <= (int)MotionLevel.Full;

    public static bool IsFrameCap(int value)
    {
        for (int i = 0; i < FrameCaps.Count; i++)
            if (FrameCaps[i] == value) return true;
        return false;
    }
}

/// <summary>A motion effect's setting in DISPLAY; the numbers are what the store keeps.</summary>
public enum MotionLevel { Off = 0, Low = 1, Full = 2 }
