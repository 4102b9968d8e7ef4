namespace Zelvaro.Desktop.Hosting;

/// <summary>
/// The desktop's counterpart of a phone app going to the background and back: the window losing or
/// regaining focus. The game hears it as the app's focus notice and its pause notice, so the race
/// pauses and the ad controller pauses its viewing timer, as they would on a phone.
/// </summary>
public static class AppFocus
{
    /// <summary>Tells the game the window has (or no longer has) the focus; nothing happens when that is no change.</summary>
    public static void Set(GameEngine engine, bool focused)
    {
        if (engine.Platform.isFocused == focused) return;
        if (focused)
        {
            engine.SetPause(false);
            engine.SetFocus(true);
        }
        else
        {
            engine.SetFocus(false);
            engine.SetPause(true);
        }
    }
}
