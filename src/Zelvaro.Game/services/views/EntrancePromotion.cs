namespace Zelvaro.Game;

/// <summary>
/// Decides when the feed's entrance popup opens: at most once per launch of the game, and only while
/// the menu's main panel is on show with no other popup over it, so it never lands on top of the
/// welcome gift or the settings. A request that cannot be met at once waits for that moment.
/// </summary>
public sealed class EntrancePromotion : MonoBehaviour
{
    public PopupPanel popup = null!;
    /// <summary>Popups and overlays the entrance popup must not cover.</summary>
    public List<GameObject> others = new();
    /// <summary>Where the popup may appear; while it is not on show the popup waits. None: anywhere.</summary>
    public GameObject? mainPanel;

    public bool pending { get; private set; }

    /// <summary>Shown already in this run of the game (the flag outlives the menu scene).</summary>
    public static bool ShownThisLaunch
    {
        get => GameContext.Current.EntrancePromotionShown;
        private set => GameContext.Current.EntrancePromotionShown = value;
    }

    /// <summary>
    /// The feed has filled the entrance tile: open it when the moment allows, if not done yet this
    /// launch. The popup opens at the end of a frame at the earliest, once the menu's own start (and
    /// its welcome popup) has had its say.
    /// </summary>
    public void Request()
    {
        if (!ShownThisLaunch) pending = true;
    }

    protected override void LateUpdate()
    {
        if (pending) TryOpen();
    }

    void TryOpen()
    {
        if (ShownThisLaunch) { pending = false; return; }
        if (mainPanel != null && !mainPanel.activeInHierarchy) return;
        foreach (var other in others)
            if (other != null && other.activeInHierarchy) return;
        pending = false;
        ShownThisLaunch = true;
        popup.Open();
    }
}
