namespace Zelvaro.Game;

/// <summary>What <see cref="ServicesUi.AddTo"/> built, for the menu to bind its buttons to.</summary>
/// <param name="Promo">The cross-promotion feed with its five tiles.</param>
/// <param name="EntrancePopup">The entrance tile's popup; it opens by itself when the feed switches the tile on (once a launch).</param>
/// <param name="MoreGames">The "more games" strip with the four menu tiles: bind the more-games button to its Open.</param>
/// <param name="Rating">The rating prompt: bind the rate button to its OpenPrompt.</param>
/// <param name="Sharing">The invitation: bind the share button to its ShareText.</param>
/// <param name="Entrance">When the entrance popup may open: tell it which panel it belongs on and what it must not cover.</param>
public sealed record ServicesUiParts(XMLParsingURL Promo, PopupPanel EntrancePopup, EntrancePromotion Entrance, PopupPanel MoreGames, RateManager Rating, NativeTextShare Sharing);

/// <summary>
/// Builds the online services' part of the menu: the promotion feed with the entrance popup and the
/// "more games" strip, the rating prompt and the invitation. Everything it adds is an overlay on the
/// given canvas and starts hidden except the feed reader and the share component, which draw nothing.
/// </summary>
public static class ServicesUi
{
    static readonly Color[] TilePlaceholders =
    [
        new(0.22f, 0.42f, 0.86f),
        new(0.55f, 0.3f, 0.8f),
        new(0.12f, 0.62f, 0.72f),
        new(0.86f, 0.52f, 0.2f),
        new(0.3f, 0.62f, 0.92f),
    ];

    /// <summary>
    /// Adds the services to <paramref name="canvas"/>, the menu's root canvas (the popups cover it
    /// whole). Call it after the menu's own panels are built, so that the popups lie on top of them.
    /// </summary>
    public static ServicesUiParts AddTo(Transform canvas)
    {
        var root = Widgets.Node(canvas.gameObject, "Services");
        var entrance = BuildEntrancePopup(root, out var entrancePopup);
        var menuTiles = BuildMoreGames(root, out var moreGames);
        var rating = BuildRatePrompt(root);
        var sharing = Widgets.Node(root, "TextShare").AddComponent<NativeTextShare>();

        var gate = Widgets.Node(root, "EntrancePromotion").AddComponent<EntrancePromotion>(g =>
        {
            g.popup = entrancePopup;
            g.others.AddRange([moreGames.gameObject, rating.gameObject]);
        });
        var promo = Widgets.Node(root, "PromoFeed").AddComponent<XMLParsingURL>(feed =>
        {
            feed.EntranceAd = entrance.Picture;
            (feed.MenuAD1, feed.MenuAD1_Header) = (menuTiles[0].Picture, menuTiles[0].Header);
            (feed.MenuAD2, feed.MenuAD2_Header) = (menuTiles[1].Picture, menuTiles[1].Header);
            (feed.MenuAD3, feed.MenuAD3_Header) = (menuTiles[2].Picture, menuTiles[2].Header);
            (feed.MenuAD4, feed.MenuAD4_Header) = (menuTiles[3].Picture, menuTiles[3].Header);
            // Bound before the feed is read: an answer already at hand is read as the component is created.
            feed.onEntranceAdFilled.AddListener(gate.Request);
        });
        entrance.WhenTapped(promo.OnEntranceAdClick);
        entrance.WhenTapped(entrancePopup.Close);
        menuTiles[0].WhenTapped(promo.OnMenuAD1Click);
        menuTiles[1].WhenTapped(promo.OnMenuAD2Click);
        menuTiles[2].WhenTapped(promo.OnMenuAD3Click);
        menuTiles[3].WhenTapped(promo.OnMenuAD4Click);
        return new ServicesUiParts(promo, entrancePopup, gate, moreGames, rating, sharing);
    }

    /// <summary>The entrance tile: a wide picture in a popup, with a play button that does what tapping the picture does.</summary>
    static TileWidgets BuildEntrancePopup(GameObject root, out PopupPanel popup)
    {
        var panel = Widgets.Popup(root, "EntrancePopup", 720f, 520f, out popup);
        Widgets.CloseButton(panel, popup.Close);
        Widgets.Label(panel.gameObject, "Title", new Rect(40, 22, 640, 48), "NEW FROM QUELLMAR", 34, bold: true);
        var picture = Widgets.Picture(panel.gameObject, "EntranceAd", new Rect(40, 84, 640, 320), TilePlaceholders[4], out var pictureTap);
        var play = Widgets.PopupButton(panel.gameObject, "PlayButton", new Rect(210, 424, 300, 68), "PLAY FREE", fontSize: 30);
        popup.gameObject.SetActive(false);
        return new TileWidgets(picture, null, [pictureTap, play]);
    }

    /// <summary>The "more games" strip: four tiles side by side, each a picture over its header and a play button.</summary>
    static TileWidgets[] BuildMoreGames(GameObject root, out PopupPanel popup)
    {
        const float tileWidth = 220f, tileHeight = 320f, gap = 30f;
        var panel = Widgets.Popup(root, "MoreGamesPopup", 1040f, 490f, out popup);
        Widgets.CloseButton(panel, popup.Close);
        Widgets.Label(panel.gameObject, "Title", new Rect(40, 22, 960, 48), "MORE GAMES", 36, bold: true);
        Widgets.Label(panel.gameObject, "Subtitle", new Rect(40, 68, 960, 30), "Free racing games from the makers of Zelvaro", 20, Palette.Muted);
        var tiles = new TileWidgets[4];
        float left = (panel.rect.width - (4 * tileWidth + 3 * gap)) / 2;
        for (int i = 0; i < tiles.Length; i++)
        {
            var card = Widgets.Box(panel.gameObject, $"MenuAD{i + 1}", new Rect(left + i * (tileWidth + gap), 130, tileWidth, tileHeight), Palette.Card, Palette.Radius, Palette.CardBottom);
            var picture = Widgets.Picture(card.gameObject, "Picture", new Rect(12, 12, tileWidth - 24, tileWidth - 24), TilePlaceholders[i], out var pictureTap);
            var header = Widgets.Label(card.gameObject, "Header", new Rect(8, tileWidth - 2, tileWidth - 16, 36), "Quellmar Games", 22, bold: true);
            // The feed's words are shown as they come: no markup is applied, and a long one is cut to the tile.
            header.richText = false;
            header.overflow = TextOverflow.Ellipsis;
            var play = Widgets.PopupButton(card.gameObject, "PlayButton", new Rect(40, tileHeight - 58, tileWidth - 80, 44), "PLAY", fontSize: 22);
            tiles[i] = new TileWidgets(picture, header, [pictureTap, play]);
        }
        popup.gameObject.SetActive(false);
        return tiles;
    }

    /// <summary>
    /// The rating prompt: the rating popup (five stars and a submit button) and the feedback popup,
    /// under one object that holds the <see cref="RateManager"/> and starts hidden.
    /// </summary>
    static RateManager BuildRatePrompt(GameObject root)
    {
        var prompt = Widgets.Node(root, "RatePrompt");
        var ratePanel = Widgets.Popup(prompt, "RatePopup", 640f, 420f, out var ratePopup);
        Widgets.Label(ratePanel.gameObject, "Title", new Rect(40, 30, 560, 50), "ENJOYING ZELVARO?", 38, bold: true);
        Widgets.Label(ratePanel.gameObject, "Subtitle", new Rect(40, 84, 560, 30), "Tap a star to rate the game", 22, Palette.Muted);

        RateManager? manager = null;
        const float starSize = 84f, starGap = 18f;
        float starsLeft = (ratePanel.rect.width - (5 * starSize + 4 * starGap)) / 2;
        var litStars = new GameObject[5];
        for (int i = 0; i < 5; i++)
        {
            int stars = i + 1;
            var slot = Widgets.Node(ratePanel.gameObject, $"Star{stars}");
            var unlit = slot.AddComponent<Image>();
            var rect = new Rect(starsLeft + i * (starSize + starGap), 140, starSize, starSize);
            unlit.rect = rect;
            unlit.color = Palette.Clear;
            unlit.icon = Icon.Star;
            unlit.iconColor = Palette.UnlitStar;
            var button = slot.AddComponent<Button>();
            button.rect = rect;
            button.onClick.AddListener(() => manager!.OnRateStarTap(stars));
            var lit = Widgets.Box(slot, "Lit", new Rect(0, 0, starSize, starSize), Palette.Clear);
            lit.icon = Icon.Star;
            lit.iconColor = Palette.Gold;
            lit.gameObject.SetActive(false);
            litStars[i] = lit.gameObject;
        }
        var submit = Widgets.PopupButton(ratePanel.gameObject, "SubmitButton", new Rect(190, 280, 260, 72), "SUBMIT", () => manager!.OnRateSubmit(), fontSize: 30);
        Widgets.CloseButton(ratePanel, () => manager!.ClosePrompt());

        var feedbackPanel = Widgets.Popup(prompt, "FeedbackPopup", 640f, 380f, out var feedbackPopup);
        Widgets.Label(feedbackPanel.gameObject, "Title", new Rect(40, 30, 560, 50), "HELP US IMPROVE", 38, bold: true);
        var message = Widgets.Label(feedbackPanel.gameObject, "Message", new Rect(50, 96, 540, 120), FeedbackPopupView.RequestText, 24, Palette.Muted);
        var send = Widgets.PopupButton(feedbackPanel.gameObject, "SendButton", new Rect(170, 260, 300, 72), "SEND FEEDBACK", fontSize: 28);
        var view = feedbackPopup.gameObject.AddComponent<FeedbackPopupView>(v => { v.message = message; v.submit = send; });
        send.onClick.AddListener(view.ShowThanks);
        send.onClick.AddListener(() => manager!.OnFakeReviewSubmission());
        feedbackPopup.gameObject.SetActive(false);

        prompt.SetActive(false);
        manager = prompt.AddComponent<RateManager>(r =>
        {
            r.RatePopup = ratePopup.gameObject;
            r.FakeSubmissionPopup = feedbackPopup.gameObject;
            r.RateButton = submit;
            r.mRateStars = litStars;
        });
        return manager;
    }

    /// <summary>One promotion tile as built: its picture, its header (menu tiles only) and what taps it.</summary>
    sealed record TileWidgets(Image Picture, Text? Header, Button[] Taps)
    {
        public void WhenTapped(Action action)
        {
            foreach (var tap in Taps) tap.onClick.AddListener(action);
        }
    }
}
