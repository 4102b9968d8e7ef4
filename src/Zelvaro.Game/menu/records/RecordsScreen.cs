namespace Zelvaro.Game;

/// <summary>
/// The records screen behind the menu's leaderboard button. The desktop has no leaderboard service,
/// so the scores the game reports are shown here, read from the store each time the screen opens:
/// the highest level, the vehicles unlocked and the star total, and every level's best time and stars.
/// </summary>
public sealed class RecordsScreen : MonoBehaviour
{
    public const string NotRaced = "NOT RACED YET";
    public const string Locked = "LOCKED";

    public PopupPanel popup = null!;
    public Text highestLevel = null!;
    public Text vehiclesUnlocked = null!;
    public Text totalStars = null!;
    public LevelCell[] cells = [];
    /// <summary>Starts a level (its number) from its card; set by the menu.</summary>
    public Action<int>? openLevel;

    public void Open()
    {
        popup.Open();
        Refresh();
    }

    public void Close() => popup.Close();

    /// <summary>Where the keys' ring starts on the screen: the newest open career level's card.</summary>
    public Selectable? FirstStop()
    {
        for (int i = Math.Min(cells.Length, LevelCatalog.LastCareerLevel) - 1; i >= 0; i--)
            if (cells[i].button is { } button && button.IsInteractable()) return button;
        return null;
    }

    /// <summary>A card pressed: its level starts, if it is open now.</summary>
    public void OpenLevel(int level)
    {
        if (!PlayerRecords.Level(level).Playable || openLevel == null) return;
        Close();
        openLevel(level);
    }

    /// <summary>Reads every record from the store again.</summary>
    public void Refresh()
    {
        var highest = PlayerRecords.HighestLevel;
        highestLevel.text = highest == 0 ? "-" : Number(highest);
        vehiclesUnlocked.text = Number(PlayerRecords.VehiclesUnlocked());
        totalStars.text = Number(PlayerRecords.CareerStars()) + " / " + Number(LevelCatalog.LastCareerLevel * 3);
        var records = PlayerRecords.AllLevels();
        for (int i = 0; i < cells.Length && i < records.Length; i++) cells[i].Show(records[i]);
    }

    static string Number(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>One level's card on the screen.</summary>
    public sealed class LevelCell
    {
        public Button? button;
        public Text title = null!;
        public Text best = null!;
        public Image[] stars = [];
        public GameObject lockIcon = null!;

        public void Show(LevelRecord record)
        {
            title.text = record.Title;
            if (button != null) button.interactable = record.Playable;
            var locked = !record.Playable && !record.Raced;
            lockIcon.SetActive(locked);
            foreach (var star in stars) star.gameObject.SetActive(!locked);
            if (record.Raced)
            {
                best.text = "BEST " + ClockText.Format(record.BestSeconds);
                best.color = Palette.Ink;
            }
            else
            {
                best.text = record.Playable ? NotRaced : Locked;
                best.color = Palette.Muted;
            }
            for (int s = 0; s < stars.Length; s++) stars[s].iconColor = s < record.Stars ? Palette.Gold : Palette.UnlitStar;
        }
    }
}
