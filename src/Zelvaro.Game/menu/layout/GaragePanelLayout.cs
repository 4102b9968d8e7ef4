namespace Zelvaro.Game;

/// <summary>
/// The garage panel over the 3D stand: the vehicle's name, browsing arrows, the lock overlay, the
/// power bars, the price with the balance, the watch-video button and the colour panel.
/// </summary>
public static class GaragePanelLayout
{
    public static GameObject Build(GameObject canvas, MainMenu menu, MenuWidgets ui, Action watchVideo)
    {
        var gui = menu.menuGUI;
        // No backdrop: the stand shows through, and drags reach the orbit.
        var panel = Widgets.Node(canvas, "SelectVehicle");
        Widgets.Label(panel, "Header", new Rect(0, 26, 1280, 44), "GARAGE", 34, Palette.Muted, bold: true);
        var name = Widgets.Label(panel, "VehicleName", new Rect(0, 76, 1280, 60), "", 48, bold: true);
        name.shadow = true;
        // The counter sits on its own pill, so the studio behind it never shows through its thin type.
        Widgets.Box(panel, "VehicleNumberBacking", new Rect(580, 134, 120, 30), Palette.Panel, 15f);
        var position = Widgets.Label(panel, "VehicleNumber", new Rect(580, 134, 120, 30), "", 20, Palette.Muted, bold: true);
        panel.AddComponent<GarageCaption>(c => { c.vehicleName = name; c.position = position; });

        ui.Button(panel, "PreviousVehicleButton", new Rect(36, 286, 88, 120), "", menu.PreviousVehicle, Palette.Panel, Icon.ArrowLeft);
        ui.Button(panel, "NextVehicleButton", new Rect(1156, 286, 88, 120), "", menu.NextVehicle, Palette.Panel, Icon.ArrowRight);

        // Under the counter rather than over the car, so a locked car can still be looked at.
        var vehicleLock = Widgets.Node(panel, "VehicleLock");
        var pill = Widgets.Box(vehicleLock, "Pill", new Rect(566, 174, 148, 40), Palette.Danger, 20f);
        pill.gradientBottom = Palette.Darker(Palette.Danger);
        Widgets.Glyph(pill.gameObject, "LockIcon", new Rect(16, 8, 22, 24), Icon.Lock, Palette.Ink);
        Widgets.Label(pill.gameObject, "LockText", new Rect(42, 0, 96, 40), "LOCKED", 20, Palette.Ink, bold: true);
        vehicleLock.SetActive(false);
        menu.VehicleLock = vehicleLock;

        BuildPerformanceCard(panel, gui);
        BuildPriceRow(panel, menu, ui, watchVideo);
        BuildColourCard(panel, menu, ui);

        panel.SetActive(false);
        return panel;
    }

    static void BuildPerformanceCard(GameObject panel, MenuGUI gui)
    {
        var card = Widgets.Box(panel, "PerformanceCard", new Rect(36, 446, 380, 180), Palette.Panel, Palette.Radius).gameObject;
        Widgets.Label(card, "Title", new Rect(20, 12, 340, 30), "PERFORMANCE", 20, Palette.Muted, TextAnchor.MiddleLeft, true);
        Slider Row(string caption, float y, float max)
        {
            Widgets.Label(card, caption + "Label", new Rect(20, y, 120, 30), caption, 20, align: TextAnchor.MiddleLeft, bold: true);
            return Widgets.Bar(card, caption + "Bar", new Rect(140, y + 8, 220, 14), Palette.Accent, 0f, max, 0f, Palette.Track, dimmed: true);
        }
        // Speed runs to 300 km/h, braking to 2000 and nitro to 100, each shown divided by 100.
        gui.VehicleSpeed = Row("SPEED", 54, 3f);
        gui.VehicleBraking = Row("BRAKING", 94, 20f);
        gui.VehicleNitro = Row("NITRO", 134, 1f);
    }

    static void BuildPriceRow(GameObject panel, MainMenu menu, MenuWidgets ui, Action watchVideo)
    {
        var gui = menu.menuGUI;
        var row = Widgets.Box(panel, "PriceCard", new Rect(440, 540, 400, 78), Palette.Panel, Palette.Radius).gameObject;
        Widgets.Glyph(row, "CoinIcon", new Rect(20, 14, 48, 48), Icon.Coin, Palette.Gold);
        gui.VehiclePrice = Widgets.Label(row, "VehiclePrice", new Rect(78, 6, 200, 44), "", 30, bold: true, align: TextAnchor.MiddleLeft);
        Widgets.Label(row, "BalanceCaption", new Rect(78, 46, 120, 24), "BALANCE", 16, Palette.Muted, TextAnchor.MiddleLeft, true);
        var balance = Widgets.Label(row, "Balance", new Rect(168, 46, 140, 24), "0", 16, Palette.Gold, TextAnchor.MiddleLeft, true);
        gui.GameScoreText = [.. gui.GameScoreText, balance];

        var watch = ui.Button(panel, "WatchVideoToUnlockButton", new Rect(380, 632, 520, 64), "", watchVideo, Palette.Card, fontSize: 20);
        var label = watch.Label!;
        label.rect = new Rect(64, 0, 448, 64);
        var videoIcon = Widgets.Glyph(watch.gameObject, "VideoIcon", new Rect(16, 12, 40, 40), Icon.Video, Palette.Accent);
        VideoButtonStatus.AddTo(watch, RewardedVideoWatch.ForVehicleUnlock(), videoIcon);
        watch.gameObject.SetActive(false);
        gui.WatchVideoToUnlockButton = watch.gameObject;
    }

    /// <summary>
    /// The colour panel: a wheels tab and a smoke tab each show their swatch (tapping a swatch
    /// records its colour and opens the palette for that part), a random-colour button, and a done
    /// button that stops the show.
    /// </summary>
    static void BuildColourCard(GameObject panel, MainMenu menu, MenuWidgets ui)
    {
        var card = Widgets.Box(panel, "CustomizeCard", new Rect(864, 446, 380, 168), Palette.Panel, Palette.Radius).gameObject;
        Widgets.Label(card, "Title", new Rect(20, 10, 340, 30), "CUSTOMIZE", 20, Palette.Muted, TextAnchor.MiddleLeft, true);
        var palette = BuildPalette(panel, menu, ui);

        // A button that shows the part's colour on a disc, with a caret saying it opens the colours:
        // a plain box of the colour read as blank when the colour is white.
        Image Swatch(string name, bool smoke)
        {
            Image? disc = null;
            var button = ui.Button(card, name, new Rect(268, 46, 92, 48), "", () =>
            {
                menu.ActiveCurrentColor(disc!);
                palette.OpenFor(smoke);
            }, Palette.Track);
            disc = Widgets.Box(button.gameObject, "Colour", new Rect(10, 8, 32, 32), Palette.Untinted, 16f);
            disc.outlineColor = Palette.Ink.WithAlpha(0.7f);
            disc.outlineWidth = 2f;
            Widgets.Glyph(button.gameObject, "Caret", new Rect(54, 12, 24, 24), Icon.ArrowRight, Palette.Ink);
            button.gameObject.AddComponent<ColourSwatchView>(v => { v.swatch = disc; v.showsSmoke = smoke; });
            return button.GetComponent<Image>()!;
        }
        var wheelSwatch = Swatch("WheelSwatch", smoke: false);
        var smokeSwatch = Swatch("SmokeSwatch", smoke: true);
        smokeSwatch.gameObject.SetActive(false);

        ui.Button(card, "WheelsTab", new Rect(20, 46, 114, 48), "WHEELS", () =>
        {
            smokeSwatch.gameObject.SetActive(false);
            menu.ActiveWheelColor(wheelSwatch);
        }, Palette.Card, fontSize: 20);
        ui.Button(card, "SmokeTab", new Rect(142, 46, 114, 48), "SMOKE", () =>
        {
            wheelSwatch.gameObject.SetActive(false);
            menu.ActiveSmokeColor(smokeSwatch);
        }, Palette.Card, fontSize: 20);
        ui.Button(card, "RandomColorButton", new Rect(20, 104, 220, 50), "RANDOM", menu.RandomColor, Palette.Accent, Icon.Restart, 22);
        ui.Button(card, "DoneButton", new Rect(250, 104, 110, 50), "DONE", menu.OutCustomizeVehicle, Palette.Card, fontSize: 22);
    }

    /// <summary>
    /// The palette a swatch opens, above the colour panel and inside the next-car arrow, so it covers
    /// no control: a title, twelve colour chips and a close button, over a clear layer that closes it
    /// when the player taps anywhere else.
    /// </summary>
    static ColourPalette BuildPalette(GameObject panel, MainMenu menu, MenuWidgets ui)
    {
        var root = Widgets.Node(panel, "ColourPalette");
        ColourPalette? palette = null;
        ui.Pressable(root, "Outside", Widgets.FullScreenRect, () => palette!.Close(), Palette.Clear);
        const float chip = 46f, gap = 12f, pad = 20f;
        const float width = 6 * chip + 5 * gap + 2 * pad;
        const float right = 1156f - 12f; // the next-car arrow's left edge, less a gap
        var card = Widgets.Panel(root, "Card", new Rect(right - width, 446 - 10 - 184, width, 184), Palette.Panel.WithAlpha(1f));
        card.outlineColor = Palette.Track;
        var go = card.gameObject;
        var title = Widgets.Label(go, "Title", new Rect(pad, 10, width - 2 * pad - 48, 34), "", 20, Palette.Muted, TextAnchor.MiddleLeft, true);
        ui.Button(go, "CloseButton", new Rect(width - pad - 40, 10, 40, 40), "", () => palette!.Close(), Palette.Card, Icon.Close);
        var chips = new Image[ColourPalette.Colours.Length];
        for (int i = 0; i < chips.Length; i++)
        {
            int index = i;
            var rect = new Rect(pad + i % 6 * (chip + gap), 60 + i / 6 * (chip + gap), chip, chip);
            var button = ui.Pressable(go, "Colour" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), rect, () => palette!.Choose(index), ColourPalette.Colours[i]);
            var face = button.GetComponent<Image>()!;
            face.gradientBottom = null;
            face.cornerRadius = chip / 2f;
            face.outlineColor = Palette.Ink.WithAlpha(0.35f);
            chips[i] = face;
        }
        palette = root.AddComponent<ColourPalette>(p =>
        {
            p.menu = menu;
            p.title = title;
            p.chips = chips;
        });
        root.SetActive(false);
        return palette;
    }
}
