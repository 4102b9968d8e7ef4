namespace Zelvaro.Game;

/// <summary>The menu's overlays: the welcome popup, the developer panel, the fade and the loading screen.</summary>
public static class OverlayLayout
{
    /// <summary>The first-start greeting; claiming closes it, so the bonus is paid once.</summary>
    public static GameObject WelcomePopup(MainMenu menu, MenuWidgets ui)
    {
        var popup = Widgets.Canvas("WelcomeBonusPopup", 20);
        // Wide and dark enough to hide the big title behind it, which would otherwise peek out at its edges.
        Widgets.Panel(popup, "Dim", new Rect(0, 0, 1280, 720), Palette.Dim.WithAlpha(0.78f), 0f);
        const float w = 600f;
        var box = Widgets.Panel(popup, "Window", new Rect((1280f - w) / 2, 130, w, 440), Palette.Panel.WithAlpha(1f), Palette.Radius + 6f).gameObject;
        Widgets.Label(box, "Title", new Rect(0, 44, w, 50), "WELCOME, DRIFTER!", 36, bold: true);
        Widgets.Box(box, "CoinDisc", new Rect((w - 120f) / 2, 112, 120, 120), Palette.Track, 60f);
        Widgets.Glyph(box, "Coin", new Rect((w - 88f) / 2, 128, 88, 88), Icon.Coin, Palette.Gold);
        Widgets.Label(box, "Amount", new Rect(0, 242, w, 48), "500 COINS", 38, Palette.Gold, bold: true);
        Widgets.Label(box, "Detail", new Rect(40, 292, w - 80, 40), "A welcome gift to start your garage.", 21, Palette.Muted);
        var claim = ui.Button(box, "ClaimButton", new Rect((w - 240f) / 2, 350, 240, 66), "CLAIM", () =>
        {
            menu.WelcomeBonus();
            popup.SetActive(false);
        }, Palette.Accent, Icon.Check, 28);
        var close = ui.Button(box, "CloseButton", new Rect(w - 66, 16, 50, 50), "", () => popup.SetActive(false), Palette.Card, Icon.Close);
        box.AddComponent<KeyboardNavigator>(n =>
        {
            n.initialFocus = claim;
            n.onBack = () => close.Press();
        });
        popup.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Shortcuts for testing the game; hidden unless the "devPanel" setting is on. The desktop's --dev
    /// flag sets "developerMode", which counts the same.
    /// </summary>
    public static GameObject DeveloperPanel(MainMenu menu, MenuWidgets ui)
    {
        var canvas = Widgets.Canvas("DeveloperPanel", 30);
        var box = Widgets.Panel(canvas, "Window", new Rect(16, 500, 236, 206), Palette.Panel.WithAlpha(0.9f), Palette.Radius).gameObject;
        Widgets.Label(box, "Title", new Rect(0, 6, 236, 26), "DEVELOPER", 16, Palette.Danger, bold: true);
        var y = 36f;
        void Row(string name, string text, Action action)
        {
            ui.Button(box, name, new Rect(12, y, 212, 28), text, action, Palette.Card, fontSize: 15);
            y += 33f;
        }
        Row("UnlockAllVehiclesButton", "UNLOCK ALL CARS", menu.UnlockAllVehicles);
        Row("AddDummyCoinsButton", "+10000 COINS", menu.AddDummyCoins);
        Row("AddDummyStarsButton", "+5 STARS", menu.AddDummyStars);
        Row("UnlockAllMissionsButton", "OPEN ALL LEVELS", menu.UnlockAllMissions);
        Row("UnlockAllChallengesButton", "OPEN ALL CHALLENGES", menu.UnlockAllChallenges);
        canvas.SetActive(GameSettings.GetBool("devPanel", false) || GameSettings.GetBool("developerMode", false));
        return canvas;
    }

    /// <summary>The full-screen fade with its "FadeOut" animation parameter.</summary>
    public static Animator Fade()
    {
        var canvas = Widgets.Canvas("Fade", 50);
        var image = Widgets.Box(canvas, "FadeBackGround", new Rect(0, 0, 1280, 720), Palette.Fade);
        var animator = image.gameObject.AddComponent<Animator>();
        image.gameObject.AddComponent<FadeOverlay>(f => { f.animator = animator; f.image = image; });
        return animator;
    }

    /// <summary>The loading screen with its bar; the bar's fill starts empty.</summary>
    public static void Loading(MainMenu menu)
    {
        var gui = menu.menuGUI;
        var canvas = Widgets.Canvas("Loading", 60);
        Widgets.Panel(canvas, "Backdrop", new Rect(0, 0, 1280, 720), Palette.Backdrop, 0f, Palette.BackdropBottom);
        Widgets.Label(canvas, "Logo", new Rect(0, 220, 1280, 110), "ZELVARO", 96, bold: true).shadow = true;
        Widgets.Label(canvas, "LoadingText", new Rect(0, 372, 1280, 40), "LOADING TRACK", 26, Palette.Accent, bold: true);
        Widgets.Box(canvas, "BarTrack", new Rect(340, 426, 600, 22), Palette.Track, 11f);
        var bar = Widgets.Box(canvas, "LoadingBar", new Rect(340, 426, 600, 22), Palette.Accent, 11f);
        bar.filled = true;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        Widgets.Label(canvas, "Tip", new Rect(0, 480, 1280, 34), "TIP: hold the handbrake into a corner, then steer against the slide.", 20, Palette.Muted);
        gui.loadingBar = bar;
        gui.loading = canvas;
        canvas.SetActive(false);
    }
}
