using System.Collections;
using System.Globalization;

namespace Zelvaro.Game;

/// <summary>
/// The menu scene's controller: its panels and the buttons between them, the coin display, the
/// slowly orbiting view of the vehicle stand, and the fade and loading bar that lead into a level.
/// The garage, the mode and level choice and the settings are further parts of this class. It
/// sits on the camera rig that looks at the stand, since the orbit turns whatever carries it.
/// </summary>
public sealed partial class MainMenu : MonoBehaviour
{
    /// <summary>The running menu controller; set when it is created, never cleared.</summary>
    static readonly SingleInstance<MainMenu> Published = new();

    public static MainMenu? Agent { get => Published.Current; private set => Published.Current = value; }

    /// <summary>The coin balance as the menu last loaded or changed it.</summary>
    public int gameScore;
    public float cameraRotateSpeed = 5f;
    /// <summary>The full-screen fade; its "FadeOut" parameter starts the fade-out.</summary>
    public Animator FadeBackGround = null!;
    /// <summary>The lock overlay over a vehicle that is not owned.</summary>
    public GameObject VehicleLock = null!;
    public AudioSource menuMusic = null!;
    /// <summary>The pivot of the vehicle stand; the view orbits around its position.</summary>
    public Transform vehicleRoot = null!;
    /// <summary>Materials that erasing the save paints grey again.</summary>
    public Material[] allRestMaterials = [];
    public MenuPanels menuPanels = new();
    public MenuTopBackButtons topBackButtons = new();
    public MenuBottomNextButtons bottomNextButtons = new();
    public MenuGUI menuGUI = new();
    /// <summary>The garage's vehicle table, by vehicle index.</summary>
    public VehicleSetting[] vehicleSetting = [];
    /// <summary>The level-select table, by level-select entry.</summary>
    public LevelSetting[] levelSetting = [];
    public int ChoosedMissionNumber = -1;
    public Text? ChoosedMissionText;
    public int ChoosedChallengeNumber = -1;
    public Text? ChoosedChallengeText;
    /// <summary>The panel last asked for through <see cref="CurrentPanel"/>.</summary>
    public Panels activePanel;
    /// <summary>The stand orbit's step, in degrees per frame.</summary>
    public float x;
    public VehicleSetting currentVehicle = null!;
    public int currentVehicleNumber;
    /// <summary>The level-select entry of the level to load.</summary>
    public int currentLevelNumber;
    public Color mainColor;
    public bool randomColorActive;
    /// <summary>A level load has begun; further start requests are ignored.</summary>
    public bool startingGame;
    public AsyncOperation? sceneLoadingOperation;

    protected override void Awake() => Agent = this;

    protected override void Start()
    {
        Agent = this;
        AudioListener.pause = false;
        Time.timeScale = 1f;
        RestoreVibration();
        RestoreGhost();
        gameScore = 0;
        UpdateCurrency();

        var target = PlayerPrefs.GetString(PrefKeys.TargetHUD, "Menu");
        if (target == "Missions") CurrentPanel(3);
        else if (target == "Challenges") CurrentPanel(4);
        else if (target == ModesTarget) CurrentPanel(2);
        else CurrentPanel(0);
        PlayerPrefs.SetString(PrefKeys.TargetHUD, "Menu");

        RestoreQuality();
        RestoreSensitivity();
        RestoreControlMode(firstPass: true);
        SetupLevels();
        RestoreControlMode(firstPass: false);

        PlayerPrefs.SetInt(PrefKeys.BoughtVehicle(0), 1);
        AddToLeaderboards();

        RestoreAudio();
        RestoreMusic();
        RestoreVehicles();

        var stars = CalculateStars();
        ShowStars(stars);
    }

    protected override void Update()
    {
        if (sceneLoadingOperation != null)
        {
            var bar = menuGUI.loadingBar;
            bar.fillAmount = MathUtil.MoveTowards(bar.fillAmount, sceneLoadingOperation.progress + 0.2f, 0.5f * Time.deltaTime);
            if (bar.fillAmount > sceneLoadingOperation.progress) sceneLoadingOperation.allowSceneActivation = true;
        }
        GarageFrame();
        OrbitStand();
    }

    /// <summary>
    /// The view drifts round the stand by itself; one finger dragging sideways turns it and zooms in
    /// a little; a resting finger keeps the last step. The career list, and two or more fingers,
    /// give the idle drift.
    /// </summary>
    void OrbitStand()
    {
        float dt = Time.deltaTime;
        var cam = Camera.main;
        if (Input.touchCount != 1 || activePanel == Panels.SelectLevel)
        {
            x = MathUtil.Lerp(x, cameraRotateSpeed * 0.02f, 3 * dt);
            if (cam != null) cam.fieldOfView = MathUtil.Lerp(cam.fieldOfView, 60f, dt);
        }
        else
        {
            var touch = Input.GetTouch(0);
            if (touch.phase == TouchPhase.Moved)
            {
                x = MathUtil.Lerp(x, System.Math.Clamp(touch.deltaPosition.X, -2f, 2f) * cameraRotateSpeed, 3 * dt);
                if (cam != null) cam.fieldOfView = MathUtil.Lerp(System.Math.Clamp(cam.fieldOfView, 50f, 60f), 50f, dt);
            }
        }
        if (vehicleRoot != null) RotateAboutVertical(vehicleRoot.position, x);
    }

    void RotateAboutVertical(Vector3 pivot, float degrees)
    {
        var turn = MathUtil.Yaw(degrees);
        transform.position = pivot + Vector3.Transform(transform.position - pivot, turn);
        transform.rotation = Quaternion.Normalize(turn * transform.rotation);
    }

    /// <summary>Switches the menu to a panel; a number that is no panel only puts the race vehicle back on the stand.</summary>
    public void CurrentPanel(int current)
    {
        activePanel = (Panels)current;
        SyncStandWithRaceVehicle();
        var p = menuPanels;
        switch (current)
        {
            case 0:
                UpdateCurrency();
                Show(p.MainMenu);
                Hide(p.SelectVehicle, p.GameObjectGarage, p.GameObjectVehicles, p.SelectMode, p.SelectLevel, p.SelectChallengeLevel);
                DisableMenuTopBackButtons();
                DisableMenuBottomNextButtons();
                Show(topBackButtons.MainMenuBackButton, bottomNextButtons.MainMenuNextButton);
                break;
            case 1:
                UpdateCurrency();
                Show(p.SelectVehicle, p.GameObjectGarage, p.GameObjectVehicles);
                Hide(p.MainMenu, p.SelectMode, p.SelectLevel, p.SelectChallengeLevel);
                DisableMenuTopBackButtons();
                DisableMenuBottomNextButtons();
                Show(topBackButtons.GarageBackButton);
                SelectVehicle();
                break;
            case 2:
                UpdateCurrency();
                Show(p.SelectMode);
                Hide(p.MainMenu, p.SelectVehicle, p.GameObjectGarage, p.GameObjectVehicles, p.SelectLevel, p.SelectChallengeLevel);
                DisableMenuTopBackButtons();
                DisableMenuBottomNextButtons();
                Show(topBackButtons.ChooseModeBackButton);
                OpenModePanel();
                break;
            case 3:
                UpdateCurrency();
                Show(p.SelectLevel);
                Hide(p.MainMenu, p.SelectVehicle, p.SelectMode, p.SelectChallengeLevel);
                DisableMenuTopBackButtons();
                DisableMenuBottomNextButtons();
                Show(topBackButtons.ChooseLevelsBackButton);
                ChoosedMissionNumber = -1;
                HideHighlightBorders(0, 19);
                break;
            case 4:
                UpdateCurrency();
                Show(p.SelectChallengeLevel);
                Hide(p.MainMenu, p.SelectVehicle, p.SelectMode, p.SelectLevel);
                DisableMenuTopBackButtons();
                DisableMenuBottomNextButtons();
                Show(topBackButtons.ChooseChallengesBackButton);
                ChoosedChallengeNumber = -1;
                HideHighlightBorders(21, 23);
                break;
            case 5:
                Hide(p.MainMenu, p.SelectVehicle, p.SelectMode, p.SelectLevel, p.SelectChallengeLevel);
                break;
        }
    }

    /// <summary>Leaving the garage on a vehicle that is not owned puts the race vehicle back on the stand.</summary>
    void SyncStandWithRaceVehicle()
    {
        var stored = PlayerPrefs.GetInt(PrefKeys.CurrentVehicle, 0);
        if (currentVehicleNumber == stored || !HasVehicle(stored)) return;
        currentVehicleNumber = stored;
        ShowOnlyModel(stored);
        currentVehicle = vehicleSetting[stored];
    }

    public void DisableMenuTopBackButtons()
    {
        foreach (var b in topBackButtons.All) b?.SetActive(false);
    }

    public void DisableMenuBottomNextButtons()
    {
        foreach (var b in bottomNextButtons.All) b?.SetActive(false);
    }

    /// <summary>Reloads the coin balance from the store and shows it on every coin label.</summary>
    public void UpdateCurrency()
    {
        foreach (var label in menuGUI.GameScoreText)
        {
            gameScore = Wallet.Coins;
            label.text = Digits(gameScore);
        }
    }

    /// <summary>Fades out and loads the level of <see cref="currentLevelNumber"/>; only the first request counts.</summary>
    public void StartGame()
    {
        if (startingGame) return;
        FadeBackGround.SetBool("FadeOut", true);
        StartCoroutine(LoadLevelGame(1.5f));
        startingGame = true;
    }

    IEnumerator LoadLevelGame(float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        menuGUI.loading.SetActive(true);
        StartCoroutine(LoadLevelAsync());
    }

    IEnumerator LoadLevelAsync()
    {
        yield return new WaitForSeconds(0.4f);
        var operation = SceneManager.LoadSceneAsync(currentLevelNumber + 1);
        // A level missing from the build is logged by the engine; the loading overlay just stays up.
        if (operation == null) yield break;
        operation.allowSceneActivation = false;
        sceneLoadingOperation = operation;
        while (!(operation.isDone && operation.progress >= 0.9f)) yield return null;
    }

    public void ClickExitButton() => Application.Quit();

    /// <summary>The welcome popup's gift: 500 coins on the balance the menu holds.</summary>
    public void WelcomeBonus()
    {
        gameScore = Wallet.Add(500, onto: gameScore);
        UpdateCurrency();
    }

    /// <summary>The free-coins video's reward: 100 to 499 coins on the stored balance.</summary>
    public void VideoWatchReward()
    {
        gameScore = Wallet.Add(Random.Range(100, 500));
        UpdateCurrency();
    }

    /// <summary>Submits the number of owned vehicles; the log line is written with or without the service.</summary>
    public void AddToLeaderboards()
    {
        var count = TotalVehiclesUnlocked();
        if (IsAlive(GameServicesManager.Agent))
            GameServicesManager.ReportScore(count, GameServicesManager.Agent!.Leaderboard_VehiclesUnlocked);
        Debug.Log("Total Vehicles Unlocked - " + Digits(count));
    }

    public void ShowLeaderboardsUI()
    {
        if (IsAlive(GameServicesManager.Agent)) GameServicesManager.ShowLeaderboard();
    }

    void ShowStars(int total)
    {
        foreach (var label in menuGUI.GameStarsText) label.text = Digits(total);
    }

    static void Show(params GameObject?[] objects)
    {
        foreach (var o in objects) o?.SetActive(true);
    }

    static void Hide(params GameObject?[] objects)
    {
        foreach (var o in objects) o?.SetActive(false);
    }

    static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);
}
