namespace Zelvaro.Game;

/// <summary>
/// The records screen: a popup with the three reported scores on cards across the top, the twenty
/// career levels in a grid of five columns, and free roam with the three challenges in a row below.
/// </summary>
public static class RecordsLayout
{
    const float Width = 1200f, Height = 640f;
    const float CellWidth = 220f, CellHeight = 76f, GapX = 12f, GapY = 10f;

    public static RecordsScreen Build(GameObject canvas, MenuWidgets ui)
    {
        var panel = Widgets.Popup(canvas, "RecordsScreen", Width, Height, out var popup);
        // Solid, so the menu's big title does not show through the grid.
        panel.color = Palette.Panel.WithAlpha(1f);
        var window = panel.gameObject;
        RecordsScreen? screen = null;
        Widgets.Label(window, "Title", new Rect(0, 18, Width, 48), "RECORDS", 36, bold: true);
        ui.Button(window, "CloseButton", new Rect(Width - 68, 16, 52, 52), "", () => screen!.Close(), Palette.Card, Icon.Close);

        const float statWidth = 370f, statGap = 16f;
        float statLeft = (Width - (3 * statWidth + 2 * statGap)) / 2;
        Text Stat(int i, string name, string caption, Icon icon) =>
            StatCard(window, name, new Rect(statLeft + i * (statWidth + statGap), 80, statWidth, 76), caption, icon);
        var highest = Stat(0, "HighestLevel", "HIGHEST LEVEL", Icon.Flag);
        var vehicles = Stat(1, "VehiclesUnlocked", "CARS UNLOCKED", Icon.Car);
        var stars = Stat(2, "TotalStars", "TOTAL STARS", Icon.Star);

        var cells = new RecordsScreen.LevelCell[LevelCatalog.LastLevel];
        float gridLeft = (Width - (5 * CellWidth + 4 * GapX)) / 2;
        for (int n = 0; n < LevelCatalog.LastCareerLevel; n++)
            cells[n] = Cell(window, ui, () => screen!, n + 1, new Rect(gridLeft + n % 5 * (CellWidth + GapX), 176 + n / 5 * (CellHeight + GapY), CellWidth, CellHeight));
        // Free roam and the challenges, one row under the career grid, centred.
        const int extras = LevelCatalog.LastLevel - LevelCatalog.LastCareerLevel;
        float extrasLeft = (Width - (extras * CellWidth + (extras - 1) * GapX)) / 2;
        float extrasTop = 176 + 4 * (CellHeight + GapY) + 14;
        for (int i = 0; i < extras; i++)
        {
            int level = LevelCatalog.FreeRoamLevel + i;
            cells[level - 1] = Cell(window, ui, () => screen!, level, new Rect(extrasLeft + i * (CellWidth + GapX), extrasTop, CellWidth, CellHeight));
        }

        screen = popup.gameObject.AddComponent<RecordsScreen>(r =>
        {
            r.popup = popup;
            r.highestLevel = highest;
            r.vehiclesUnlocked = vehicles;
            r.totalStars = stars;
            r.cells = cells;
        });
        popup.gameObject.SetActive(false);
        return screen;
    }

    /// <summary>A score card: the icon on a disc, the caption and the value beside it.</summary>
    static Text StatCard(GameObject window, string name, Rect rect, string caption, Icon icon)
    {
        var card = Widgets.Box(window, name, rect, Palette.Card, Palette.ButtonRadius, Palette.CardBottom).gameObject;
        Widgets.Box(card, "IconDisc", new Rect(14, 10, 56, 56), Palette.Track, 28f);
        Widgets.Glyph(card, "Icon", new Rect(26, 22, 32, 32), icon, Palette.Gold);
        Widgets.Label(card, "Caption", new Rect(84, 10, rect.width - 98, 24), caption, 16, Palette.Muted, TextAnchor.MiddleLeft, true);
        return Widgets.Label(card, "Value", new Rect(84, 32, rect.width - 98, 36), "", 30, align: TextAnchor.MiddleLeft, bold: true);
    }

    /// <summary>One level's card: pressing it starts the level where it is open (a locked card cannot be pressed).</summary>
    static RecordsScreen.LevelCell Cell(GameObject window, MenuWidgets ui, Func<RecordsScreen> screen, int level, Rect rect)
    {
        var button = ui.Pressable(window, "Level" + level.ToString(System.Globalization.CultureInfo.InvariantCulture), rect, () => screen().OpenLevel(level), Palette.Card);
        var card = button.gameObject;
        var cell = new RecordsScreen.LevelCell
        {
            button = button,
            title = Widgets.Label(card, "Title", new Rect(14, 8, rect.width - 96, 28), "", 17, Palette.Muted, TextAnchor.MiddleLeft, true),
            best = Widgets.Label(card, "Best", new Rect(14, 38, rect.width - 28, 30), "", 19, align: TextAnchor.MiddleLeft, bold: true),
            stars = new Image[3],
        };
        // The stars sit beside the title; a level not open yet shows its padlock there instead.
        const float star = 20f;
        for (int s = 0; s < 3; s++)
            cell.stars[s] = Widgets.Glyph(card, "Star" + (s + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                new Rect(rect.width - 14 - (3 - s) * (star + 2), 12, star, star), Icon.Star, Palette.UnlitStar);
        cell.lockIcon = Widgets.Glyph(card, "Lock", new Rect(rect.width - 36, 10, 22, 24), Icon.Lock, Palette.Muted).gameObject;
        return cell;
    }
}
