namespace Zelvaro.Game;

/// <summary>
/// The mode screen's stored unlocks: free roam from 5 stars and career from 10 stay unlocked once
/// reached, even if the star total later falls. It starts when the mode screen first opens, after
/// the menu controller has summed the stars. An unlock brings back the next button only for a mode
/// already picked: with none picked it would lead nowhere.
/// </summary>
public sealed class ModeSelection : MonoBehaviour
{
    static readonly string FreeRoamUnlockKey = PrefKeys.CareerLevel(LevelCatalog.FreeRoamEntry);
    const string CareerUnlockKey = PrefKeys.CareerMode;

    public GameObject FreeRoamLock = null!;
    public GameObject CareerLock = null!;

    /// <summary>Free roam was unlocked once and stays so, whatever the star total is now.</summary>
    public static bool FreeRoamUnlockStored => PlayerPrefs.GetInt(FreeRoamUnlockKey, 0) == 1;

    protected override void Start()
    {
        var menu = MainMenu.Agent!;
        var next = menu.bottomNextButtons.ChooseModeNextButton;
        var stars = menu.menuGUI.TotalStars;

        if (PlayerPrefs.GetInt(FreeRoamUnlockKey, 0) == 1 || stars >= 5)
        {
            PlayerPrefs.SetInt(FreeRoamUnlockKey, 1);
            FreeRoamLock.SetActive(false);
            // An open card that cannot be tapped would read as broken.
            menu.menuGUI.ChooseFreeRoamModeButton.interactable = true;
            next.SetActive(menu.ModePickLeadsSomewhere());
        }
        else
        {
            FreeRoamLock.SetActive(true);
            next.SetActive(false);
        }

        if (PlayerPrefs.GetInt(CareerUnlockKey, 0) == 1 || stars >= 10)
        {
            PlayerPrefs.SetInt(CareerUnlockKey, 1);
            CareerLock.SetActive(false);
            next.SetActive(menu.ModePickLeadsSomewhere());
        }
        else
        {
            CareerLock.SetActive(true);
            next.SetActive(false);
        }
    }
}
