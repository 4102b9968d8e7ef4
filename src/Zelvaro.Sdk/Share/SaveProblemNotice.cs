namespace Zelvaro.Sdk;

/// <summary>
/// Tells the player, once for each run of failed writes, that progress is not reaching the disk and
/// why. The game goes on; the store keeps the changes and tries again with the next one and at quit.
/// </summary>
public static class SaveProblemNotice
{
    public const string Prefix = "Progress cannot be saved: ";
    public const float ShowSeconds = 6f;

    public static void Watch(PreferenceStore store) =>
        store.SaveFailed += reason => Zelvaro.Engine.GameEngine.Current.Post(() => ShareToast.Show(Prefix + reason, Icon.Info, ShowSeconds));
}
