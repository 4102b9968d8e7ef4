namespace Zelvaro.Game;

/// <summary>
/// Counts the starts of the menu and greets a new player with the welcome-bonus popup on the very
/// first one. Erasing the save resets the count, but not the process-wide flag, so the popup does
/// not come back in the same run.
/// </summary>
public sealed class PopupsManager : MonoBehaviour
{
    public GameObject? WelcomeBonusPopup;

    protected override void Start()
    {
        var sessions = PlayerPrefs.GetInt(PrefKeys.SessionsCount, 0);
        PlayerPrefs.SetInt(PrefKeys.SessionsCount, sessions + 1);
        if (sessions == 0 && !GameData.GameRunning) WelcomeBonusPopup?.SetActive(true);
        GameData.GameRunning = true;
        if (GameData.PlayedLevel) GameData.PlayedLevel = false;
    }
}
