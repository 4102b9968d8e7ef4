namespace Zelvaro.Game;

// The menu with the keyboard or a gamepad: where the ring starts on each panel, what Esc does, and
// the question before quitting.
public sealed partial class MainMenu
{
    /// <summary>"TargetHUD" after the last level of a kind: the menu opens on the mode screen.</summary>
    public const string ModesTarget = "Modes";

    /// <summary>Asked before the game quits; without one, EXIT quits at once.</summary>
    public ConfirmPopup? quitQuestion;

    /// <summary>EXIT and Esc on the main panel: asks, then quits.</summary>
    public void AskToQuit()
    {
        if (quitQuestion == null)
        {
            ClickExitButton();
            return;
        }
        quitQuestion.Ask("QUIT THE GAME?", "Your cars, coins and records are saved.", "QUIT", ClickExitButton, "STAY");
    }

    /// <summary>
    /// The panel's main action, where the ring starts: PLAY; the garage's NEXT (BUY for a car not
    /// owned); the mode screen's NEXT once a mode is picked, else CAREER; on a level list RACE once a
    /// level is picked, else the newest open level.
    /// </summary>
    public Selectable? FirstStop()
    {
        switch (activePanel)
        {
            case Panels.MainMenu:
                return ShownButton(bottomNextButtons.MainMenuNextButton);
            case Panels.SelectVehicle:
                return ShownButton(bottomNextButtons.GarageNextButton) ?? ShownButton(bottomNextButtons.GarageBuyButton) ??
                    ShownButton(menuPanels.SelectVehicle?.transform.Find("NextVehicleButton")?.gameObject);
            case Panels.SelectMode:
                return ShownButton(bottomNextButtons.ChooseModeNextButton) ?? menuGUI.ChooseCareerModeButton;
            case Panels.SelectLevel:
                return ShownButton(bottomNextButtons.ChooseLevelsNextButton) ?? NewestOpenLevel(LevelCatalog.FirstCareerEntry, LevelCatalog.LastCareerEntry);
            case Panels.SelectChallengeLevel:
                return ShownButton(bottomNextButtons.ChooseChallengesNextButton) ?? NewestOpenLevel(LevelCatalog.FirstChallengeEntry, LevelCatalog.LastChallengeEntry);
            default:
                return null;
        }
    }

    /// <summary>Esc (or the gamepad's east button): the panel's back button; on the main panel, the question before quitting.</summary>
    public void MenuBack()
    {
        if (activePanel == Panels.MainMenu)
        {
            AskToQuit();
            return;
        }
        foreach (var back in new[]
        {
            topBackButtons.GarageBackButton, topBackButtons.ChooseModeBackButton,
            topBackButtons.ChooseLevelsBackButton, topBackButtons.ChooseChallengesBackButton,
        })
        {
            if (ShownButton(back) is { } button && button.Press()) return;
        }
    }

    Button? NewestOpenLevel(int first, int last)
    {
        for (int n = Math.Min(last, levelSetting.Length - 1); n >= first; n--)
        {
            var button = levelSetting[n].lockImage?.transform.parent?.gameObject.GetComponent<Button>();
            if (button != null && button.IsInteractable()) return button;
        }
        return null;
    }

    static Button? ShownButton(GameObject? holder) =>
        holder is { activeInHierarchy: true } && holder.GetComponent<Button>() is { } button && button.IsInteractable() ? button : null;
}
