/*
 * Builds the menu's navigation layer once and hands its buttons to MainMenu, which holds them in
 * topBackButtons and bottomNextButtons. Build starts each button inactive through Hidden, so a
 * button appears only once something else activates it, while the coin and star counters are left
 * active. Presses either call CurrentPanel with a panel index or go to one of the menu's own
 * methods, such as BuyVehicle. BuyShortfall then adds a second line of text to the finished buy
 * button.
 */
namespace Zelvaro.Game;

/// <summary>
/// The buttons between the panels, above every panel: one back button per panel at the top left,
/// the next and buy buttons, and the coin and star counters at the top right.
/// </summary>
public static class NavigationLayout
{
    /// <summary>
    /// The back buttons all share this rectangle, so two active at once would cover each other; the
    /// same holds for the buttons placed at NextRect, including the garage's NEXT and BUY.
    /// </summary>
    static readonly Rect BackRect = new(24, 20, 156, 56);
    static readonly Rect NextRect = new(1032, 630, 224, 70);

    public static void Build(GameObject canvas, MainMenu menu, MenuWidgets ui)
    {
        var nav = Widgets.Node(canvas, "Navigation");
        var back = menu.topBackButtons;
        back.MainMenuBackButton = Hidden(ui.Button(nav, "MainMenuBackButton", BackRect, "EXIT", menu.AskToQuit, icon: Icon.Close, fontSize: 24));
        back.GarageBackButton = Hidden(ui.Button(nav, "GarageBackButton", BackRect, "BACK", () => menu.CurrentPanel(0), icon: Icon.ArrowLeft, fontSize: 24));
        back.ChooseModeBackButton = Hidden(ui.Button(nav, "ChooseModeBackButton", BackRect, "BACK", () => menu.CurrentPanel(1), icon: Icon.ArrowLeft, fontSize: 24));
        // The level list and the challenge list both return to panel 2, the mode choice they
        // branch from; the other back buttons step down by one index.
        back.ChooseLevelsBackButton = Hidden(ui.Button(nav, "ChooseLevelsBackButton", BackRect, "BACK", () => menu.CurrentPanel(2), icon: Icon.ArrowLeft, fontSize: 24));
        back.ChooseChallengesBackButton = Hidden(ui.Button(nav, "ChooseChallengesBackButton", BackRect, "BACK", () => menu.CurrentPanel(2), icon: Icon.ArrowLeft, fontSize: 24));

        var next = menu.bottomNextButtons;
        next.MainMenuNextButton = Hidden(ui.Button(nav, "MainMenuNextButton", new Rect(480, 392, 320, 104), "PLAY", () => menu.CurrentPanel(1), Palette.Accent, Icon.Play, 44));
        next.GarageNextButton = Hidden(ui.Button(nav, "GarageNextButton", NextRect, "NEXT", () => menu.CurrentPanel(2), Palette.Accent, Icon.ArrowRight, 30));
        next.GarageBuyButton = Hidden(ui.Button(nav, "GarageBuyButton", NextRect, "BUY", menu.BuyVehicle, Palette.Accent, Icon.Coin, 30));
        next.ChooseModeNextButton = Hidden(ui.Button(nav, "ChooseModeNextButton", NextRect, "NEXT", menu.SelectModeNextButton, Palette.Accent, Icon.ArrowRight, 30));
        next.ChooseLevelsNextButton = Hidden(ui.Button(nav, "ChooseLevelsNextButton", NextRect, "RACE", menu.SelectMissionNextButton, Palette.Accent, Icon.Flag, 30));
        next.ChooseChallengesNextButton = Hidden(ui.Button(nav, "ChooseChallengesNextButton", NextRect, "RACE", menu.SelectChallengeNextButton, Palette.Accent, Icon.Flag, 30));
        // A coin drawn in the dark ink would read as a hole; it stays a bright coin on the amber.
        next.GarageBuyButton.transform.Find("Icon")!.gameObject.GetComponent<Image>()!.iconColor = Palette.Ink;
        // Needs the button already built, because it looks up the child named "Label" that
        // MenuWidgets.Button creates.
        BuyShortfall(next.GarageBuyButton);
        menu.menuGUI.buyNewVehicle = next.GarageBuyButton;
        menu.menuGUI.NextButton = next.GarageNextButton;

        var coins = Widgets.Counter(nav, "Coins", new Rect(926, 20, 190, 56), Icon.Coin, Palette.Gold);
        var stars = Widgets.Counter(nav, "Stars", new Rect(1128, 20, 128, 56), Icon.Star, Palette.Gold);
        // The new counter goes in front and the existing entries move up by one, so index 0 is the
        // navigation bar's counter; the array must already exist, since spreading null throws.
        menu.menuGUI.GameScoreText = [coins, .. menu.menuGUI.GameScoreText];
        menu.menuGUI.GameStarsText = [stars, .. menu.menuGUI.GameStarsText];
    }

    /// <summary>The buy button's second line, shown while the balance is short of the price.</summary>
    static void BuyShortfall(GameObject buy)
    {
        var button = buy.GetComponent<Button>()!;
        var label = buy.transform.Find("Label")!.gameObject.GetComponent<Text>()!;
        // Takes the label's left edge and width, so it stays clear of the icon: on the 70-high
        // button it starts at 36.4 and is 28 high.
        var shortfall = Widgets.Label(buy, "Shortfall", new Rect(label.rect.x, NextRect.height * 0.52f, label.rect.width, NextRect.height * 0.4f), "", 16, bold: true);
        shortfall.gameObject.SetActive(false);
        buy.AddComponent<BuyButtonView>(v =>
        {
            v.button = button;
            v.label = label;
            v.shortfall = shortfall;
            v.labelRect = label.rect;
        });
    }

    /// <summary>
    /// Returns the GameObject because the menu's button fields hold objects, not Button components.
    /// </summary>
    static GameObject Hidden(Button button)
    {
        button.gameObject.SetActive(false);
        return button.gameObject;
    }
}
