namespace Zelvaro.Game;

/// <summary>One entry of the level-select table; entry n shows the level with level number n + 1.</summary>
public sealed class LevelSetting
{
    /// <summary>Kept with the scene; the lists go by the stored unlock keys instead.</summary>
    public bool locked = true;
    /// <summary>The best-time label; an entry without one shows no stars and no best time.</summary>
    public Text? bestTime;
    /// <summary>The lock image; its parent carries the level's button.</summary>
    public GameObject? lockImage;
    /// <summary>The frame shown around the picked level.</summary>
    public GameObject? HighlightBorder;
    public StarClass stars = new();
}

/// <summary>The three star images of a level entry, turned white for the stars earned.</summary>
public sealed class StarClass
{
    public Image? Star1;
    public Image? Star2;
    public Image? Star3;
}
