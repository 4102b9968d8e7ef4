using System.Globalization;

namespace Zelvaro.Game;

/// <summary>
/// The garage's buy button while the shown car costs more than the balance: greyed out and not
/// tappable, with the coins still missing under its word, so the player knows what the button waits for.
/// </summary>
public sealed class BuyButtonView : MonoBehaviour
{
    public Button button = null!;
    public Text label = null!;
    public Text shortfall = null!;
    public Rect labelRect;

    int shownMissing = -1;

    /// <summary>The coins the menu's balance lacks for the car on show, 0 when it can be bought (or is owned).</summary>
    public static int Missing(MainMenu menu)
    {
        var index = menu.currentVehicleNumber;
        if (index < 0 || index >= menu.vehicleSetting.Length) return 0;
        var entry = menu.vehicleSetting[index];
        if (entry.Bought) return 0;
        return (int)Math.Max(0L, (long)entry.price - Math.Max(menu.gameScore, 0));
    }

    /// <summary>The line under the word for <paramref name="missing"/> coins short.</summary>
    public static string ShortfallText(int missing) => "NEED " + missing.ToString(CultureInfo.InvariantCulture) + " MORE";

    protected override void LateUpdate()
    {
        var menu = MainMenu.Agent;
        if (!IsAlive(menu)) return;
        var missing = Missing(menu!);
        if (missing == shownMissing) return;
        shownMissing = missing;
        button.interactable = missing == 0;
        shortfall.gameObject.SetActive(missing > 0);
        // The word moves up to make room for the shortfall under it.
        label.rect = missing > 0 ? new Rect(labelRect.x, 6, labelRect.width, labelRect.height * 0.55f) : labelRect;
        if (missing > 0) shortfall.text = ShortfallText(missing);
    }
}
