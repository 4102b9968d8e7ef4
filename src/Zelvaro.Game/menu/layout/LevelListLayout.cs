/*
 * Builds the two level-picking screens and wires each card to the menu. Career and Challenges both
 * start from ListPanel, then walk their range of catalog entries and call Card, which creates the
 * button and stores its stars, best-time label, highlight frame and lock in the matching
 * LevelSetting. Those entries are the shared state through which the widgets can be reached later,
 * so menu.levelSetting must already hold an object at each catalog index. Both panels are returned
 * inactive.
 */
using System.Globalization;

namespace Zelvaro.Game;

/// <summary>
/// The career list (a grid of twenty level cards) and the challenge list (three large cards). Each
/// card is the level's button; its children are the lock image, the highlight frame, three stars
/// and the best-time label. Locked cards start non-interactive: the level setup only switches
/// playable ones on.
/// </summary>
public static class LevelListLayout
{
    public static GameObject Career(GameObject canvas, MainMenu menu, MenuWidgets ui)
    {
        var panel = ListPanel(canvas, "SelectLevel", "CAREER", "Finish a level to open the next one");
        const float w = 200f, h = 112f, gapX = 20f, gapY = 16f, top = 132f;
        // Centres five columns: (1280 - (5 * 200 + 4 * 20)) / 2 = 100.
        const float left = (1280f - (5 * w + 4 * gapX)) / 2;
        for (int n = LevelCatalog.FirstCareerEntry; n <= LevelCatalog.LastCareerEntry; n++)
        {
            // The for loop has a single n that its closures would share, so without this copy a
            // press on any card would pass the value after the last entry.
            var entry = n;
            var level = Digits(LevelCatalog.LevelOf(n));
            // Column and row come from n itself, not from its distance to the first entry, so the
            // grid begins top left only while career entries start at 0. Entry 7 gives column 2,
            // row 1: x = 100 + 2 * 220 = 540, y = 132 + 128 = 260.
            var rect = new Rect(left + n % 5 * (w + gapX), top + n / 5 * (h + gapY), w, h);
            Card(panel, ui, menu.levelSetting[n], "Level" + level, rect, "LEVEL " + level, 24, () => menu.SelectedMissionIndex(entry));
        }
        menu.ChoosedMissionText = Hidden(Widgets.Label(panel, "ChoosedMissionText", new Rect(0, 0, 10, 10), "-1", 10));
        panel.SetActive(false);
        return panel;
    }

    public static GameObject Challenges(GameObject canvas, MainMenu menu, MenuWidgets ui)
    {
        var panel = ListPanel(canvas, "SelectChallengeLevel", "CHALLENGES", "Beat a challenge to open the next one");
        const float w = 340f, h = 300f, gap = 50f, top = 190f;
        const float left = (1280f - (3 * w + 2 * gap)) / 2;
        for (int n = LevelCatalog.FirstChallengeEntry; n <= LevelCatalog.LastChallengeEntry; n++)
        {
            var entry = n;
            // Rebased to zero for layout and numbering only; the setting lookup and the click
            // still use the catalog entry. The third card has place 2, so x = 80 + 2 * 390 = 860
            // and its title is CHALLENGE 3.
            int place = n - LevelCatalog.FirstChallengeEntry;
            var number = Digits(place + 1);
            var rect = new Rect(left + place * (w + gap), top, w, h);
            // Card has to run first, since it assigns the lockImage that is reordered below.
            var card = Card(panel, ui, menu.levelSetting[n], "Challenge" + number, rect, "CHALLENGE " + number, 32, () => menu.SelectedChallengeIndex(entry));
            Widgets.Glyph(card, "Trophy", new Rect((w - 84f) / 2, 70, 84, 84), Icon.Trophy, Palette.Accent);
            // The trophy belongs under the lock shade, so the shade stays the top child.
            menu.levelSetting[n].lockImage!.transform.SetAsLastSibling();
        }
        menu.ChoosedChallengeText = Hidden(Widgets.Label(panel, "ChoosedChallengeText", new Rect(0, 0, 10, 10), "-1", 10));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>Three star glyphs in a row; each glyph's state image is what the level lists light.</summary>
    public static StarClass Stars(GameObject parent, Rect row)
    {
        var size = row.height;
        // Stars are square, as tall as the row, and the leftover width is split into two gaps: a
        // 96 by 28 row gives (96 - 84) / 2 = 6. A row narrower than three times its height makes
        // the gap negative and the stars overlap.
        var gap = (row.width - 3 * size) / 2;
        Image Star(int i)
        {
            var holder = Widgets.Box(parent, "Star" + Digits(i + 1), new Rect(row.x + i * (size + gap), row.y, size, size), Palette.UnlitStar);
            // Only the holder's image is switched off, not its object, so the glyph inside stays
            // active while the holder serves as the state that StarGlyphView is given.
            holder.enabled = false;
            var glyph = Widgets.Glyph(holder.gameObject, "Glyph", new Rect(0, 0, size, size), Icon.Star, Palette.UnlitStar);
            holder.gameObject.AddComponent<StarGlyphView>(v => { v.star = holder; v.glyph = glyph; });
            return holder;
        }
        return new StarClass { Star1 = Star(0), Star2 = Star(1), Star3 = Star(2) };
    }

    static GameObject ListPanel(GameObject canvas, string name, string title, string hint)
    {
        var panel = Widgets.Panel(canvas, name, new Rect(0, 0, 1280, 720), Palette.Backdrop, 0f, Palette.BackdropBottom).gameObject;
        Widgets.Label(panel, "Header", new Rect(0, 26, 1280, 44), title, 34, bold: true);
        Widgets.Label(panel, "Hint", new Rect(0, 76, 1280, 30), hint, 20, Palette.Muted);
        return panel;
    }

    /// <summary>One level card: the button with its title, stars, best time, highlight frame and lock (the last child, on top).</summary>
    static GameObject Card(GameObject panel, MenuWidgets ui, LevelSetting entry, string name, Rect rect, string title, int titleSize, Action pick)
    {
        var button = ui.Pressable(panel, name, rect, pick);
        button.interactable = false;
        var go = button.gameObject;
        // The card's height alone picks the layout: career cards are 112 high and challenge cards
        // 300. Resizing either across 200 switches its title, stars, time and lock to the other
        // arrangement.
        bool large = rect.height > 200f;
        // Reaches 6 units past the card on each side. Career cards are 20 apart across and 16
        // down, so neighbouring frames still clear each other by 8 and 4.
        var border = Widgets.Box(go, "HighlightBorder", new Rect(-6, -6, rect.width + 12, rect.height + 12), Palette.Accent.WithAlpha(0.08f), Palette.ButtonRadius + 5f);
        border.outlineColor = Palette.Accent;
        border.outlineWidth = 4f;
        border.gameObject.SetActive(false);
        entry.HighlightBorder = border.gameObject;

        if (large)
        {
            Widgets.Label(go, "Title", new Rect(0, 18, rect.width, 44), title, titleSize, bold: true);
            entry.stars = Stars(go, new Rect((rect.width - 150f) / 2, 176, 150, 42));
            entry.bestTime = Widgets.Label(go, "BestTime", new Rect(0, 234, rect.width, 34), "NOT RACED", 20, Palette.Muted, bold: true);
        }
        else
        {
            Widgets.Label(go, "Title", new Rect(16, 8, rect.width - 32, 34), title, titleSize, align: TextAnchor.MiddleLeft, bold: true);
            entry.stars = Stars(go, new Rect(16, 46, 96, 28));
            entry.bestTime = Widgets.Label(go, "BestTime", new Rect(16, 80, rect.width - 32, 24), "NOT RACED", 16, Palette.Muted, TextAnchor.MiddleLeft, true);
        }

        var shade = Widgets.Box(go, "Lock", new Rect(0, 0, rect.width, rect.height), Palette.LockShade, Palette.ButtonRadius);
        if (large)
        {
            // A solid disc, so the trophy under it does not peek out round the padlock.
            var disc = Widgets.Box(shade.gameObject, "LockDisc", new Rect((rect.width - 112f) / 2, 58f, 112f, 112f), Palette.LockDisc, 56f);
            disc.outlineColor = Palette.Track;
            // Placed relative to the disc, not the card: 26 + 60 + 26 fills the disc's width of
            // 112.
            Widgets.Glyph(disc.gameObject, "LockIcon", new Rect(26f, 20f, 60f, 68f), Icon.Lock, Palette.Ink);
        }
        else
        {
            Widgets.Glyph(shade.gameObject, "LockIcon", new Rect(rect.width - 62f, (rect.height - 46f) / 2, 46f, 46f), Icon.Lock, Palette.Ink);
        }
        // The padlock is a child of the shade, so toggling this one object shows or hides the
        // whole lock.
        entry.lockImage = shade.gameObject;
        return go;
    }

    /// <summary>
    /// Makes the label invisible through its colour, leaving the object active and its text usable
    /// as a value holder.
    /// </summary>
    static Text Hidden(Text label)
    {
        label.color = Palette.Clear;
        return label;
    }

    /// <summary>
    /// Invariant formatting keeps object names such as Challenge1 independent of the player's
    /// locale.
    /// </summary>
    static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);
}
