/*
 * Builds the records popup in one pass and wires it to a RecordsScreen component, which receives
 * the texts, buttons and cells created here. Build lays out the score cards, level cells and tabs,
 * has World create the table view, and only then adds the component and fills its fields. Press
 * handlers are made before that component exists, so they reach it through a captured variable or
 * a Func that is read at the press. The popup and its world view both start inactive.
 */
namespace Zelvaro.Game;

/// <summary>
/// The records screen: a popup with the three reported scores on cards across the top, the twenty
/// career levels in a grid of five columns, and free roam with the three challenges in a row below;
/// in the WORLD view the grid gives way to one level's world table (a row each for rank, name, time
/// and car, the player's own rank beneath) with the player's own record and RACE THIS GHOST beside it.
/// </summary>
public static class RecordsLayout
{
    /// <summary>
    /// Rectangles below are measured from the window's top left corner, so content has to stay
    /// within 1200 by 640.
    /// </summary>
    const float Width = 1200f, Height = 640f;
    const float CellWidth = 220f, CellHeight = 76f, GapX = 12f, GapY = 10f;

    public static RecordsScreen Build(GameObject canvas, MenuWidgets ui)
    {
        var panel = Widgets.Popup(canvas, "RecordsScreen", Width, Height, out var popup);
        // Solid, so the menu's big title does not show through the grid.
        panel.color = Palette.Panel.WithAlpha(1f);
        var window = panel.gameObject;
        // Assigned only near the end of Build, but the lambdas capture the variable and not its
        // present null. They are therefore valid as long as no button is pressed before Build
        // returns.
        RecordsScreen? screen = null;
        Widgets.Label(window, "Title", new Rect(0, 18, Width, 48), "RECORDS", 36, bold: true);
        ui.Button(window, "CloseButton", new Rect(Width - 68, 16, 52, 52), "", () => screen!.Close(), Palette.Card, Icon.Close);

        const float statWidth = 370f, statGap = 16f;
        // Centres the three cards: they take 3 * 370 + 2 * 16 = 1142, which leaves 29 on either
        // side and puts them at 29, 415 and 801.
        float statLeft = (Width - (3 * statWidth + 2 * statGap)) / 2;
        // Filled by Stat through its out argument, so the order follows the card index: level,
        // cars, stars.
        var worldRanks = new Text[3];
        Text Stat(int i, string name, string caption, Icon icon) =>
            StatCard(window, name, new Rect(statLeft + i * (statWidth + statGap), 80, statWidth, 76), caption, icon, out worldRanks[i]);
        var highest = Stat(0, "HighestLevel", "HIGHEST LEVEL", Icon.Flag);
        var vehicles = Stat(1, "VehiclesUnlocked", "CARS UNLOCKED", Icon.Car);
        var stars = Stat(2, "TotalStars", "TOTAL STARS", Icon.Star);

        // Indexed by level number minus one, career and extra levels alike; level 1 is in
        // cells[0].
        var cells = new RecordsScreen.LevelCell[LevelCatalog.LastLevel];
        // Five columns take 1148 of 1200, so the grid starts at 26. In the loop n % 5 gives the
        // column and n / 5 the row: n = 7 is level 8, in column 2 and row 1, at x 490 and y 262.
        float gridLeft = (Width - (5 * CellWidth + 4 * GapX)) / 2;
        for (int n = 0; n < LevelCatalog.LastCareerLevel; n++)
            cells[n] = Cell(window, ui, () => screen!, n + 1, new Rect(gridLeft + n % 5 * (CellWidth + GapX), 176 + n / 5 * (CellHeight + GapY), CellWidth, CellHeight));
        // Free roam and the challenges, one row under the career grid, centred.
        const int extras = LevelCatalog.LastLevel - LevelCatalog.LastCareerLevel;
        float extrasLeft = (Width - (extras * CellWidth + (extras - 1) * GapX)) / 2;
        // The 4 is the number of career rows, written out and not derived, so it must change along
        // with the career's level count. It gives 176 + 344 + 14 = 534, and the row ends at 610,
        // inside the window.
        float extrasTop = 176 + 4 * (CellHeight + GapY) + 14;
        for (int i = 0; i < extras; i++)
        {
            int level = LevelCatalog.FreeRoamLevel + i;
            // Filling the array without gaps or overruns relies on FreeRoamLevel coming directly
            // after the last career level.
            cells[level - 1] = Cell(window, ui, () => screen!, level, new Rect(extrasLeft + i * (CellWidth + GapX), extrasTop, CellWidth, CellHeight));
        }

        var mineTab = ui.Button(window, "MineTab", new Rect(24, 16, 200, 52), "MY RECORDS", () => screen!.ShowMine(), Palette.Accent, fontSize: 20);
        var worldTab = ui.Button(window, "WorldTab", new Rect(236, 16, 160, 52), "WORLD", () => screen!.ShowWorld(), Palette.Card, Icon.Trophy, 20);
        // Built after the cells and covering the same area, so the two are meant to be shown in
        // turn, not together.
        var world = World(window, ui, () => screen!);

        // From here on the captured variable is set and the handlers above can reach the screen.
        screen = popup.gameObject.AddComponent<RecordsScreen>(r =>
        {
            r.popup = popup;
            r.worldRanks = worldRanks;
            r.mineTab = mineTab;
            r.worldTab = worldTab;
            r.worldView = world.View;
            r.worldLevel = world.Level;
            r.worldStatus = world.Status;
            r.worldRows = world.Rows;
            r.ownLine = world.Own;
            r.localTitle = world.LocalTitle;
            r.localBest = world.LocalBest;
            r.raceGhost = world.Race;
            r.raceGhostNote = world.RaceNote;
            r.highestLevel = highest;
            r.vehiclesUnlocked = vehicles;
            r.totalStars = stars;
            r.cells = cells;
        });
        popup.gameObject.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Carries the world view's pieces from World back to Build, which copies them into the
    /// RecordsScreen.
    /// </summary>
    sealed record WorldParts(GameObject View, Text Level, Text Status, RecordsScreen.WorldRowView[] Rows, Text Own, Text LocalTitle, Text LocalBest, Button Race, Text RaceNote);

    /// <summary>The world view: the level picker and its table on the left, the player's own record and the ghost button on the right.</summary>
    static WorldParts World(GameObject window, MenuWidgets ui, Func<RecordsScreen> screen)
    {
        const float top = 172f, tableWidth = 720f, rowHeight = 32f, rowGap = 2f, left = 24f;
        // The group has the window's origin and size, so its children use the same coordinates as
        // the window's, and one SetActive switches the whole view.
        var view = Widgets.Group(window, "World", new Rect(0, 0, Width, Height));
        ui.Button(view, "PreviousLevel", new Rect(left, top, 52, 46), "", () => screen().PreviousLevel(), Palette.Card, Icon.ArrowLeft);
        var level = Widgets.Label(view, "Level", new Rect(left + 60, top, tableWidth - 120, 46), "LEVEL 1", 26, bold: true);
        ui.Button(view, "NextLevel", new Rect(left + tableWidth - 52, top, 52, 46), "", () => screen().NextLevel(), Palette.Card, Icon.ArrowRight);

        // The headings are children of the view and add left themselves, while the row texts sit
        // inside a row that already starts at left; 12, 84, 390 and 540 must match in both places
        // for the columns to line up.
        float headTop = top + 50;
        Widgets.Label(view, "RankHead", new Rect(left + 12, headTop, 60, 24), "RANK", 15, Palette.Muted, TextAnchor.MiddleLeft, true);
        Widgets.Label(view, "NameHead", new Rect(left + 84, headTop, 300, 24), "NAME", 15, Palette.Muted, TextAnchor.MiddleLeft, true);
        Widgets.Label(view, "TimeHead", new Rect(left + 390, headTop, 140, 24), "TIME", 15, Palette.Muted, TextAnchor.MiddleLeft, true);
        Widgets.Label(view, "CarHead", new Rect(left + 540, headTop, 170, 24), "CAR", 15, Palette.Muted, TextAnchor.MiddleLeft, true);
        var rows = new RecordsScreen.WorldRowView[10];
        for (int i = 0; i < rows.Length; i++)
        {
            // The handler needs its own copy, because a for loop has a single i; captured
            // directly, it would be 10 for each row by the time of a press.
            int row = i;
            // Rows step by 34 from y 248, so the tenth ends at 586 and the player's own line at
            // 592 fits beneath it, ending at 622. More rows would need a smaller step, and the 10
            // in the own line's position changed too.
            var rect = new Rect(left, headTop + 26 + i * (rowHeight + rowGap), tableWidth, rowHeight);
            var button = ui.Pressable(view, "Row" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), rect, () => screen().Pick(row), Palette.Card);
            var face = button.gameObject;
            rows[i] = new RecordsScreen.WorldRowView
            {
                button = button,
                rank = Widgets.Label(face, "Rank", new Rect(12, 0, 60, rowHeight), "", 18, Palette.Muted, TextAnchor.MiddleLeft, true),
                name = Widgets.Label(face, "Name", new Rect(84, 0, 300, rowHeight), "", 18, align: TextAnchor.MiddleLeft, bold: true),
                time = Widgets.Label(face, "Time", new Rect(390, 0, 140, rowHeight), "", 18, align: TextAnchor.MiddleLeft, bold: true),
                car = Widgets.Label(face, "Car", new Rect(540, 0, 170, rowHeight), "", 16, Palette.Muted, TextAnchor.MiddleLeft),
            };
        }
        // Lies over the upper rows at y 262 to 382 and is created after them, so a message and
        // filled rows would overlap.
        var status = Widgets.Label(view, "Status", new Rect(left, headTop + 40, tableWidth, 120), "", 20, Palette.Muted);
        var own = Widgets.Label(view, "Own", new Rect(left + 12, headTop + 26 + 10 * (rowHeight + rowGap) + 4, tableWidth - 24, 30), "", 19, Palette.Gold, TextAnchor.MiddleLeft, true);

        // The right column takes what the table leaves: it starts at 772 and is 1200 - 772 - 24 =
        // 404 wide.
        float sideLeft = left + tableWidth + 28, sideWidth = Width - sideLeft - 24;
        var card = Widgets.Box(view, "Local", new Rect(sideLeft, top, sideWidth, 120), Palette.Card, Palette.ButtonRadius, Palette.CardBottom).gameObject;
        var localTitle = Widgets.Label(card, "Title", new Rect(18, 14, sideWidth - 36, 26), "", 16, Palette.Muted, TextAnchor.MiddleLeft, true);
        var localBest = Widgets.Label(card, "Best", new Rect(18, 48, sideWidth - 36, 50), "", 28, align: TextAnchor.MiddleLeft, bold: true);
        var race = ui.Button(view, "RaceGhost", new Rect(sideLeft, top + 140, sideWidth, 64), "RACE THIS GHOST", () => screen().RaceGhost(), Palette.Accent, Icon.Flag, 22);
        var note = Widgets.Label(view, "RaceNote", new Rect(sideLeft, top + 212, sideWidth, 60), "", 16, Palette.Muted);
        view.SetActive(false);
        return new WorldParts(view, level, status, rows, own, localTitle, localBest, race, note);
    }

    /// <summary>A score card: the icon on a disc, the caption and the value beside it, and the world rank at the right in the WORLD view.</summary>
    static Text StatCard(GameObject window, string name, Rect rect, string caption, Icon icon, out Text worldRank)
    {
        var card = Widgets.Box(window, name, rect, Palette.Card, Palette.ButtonRadius, Palette.CardBottom).gameObject;
        Widgets.Box(card, "IconDisc", new Rect(14, 10, 56, 56), Palette.Track, 28f);
        Widgets.Glyph(card, "Icon", new Rect(26, 22, 32, 32), icon, Palette.Gold);
        Widgets.Label(card, "Caption", new Rect(84, 10, rect.width - 98, 24), caption, 16, Palette.Muted, TextAnchor.MiddleLeft, true);
        // Shares its line with the value, which is aligned left while the rank is aligned right.
        // Their rectangles overlap from x 200 to 356 on a 370-wide card, so a long value would run
        // into the rank.
        worldRank = Widgets.Label(card, "WorldRank", new Rect(rect.width - 170, 32, 156, 36), "", 18, Palette.Gold, TextAnchor.MiddleRight, true);
        return Widgets.Label(card, "Value", new Rect(84, 32, rect.width - 98, 36), "", 30, align: TextAnchor.MiddleLeft, bold: true);
    }

    /// <summary>One level's card: pressing it starts the level where it is open (a locked card cannot be pressed).</summary>
    static RecordsScreen.LevelCell Cell(GameObject window, MenuWidgets ui, Func<RecordsScreen> screen, int level, Rect rect)
    {
        // Level is a parameter, so each cell's handler keeps its own number even though Build
        // calls this from a loop.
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
        // Placed from the right edge: on a 220-wide card the stars start at 140, 162 and 184, just
        // past the title, which ends at 138. They begin unlit.
        for (int s = 0; s < 3; s++)
            cell.stars[s] = Widgets.Glyph(card, "Star" + (s + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                new Rect(rect.width - 14 - (3 - s) * (star + 2), 12, star, star), Icon.Star, Palette.UnlitStar);
        // Occupies the third star's place, so stars and padlock should not be visible together; it
        // is kept as a GameObject so it can be switched on and off.
        cell.lockIcon = Widgets.Glyph(card, "Lock", new Rect(rect.width - 36, 10, 22, 24), Icon.Lock, Palette.Muted).gameObject;
        return cell;
    }
}
