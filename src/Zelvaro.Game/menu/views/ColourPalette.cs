namespace Zelvaro.Game;

/// <summary>
/// The garage's small colour palette: opened from a swatch for the wheels or for the smoke, it paints
/// that part of the shown vehicle in the chosen colour and closes. A tap beside it, or leaving the
/// garage, closes it without a change.
/// </summary>
public sealed class ColourPalette : MonoBehaviour
{
    /// <summary>The colours on offer, in the order they are laid out.</summary>
    public static readonly Color[] Colours =
    [
        new(1f, 1f, 1f), new(0.62f, 0.65f, 0.7f), new(0.16f, 0.17f, 0.2f), new(0.9f, 0.16f, 0.16f),
        new(1f, 0.5f, 0.1f), new(1f, 0.8f, 0.15f), new(0.62f, 0.88f, 0.2f), new(0.16f, 0.7f, 0.35f),
        new(0.1f, 0.75f, 0.8f), new(0.2f, 0.45f, 0.95f), new(0.55f, 0.3f, 0.9f), new(0.95f, 0.4f, 0.7f),
    ];

    public MainMenu menu = null!;
    public Text title = null!;
    public Image[] chips = [];
    /// <summary>True while the palette paints the smoke, false for the wheel rings.</summary>
    public bool forSmoke;

    public bool isOpen => gameObject.activeSelf;

    public void OpenFor(bool smoke)
    {
        forSmoke = smoke;
        title.text = smoke ? "SMOKE COLOUR" : "WHEEL COLOUR";
        gameObject.SetActive(true);
    }

    public void Close() => gameObject.SetActive(false);

    /// <summary>Paints the part the palette was opened for with chip <paramref name="index"/>'s colour.</summary>
    public void Choose(int index)
    {
        if (index < 0 || index >= chips.Length) return;
        if (forSmoke) menu.SetSmokeColor(chips[index].color);
        else menu.SetWheelColor(chips[index].color);
        menu.ActiveCurrentColor(chips[index]);
        Close();
    }

    // The garage may close under it (back to the menu); it does not come back open by itself.
    protected override void OnDisable() => gameObject.SetActive(false);
}
