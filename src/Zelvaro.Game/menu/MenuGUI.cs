namespace Zelvaro.Game;

/// <summary>The menu's labels, sliders, toggles and buttons, and the mode pick with the star total.</summary>
public sealed class MenuGUI
{
    /// <summary>Every label that shows the coin balance.</summary>
    public Text[] GameScoreText = [];
    /// <summary>Every label that shows the star total.</summary>
    public Text[] GameStarsText = [];
    /// <summary>Stars of the career levels, summed once when the menu starts.</summary>
    public int TotalStars;
    /// <summary>The shown vehicle's price, or "BOUGHT".</summary>
    public Text VehiclePrice = null!;
    public Slider VehicleSpeed = null!;
    public Slider VehicleBraking = null!;
    public Slider VehicleNitro = null!;
    public Slider sensitivity = null!;
    public Toggle audio = null!;
    public Toggle music = null!;
    public Toggle vibrateToggle = null!;
    public Toggle ButtonMode = null!;
    public Toggle AccelMode = null!;
    /// <summary>Races show the ghost of the best lap.</summary>
    public Toggle? ghostToggle;
    /// <summary>The loading bar: its fill runs from 0 to 1.</summary>
    public Image loadingBar = null!;
    /// <summary>The loading overlay that holds the bar.</summary>
    public GameObject loading = null!;
    /// <summary>The garage's buy button.</summary>
    public GameObject buyNewVehicle = null!;
    /// <summary>The garage's go-on button, shown for an owned vehicle.</summary>
    public GameObject NextButton = null!;
    /// <summary>The watch-video button; its first child holds its label.</summary>
    public GameObject WatchVideoToUnlockButton = null!;
    public GameObject FreeReewardsButton = null!;
    public Button ChooseFreeRoamModeButton = null!;
    public GameObject FreeRoamLock = null!;
    public Button ChooseChallengeModeButton = null!;
    public GameObject ChallengerLock = null!;
    public Button ChooseCareerModeButton = null!;
    /// <summary>The picked mode: 0 free roam, 1 challenge, 2 career, -1 none.</summary>
    public int ChoosedModeNumber = -1;
    public Text ChoosedModeText = null!;
}
