namespace Zelvaro.Game;

/// <summary>A popup that the menu opens and its own close button shuts; it pops in each time it appears.</summary>
public sealed class PopupPanel : MonoBehaviour
{
    public Animator? pop;

    public bool isOpen => gameObject.activeInHierarchy;

    public void Open() => gameObject.SetActive(true);

    public void Close() => gameObject.SetActive(false);

    // Whoever shows it (the menu, the feed, the rating prompt), it pops from its first frame.
    protected override void OnEnable()
    {
        pop?.Replay();
        GameContext.Current.RaisePopupOpened();
    }
}
