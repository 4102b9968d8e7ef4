namespace Zelvaro.Game;

/// <summary>The back buttons, one per panel; <see cref="MainMenu.CurrentPanel"/> shows the one of the open panel.</summary>
public sealed class MenuTopBackButtons
{
    public GameObject MainMenuBackButton = null!;
    public GameObject GarageBackButton = null!;
    public GameObject ChooseModeBackButton = null!;
    public GameObject ChooseLevelsBackButton = null!;
    public GameObject ChooseChallengesBackButton = null!;

    public IEnumerable<GameObject> All => [MainMenuBackButton, GarageBackButton, ChooseModeBackButton, ChooseLevelsBackButton, ChooseChallengesBackButton];
}

/// <summary>The next and buy buttons at the bottom of the panels.</summary>
public sealed class MenuBottomNextButtons
{
    public GameObject MainMenuNextButton = null!;
    public GameObject GarageNextButton = null!;
    public GameObject GarageBuyButton = null!;
    public GameObject ChooseModeNextButton = null!;
    public GameObject ChooseLevelsNextButton = null!;
    public GameObject ChooseChallengesNextButton = null!;

    public IEnumerable<GameObject> All => [MainMenuNextButton, GarageNextButton, GarageBuyButton, ChooseModeNextButton, ChooseLevelsNextButton, ChooseChallengesNextButton];
}
