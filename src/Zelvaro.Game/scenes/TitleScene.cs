using System.Globalization;

namespace Zelvaro.Game;

/// <summary>
/// The title screen at build index 0 until the main menu takes its place: the coin balance kept
/// under "GameScore" and one button that adds coins to it, enough to see the store, the UI, input
/// and drawing work together.
/// </summary>
public sealed class TitleScene : MonoBehaviour
{
    public const string CoinsKey = "GameScore";
    public const int CoinsPerPress = 100;

    public Text? coinBalance;

    /// <summary>Builds the scene's objects; registered in <see cref="GameScenes"/>.</summary>
    public static void Build()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.backgroundColor = new Color(0.09f, 0.11f, 0.18f);
        camera.drawSky = false;

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var background = Child<Image>(canvas, "Background", new Rect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        background.color = new Color(0.13f, 0.16f, 0.27f);
        background.gradientBottom = new Color(0.05f, 0.06f, 0.11f);
        background.raycastTarget = false;

        var title = Child<Text>(canvas, "Title", new Rect(0, 90, Canvas.ReferenceWidth, 130));
        title.text = "ZELVARO";
        title.fontSize = 104;
        title.bold = true;
        title.shadow = true;

        var coinIcon = Child<Image>(canvas, "CoinIcon", new Rect(520, 300, 64, 64));
        coinIcon.icon = Icon.Coin;
        coinIcon.color = Color.clear;
        coinIcon.iconColor = new Color(1f, 0.78f, 0.2f);
        coinIcon.raycastTarget = false;

        var balance = Child<Text>(canvas, "CoinBalance", new Rect(600, 296, 240, 72));
        balance.fontSize = 56;
        balance.bold = true;
        balance.alignment = TextAnchor.MiddleLeft;

        var buttonFace = Child<Image>(canvas, "AddCoinsButton", Rect.Centered(Canvas.ReferenceWidth / 2, 480, 380, 100));
        buttonFace.color = new Color(1f, 0.45f, 0.1f);
        buttonFace.cornerRadius = 24;
        var label = Child<Text>(buttonFace, "Label", new Rect(0, 0, 380, 100));
        label.text = "ADD COINS";
        label.fontSize = 42;
        label.bold = true;

        var screen = canvas.gameObject.AddComponent<TitleScene>(s => s.coinBalance = balance);
        var button = buttonFace.gameObject.AddComponent<Button>(b => b.rect = buttonFace.rect);
        button.onClick.AddListener(screen.AddCoins);
    }

    static T Child<T>(UIElement parent, string name, Rect rect) where T : UIElement, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform);
        var element = go.AddComponent<T>();
        element.rect = rect;
        return element;
    }

    protected override void Start() => RefreshBalance();

    /// <summary>The button's operation: adds coins to the stored balance, which stops at the largest amount it can hold.</summary>
    public void AddCoins()
    {
        var coins = PlayerPrefs.GetInt(CoinsKey, 0);
        PlayerPrefs.SetInt(CoinsKey, coins > int.MaxValue - CoinsPerPress ? int.MaxValue : coins + CoinsPerPress);
        RefreshBalance();
    }

    void RefreshBalance()
    {
        if (coinBalance != null) coinBalance.text = PlayerPrefs.GetInt(CoinsKey, 0).ToString(CultureInfo.InvariantCulture);
    }
}
