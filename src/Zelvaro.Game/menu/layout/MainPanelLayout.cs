namespace Zelvaro.Game;

/// <summary>The main panel and the buttons that lead to the online services, for the scene to bind.</summary>
public sealed record MainPanelParts(GameObject Panel, Button Leaderboard, Button Share, Button Rate, Button MoreGames);

/// <summary>
/// The main panel: the title and the row of square buttons (settings, leaderboard, free coins,
/// share, rate, more games). The scene binds share, rate and more games to the online services, and
/// the leaderboard to the records screen as well.
/// </summary>
public static class MainPanelLayout
{
    public static MainPanelParts Build(GameObject canvas, MainMenu menu, MenuWidgets ui)
    {
        var panel = Widgets.Panel(canvas, "MainMenu", new Rect(0, 0, 1280, 720), Palette.Backdrop, 0f, Palette.BackdropBottom).gameObject;
        var stripe = Widgets.Box(panel, "Stripe", new Rect(-100, 330, 1480, 14), Palette.Accent.WithAlpha(0.85f));
        stripe.rotation = 6f;
        var thin = Widgets.Box(panel, "ThinStripe", new Rect(-100, 356, 1480, 5), Palette.Accent.WithAlpha(0.45f));
        thin.rotation = 6f;

        var title = Widgets.Label(panel, "Title", new Rect(0, 120, 1280, 140), "ZELVARO", 124, Palette.Ink, bold: true);
        title.shadow = true;
        Widgets.Label(panel, "Subtitle", new Rect(0, 252, 1280, 40), "D R I F T   R A C I N G", 26, Palette.Accent, bold: true);

        const float w = 132f, h = 112f, gap = 18f, y = 566f;
        float x = (1280f - (6 * w + 5 * gap)) / 2;
        Rect Next() { var r = new Rect(x, y, w, h); x += w + gap; return r; }

        ui.Tile(panel, "SettingsButton", Next(), "SETTINGS", Icon.Gear, () =>
        {
            menu.CurrentPanel(5);
            menu.SettingActive(true);
        });
        var leaderboard = ui.Tile(panel, "LeaderboardButton", Next(), "LEADERBOARD", Icon.Trophy, menu.ShowLeaderboardsUI);
        var freeCoins = ui.Tile(panel, "FreeCoinsButton", Next(), "FREE COINS", Icon.Video, menu.FreeRewardsbutton_CallAd);
        menu.menuGUI.FreeReewardsButton = freeCoins.gameObject;
        // The video pays a random 100 to 499 coins, so the badge promises the range; while no video is
        // ready, the video's state takes its place.
        var badge = Widgets.Box(freeCoins.gameObject, "Badge", new Rect(w - 80, -12, 92, 28), Palette.Accent, 14f);
        Widgets.Label(badge.gameObject, "BadgeText", new Rect(0, 0, 92, 28), "+100-499", 15, Palette.Backdrop, bold: true);
        var videoIcon = freeCoins.transform.Find("Icon")?.gameObject.GetComponent<Image>();
        VideoButtonStatus.AddTo(freeCoins, RewardedVideoWatch.ForPlacement(MainMenu.FreeCoinsRewardedPlacement), videoIcon, compact: true, readyOnly: badge.gameObject);
        var share = ui.Tile(panel, "ShareButton", Next(), "SHARE", Icon.Share, () => { });
        var rate = ui.Tile(panel, "RateButton", Next(), "RATE US", Icon.Star, () => { });
        var moreGames = ui.Tile(panel, "MoreGamesButton", Next(), "MORE GAMES", Icon.Car, () => { });

        panel.SetActive(false);
        return new MainPanelParts(panel, leaderboard, share, rate, moreGames);
    }
}
