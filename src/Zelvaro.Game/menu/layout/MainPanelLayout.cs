namespace Zelvaro.Game;

/// <summary>
/// The main panel: the title and the row of round buttons (settings, leaderboard, free coins,
/// share, rate, more games). The share and rate buttons are left for the online services to bind.
/// </summary>
public static class MainPanelLayout
{
    public static GameObject Build(GameObject canvas, MainMenu menu, MenuWidgets ui)
    {
        var panel = MenuWidgets.Panel(canvas, "MainMenu", new Rect(0, 0, 1280, 720), MenuStyle.Backdrop, 0f, MenuStyle.BackdropBottom).gameObject;
        var stripe = MenuWidgets.Box(panel, "Stripe", new Rect(-100, 330, 1480, 14), MenuStyle.Accent.WithAlpha(0.85f));
        stripe.rotation = 6f;
        var thin = MenuWidgets.Box(panel, "ThinStripe", new Rect(-100, 356, 1480, 5), MenuStyle.Accent.WithAlpha(0.45f));
        thin.rotation = 6f;

        var title = MenuWidgets.Label(panel, "Title", new Rect(0, 120, 1280, 140), "ZELVARO", 124, MenuStyle.TextColor, bold: true);
        title.shadow = true;
        MenuWidgets.Label(panel, "Subtitle", new Rect(0, 252, 1280, 40), "D R I F T   R A C I N G", 26, MenuStyle.Accent, bold: true);

        var opener = panel.AddComponent<OpenURL>();
        const float w = 132f, h = 112f, gap = 18f, y = 566f;
        float x = (1280f - (6 * w + 5 * gap)) / 2;
        Rect Next() { var r = new Rect(x, y, w, h); x += w + gap; return r; }

        ui.Tile(panel, "SettingsButton", Next(), "SETTINGS", Icon.Gear, () =>
        {
            menu.CurrentPanel(5);
            menu.SettingActive(true);
        });
        ui.Tile(panel, "LeaderboardButton", Next(), "LEADERBOARD", Icon.Trophy, menu.ShowLeaderboardsUI);
        var freeCoins = ui.Tile(panel, "FreeCoinsButton", Next(), "FREE COINS", Icon.Video, menu.FreeRewardsbutton_CallAd);
        menu.menuGUI.FreeReewardsButton = freeCoins.gameObject;
        MenuWidgets.Box(freeCoins.gameObject, "Badge", new Rect(w - 46, -10, 56, 28), MenuStyle.Accent, 14f);
        MenuWidgets.Label(freeCoins.gameObject, "BadgeText", new Rect(w - 46, -10, 56, 28), "+100", 16, MenuStyle.Backdrop, bold: true);
        ui.Tile(panel, "ShareButton", Next(), "SHARE", Icon.Share, () => { });
        ui.Tile(panel, "RateButton", Next(), "RATE US", Icon.Star, () => { });
        ui.Tile(panel, "MoreGamesButton", Next(), "MORE GAMES", Icon.Car, () => opener.OpenTab(GameSettings.GetString("developerPageUrl")));

        panel.SetActive(false);
        return panel;
    }
}
