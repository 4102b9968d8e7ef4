namespace Zelvaro.Game;

/// <summary>
/// The records screen behind the menu's leaderboard button, in two views. MY RECORDS shows the scores
/// the game reports, read from the store each time the screen opens: the highest level, the vehicles
/// unlocked and the star total, and every level's best time and stars. WORLD (where a records server
/// is set) shows one level at a time: the world's ten best laps with this player's own rank and time
/// beneath, beside this player's own best on the level; a row picked, RACE THIS GHOST starts the level
/// against that lap's ghost. Offline, the view says so and shows the player's own record.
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

    public const string PickARow = "PICK A ROW TO RACE ITS GHOST";
    public const string NothingToRace = "NO WORLD LAP TO RACE HERE YET";
    public const string Offline = "OFFLINE: THE WORLD RECORDS CANNOT BE REACHED. YOUR OWN RECORD IS BESIDE.";
    public const string NoServer = "NO RECORDS SERVER IS SET: THESE ARE YOUR OWN RECORDS.";
    public const string Loading = "LOADING THE WORLD RECORDS...";
    public const string Empty = "NOBODY HAS A VERIFIED LAP HERE YET.";

    /// <summary>The player's world rank on each score card (highest level, cars, stars), shown in the WORLD view.</summary>
    public Text[] worldRanks = [];
    public Button? mineTab;
    public Button? worldTab;
    public GameObject? worldView;
    public Text? worldLevel;
    public Text? worldStatus;
    public WorldRowView[] worldRows = [];
    public Text? ownLine;
    public Text? localTitle;
    public Text? localBest;
    public Button? raceGhost;
    public Text? raceGhostNote;

    /// <summary>The level the world view shows.</summary>
    public int worldLevelNumber { get; private set; } = LevelCatalog.FirstLevel;

    /// <summary>True while the world view is up.</summary>
    public bool showingWorld { get; private set; }

    /// <summary>The table on screen, or null (loading, offline, none set).</summary>
    public WorldTable? table { get; private set; }

    /// <summary>The row picked for RACE THIS GHOST (0-based), or -1.</summary>
    public int pickedRow { get; private set; } = -1;

    int fetches;

    public void Open()
    {
        popup.Open();
        Refresh();
        if (RecordsClient.Configured) ShowWorld();
        else ShowMine();
    }

    /// <summary>The player's own records, every level.</summary>
    public void ShowMine()
    {
        showingWorld = false;
        worldView?.SetActive(false);
        foreach (var cell in cells) cell.button?.gameObject.SetActive(true);
        foreach (var rank in worldRanks) rank.text = "";
        Tabs();
    }

    /// <summary>One level's world table beside the player's own record of it.</summary>
    public void ShowWorld()
    {
        showingWorld = true;
        foreach (var cell in cells) cell.button?.gameObject.SetActive(false);
        worldView?.SetActive(true);
        Tabs();
        ShowWorldLevel(worldLevelNumber);
        if (RecordsClient.Configured && Network.isReachable)
            RecordsClient.FetchBoardRanks((ranks, _) =>
            {
                if (!IsAlive(this) || !showingWorld || ranks == null) return;
                string[] boards = ["highest-level", "cars-owned", "total-stars"];
                for (int i = 0; i < worldRanks.Length && i < boards.Length; i++)
                    worldRanks[i].text = ranks.TryGetValue(boards[i], out var rank) && rank is { } r ? "WORLD #" + Number(r) : "";
            });
    }

    public void PreviousLevel() => ShowWorldLevel(worldLevelNumber == LevelCatalog.FirstLevel ? LevelCatalog.LastLevel : worldLevelNumber - 1);

    public void NextLevel() => ShowWorldLevel(worldLevelNumber == LevelCatalog.LastLevel ? LevelCatalog.FirstLevel : worldLevelNumber + 1);

    /// <summary>Shows level <paramref name="level"/>'s table, fetching it when a server is set.</summary>
    public void ShowWorldLevel(int level)
    {
        worldLevelNumber = Math.Clamp(level, LevelCatalog.FirstLevel, LevelCatalog.LastLevel);
        var local = PlayerRecords.Level(worldLevelNumber);
        if (worldLevel != null) worldLevel.text = local.Title;
        if (localTitle != null) localTitle.text = "YOUR BEST ON " + local.Title;
        if (localBest != null) localBest.text = local.Raced ? ClockText.Format(local.BestSeconds) + "   " + Number(local.Stars) + " / 3 STARS" : local.Playable ? NotRaced : Locked;
        table = null;
        Pick(-1);
        ShowRows();
        if (!RecordsClient.Configured)
        {
            Status(NoServer);
            return;
        }
        if (!Network.isReachable)
        {
            Status(Offline);
            return;
        }
        Status(Loading);
        int fetch = ++fetches;
        int asked = worldLevelNumber;
        RecordsClient.FetchLevel(asked, (got, reason) =>
        {
            if (fetch != fetches || !IsAlive(this) || !showingWorld) return;
            if (got == null)
            {
                Status(reason == "offline" ? Offline : "THE WORLD RECORDS CANNOT BE READ: " + RecordsClient.Shown(reason).ToUpperInvariant());
                return;
            }
            table = got;
            Status(got.top.Count == 0 ? Empty : "");
            ShowRows();
            Pick(-1);
        });
    }

    /// <summary>Picks row <paramref name="row"/> (0-based) for RACE THIS GHOST.</summary>
    public void Pick(int row)
    {
        pickedRow = table != null && row >= 0 && row < table.top.Count ? row : -1;
        for (int i = 0; i < worldRows.Length; i++) worldRows[i].Highlight(i == pickedRow);
        if (raceGhost != null) raceGhost.interactable = pickedRow >= 0 && PlayerRecords.Level(worldLevelNumber).Playable;
        if (raceGhostNote != null)
            raceGhostNote.text = pickedRow < 0 ? (table is { top.Count: > 0 } ? PickARow : NothingToRace)
                : !PlayerRecords.Level(worldLevelNumber).Playable ? "THIS LEVEL IS NOT OPEN YET"
                : "AGAINST " + table!.top[pickedRow].name.ToUpperInvariant() + " IN " + ClockText.Format(table.top[pickedRow].time);
    }

    /// <summary>Downloads the picked row's ghost and starts the level against it.</summary>
    public void RaceGhost()
    {
        if (table == null || pickedRow < 0 || openLevel == null) return;
        var row = table.top[pickedRow];
        int level = worldLevelNumber;
        if (!PlayerRecords.Level(level).Playable) return;
        if (raceGhostNote != null) raceGhostNote.text = "DOWNLOADING THE GHOST...";
        RecordsClient.FetchGhost(level, row.ghost, (ghost, reason) =>
        {
            if (!IsAlive(this)) return;
            if (ghost == null)
            {
                if (raceGhostNote != null) raceGhostNote.text = "THE GHOST CANNOT BE USED: " + RecordsClient.Shown(reason).ToUpperInvariant();
                return;
            }
            GhostRace.RaceNext(ghost, row.name);
            Close();
            openLevel(level);
        });
    }

    void Tabs()
    {
        Fill(mineTab?.GetComponent<Image>(), showingWorld ? Palette.Card : Palette.Accent);
        Fill(worldTab?.GetComponent<Image>(), showingWorld ? Palette.Accent : Palette.Card);
        TabInk(mineTab, !showingWorld);
        TabInk(worldTab, showingWorld);
    }

    static void Fill(Image? face, Color color)
    {
        if (face == null) return;
        face.color = color;
        face.gradientBottom = Palette.Darker(color);
    }

    static void TabInk(Button? tab, bool on)
    {
        if (tab == null) return;
        foreach (var ink in tab.GetComponentsInChildren<Text>()) ink.color = on ? Palette.AccentInk : Palette.Ink;
        foreach (var glyph in tab.GetComponentsInChildren<Image>()) if (glyph != tab.GetComponent<Image>()) glyph.iconColor = on ? Palette.AccentInk : Palette.Ink;
    }

    void Status(string line)
    {
        if (worldStatus == null) return;
        worldStatus.text = line;
        worldStatus.gameObject.SetActive(line.Length > 0);
    }

    void ShowRows()
    {
        var top = table?.top ?? [];
        var mine = table?.own?.ghost;
        for (int i = 0; i < worldRows.Length; i++) worldRows[i].Show(i < top.Count ? top[i] : null, mine != null && i < top.Count && top[i].ghost == mine);
        if (ownLine != null)
        {
            ownLine.gameObject.SetActive(table != null);
            ownLine.text = table?.own is { } own
                ? "YOU (" + RecordsClient.PlayerName.ToUpperInvariant() + "): RANK " + Number(own.rank) + " IN " + ClockText.Format(own.time)
                : "YOU (" + RecordsClient.PlayerName.ToUpperInvariant() + "): NO VERIFIED LAP IN THE BEST " + Number(100) + " YET";
        }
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

    /// <summary>One row of the world table: rank, name, time and car.</summary>
    public sealed class WorldRowView
    {
        public Button button = null!;
        public Text rank = null!;
        public Text name = null!;
        public Text time = null!;
        public Text car = null!;

        /// <summary>Shows <paramref name="lap"/> (none hides the row); the player's own row has its name in gold.</summary>
        public void Show(WorldLap? lap, bool own = false)
        {
            button.gameObject.SetActive(lap != null);
            if (lap == null) return;
            rank.text = Number(lap.rank);
            // Names reach the screen only as plain text of the characters a name may have.
            name.text = lap.name.ToUpperInvariant();
            name.color = own ? Palette.Gold : Palette.Ink;
            time.text = ClockText.Format(lap.time);
            car.text = lap.car >= 0 && lap.car < VehicleCatalog.Count ? VehicleCatalog.Get(lap.car).name.ToUpperInvariant() : "?";
        }

        public void Highlight(bool picked)
        {
            if (button.GetComponent<Image>() is { } face)
            {
                face.color = picked ? Palette.Track : Palette.Card;
                face.gradientBottom = Palette.Darker(face.color);
            }
            rank.color = picked ? Palette.Accent : Palette.Muted;
        }
    }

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
