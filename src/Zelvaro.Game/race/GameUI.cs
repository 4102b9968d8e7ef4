using System.Globalization;
using Zelvaro.Driving;

namespace Zelvaro.Game;

/// <summary>
/// The controller of one level scene: the countdown that releases the race, the clock, best time and
/// drift coins of the heads-up display, pause and resume, the sound and music switches, the drift
/// meter, the end-of-race evaluations and leaving the scene. Other components end the race by setting
/// its public flags; it polls them every frame and evaluates the end once.
/// </summary>
public sealed partial class GameUI : MonoBehaviour, IRaceFlags
{
    /// <summary>The controller of the running level scene.</summary>
    static readonly SingleInstance<GameUI> Published = new();

    public static GameUI? manage { get => Published.Current; private set => Published.Current = value; }

    public Panels panels = new();
    public Sounds sounds = new();
    public Buttons buttons = new();

    public int totalDriftCoins;
    public int earnCoins;
    public int totalEarnCoins;
    public bool canDrift;
    public int driftAmount;
    /// <summary>Seconds taken off the time limit and every star threshold.</summary>
    public float penaltyTime;

    public bool gameStarted;
    public bool gamePaused;
    /// <summary>Leaving the scene has begun; pause, resume, home and restart do nothing from then on.</summary>
    public bool gameRest;
    public bool gameFinished;
    public bool gameFailed;
    /// <summary>Why the race was lost, as the first party to end it said (<see cref="Fail"/>).</summary>
    public RaceFailure failReason;

    public int racePrize;
    public int totalPrize;
    /// <summary>This scene's level number; once leaving has begun, the level number of the scene to load.</summary>
    public int currentLevelNumber;

    public bool carWrongWay;
    public bool carPenalty;
    public bool carBrakeWarning;

    /// <summary>Star markers of the heads-up display; optional.</summary>
    public GameObject? GlobalStar1;
    public GameObject? GlobalStar2;
    public GameObject? GlobalStar3;
    /// <summary>The remaining-time bar; optional.</summary>
    public Slider? TimerSlider;
    /// <summary>The race against the level's best lap, which records this lap too; optional.</summary>
    public GhostRace? ghost;

    AsyncOperation? sceneLoadingOperation;
    float startTimer = 1f;
    int startCont = 3;

    // The level this scene is, which the evaluations use even after leaving has retargeted currentLevelNumber.
    int sceneLevelNumber;
    string bestTimeKey = PrefKeys.BestTime(0);
    SteeringControls? steeringButtons;
    SteeringControls? tiltControls;

    protected override void Awake()
    {
        manage = this;
        RaceFlags.Current = this;

        AudioListener.pause = false;
        Time.timeScale = 1f;

        bool soundOn = PlayerPrefs.GetInt(PrefKeys.AudioActive, 0) == 0;
        bool musicOn = PlayerPrefs.GetInt(PrefKeys.MusicActive, 0) == 0;
        // The switches only show the stored state here; their handlers would just store it again.
        panels.gamePuased.audioToggle?.SetIsOnWithoutNotify(soundOn);
        panels.gamePuased.musicToggle?.SetIsOnWithoutNotify(musicOn);

        AudioListener.volume = soundOn ? 1f : 0f;
        if (sounds.music != null && !musicOn) sounds.music.mute = true;
        if (sounds.music != null && AudioManager.StoredMusicVolume is { } musicVolume) sounds.music.volume = musicVolume;
    }

    protected override void Start()
    {
        var play = panels.gamePlay;
        if (RaceKit.Current?.controlMode == ControlMode.Mobile)
        {
            var mode = PlayerPrefs.GetString(PrefKeys.ControlMode, "");
            if (mode is "" or "Buttons") play.buttonsUI?.SetActive(true);
            else if (mode == "Accel") play.accelUI?.SetActive(true);
        }
        steeringButtons = play.buttonsUI?.GetComponent<SteeringControls>();
        tiltControls = play.accelUI?.GetComponent<SteeringControls>();

        if (TimerSlider != null)
        {
            // The bar runs out when the race is lost: at the limit less the penalty.
            TimerSlider.maxValue = targets.lapTimeLimit;
            TimerSlider.value = targets.lapTimeLimit;
        }

        sceneLevelNumber = gameObject.scene.buildIndex;
        currentLevelNumber = sceneLevelNumber;
        bestTimeKey = PrefKeys.BestTime(sceneLevelNumber);

        Analytics.Current.Initialize();
        Analytics.Current.SendProgressionEvent(ProgressionStatus.Start, ProgressionNames.Start(sceneLevelNumber));
    }

    protected override void Update()
    {
        StartingGameTimer();
        if (sceneLoadingOperation != null) LoadingBarStep(sceneLoadingOperation);

        var play = panels.gamePlay;
        if (play.wrongWay != null) play.wrongWay.gameObject.SetActive(carWrongWay);
        ShowBrakeCue(play.brakeWarning);

        float lapTime = CurrentLapTime;
        ShowClock(play.currentTime, "TIMER:\n", lapTime, ref shownLapHundredths);
        UpdateStarMarkers(lapTime);
        ShowBestTime(play.bestTime, PlayerPrefs.GetFloat(bestTimeKey, 0f));
        ShowSpeedAndGear(play);
        ShowDriftCoins(play.driftCoins);

        ScoreDrift();
        EvaluateEndOfRace();
    }

    protected override void OnDestroy()
    {
        if (manage == this) manage = null;
        if (RaceFlags.Current == this) RaceFlags.Current = null;
    }

    /// <summary>Seconds the braking cue stays up after the warning drops, so a warning that comes and goes with the steering reads as one cue, not a flicker.</summary>
    public const float BrakeCueHoldSeconds = 0.5f;

    float brakeCueLeft;

    /// <summary>The braking cue follows the kit's warning while the race runs, held a moment after each warning.</summary>
    void ShowBrakeCue(Image? cue)
    {
        bool racing = gameStarted && !gameFinished && !gameFailed;
        if (carBrakeWarning && racing) brakeCueLeft = BrakeCueHoldSeconds;
        else brakeCueLeft = racing ? MathUtil.MoveTowards(brakeCueLeft, 0f, Time.deltaTime) : 0f;
        if (cue == null) return;
        bool shown = brakeCueLeft > 0f;
        if (cue.gameObject.activeSelf != shown) cue.gameObject.SetActive(shown);
    }

    static float CurrentLapTime => RaceKit.Current?.currentLapTime ?? 0f;
    static float BestLapTime => RaceKit.Current?.bestLapTime ?? 0f;

    /// <summary>
    /// Loses the race for <paramref name="reason"/>: the fuel gauge, the road blocks and the lap
    /// timer's time limit end it through here, so the fail panel can say why. The first reason stays.
    /// </summary>
    public void Fail(RaceFailure reason)
    {
        if (gameFailed) return;
        gameFailed = true;
        failReason = reason;
    }

    // ---- heads-up labels: rebuilt only when what they show changes, so a race frame makes at most one string ----

    int shownLapHundredths = int.MinValue;
    int shownDriftCoins = int.MinValue;

    static void ShowClock(Text? label, string prefix, float seconds, ref int shownHundredths)
    {
        if (label == null) return;
        int hundredths = RaceClock.Hundredths(seconds);
        if (hundredths == shownHundredths) return;
        shownHundredths = hundredths;
        label.text = RaceClock.Format(prefix, hundredths);
    }

    void ShowDriftCoins(Text? label)
    {
        if (label == null || totalDriftCoins == shownDriftCoins) return;
        shownDriftCoins = totalDriftCoins;
        label.text = "DRIFT COINS:\n" + totalDriftCoins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The clock text: minutes, seconds and hundredths, to the nearest hundredth.</summary>
    static string FormatSeconds(float elapsed) => RaceClock.Format(elapsed);

    // ---- operations bound to the pause panel and the play panel ----

    public void PauseGame()
    {
        if (gameRest) return;
        gamePaused = true;
        AudioListener.pause = true;
        panels.gamePuased.root?.SetActive(true);
        panels.gameStart.root?.SetActive(false);
        panels.gamePlay.root?.SetActive(false);
        Time.timeScale = 0f;
    }

    public void ResumeGame()
    {
        if (gameRest) return;
        gamePaused = false;
        AudioListener.pause = false;
        AudioListener.volume = PlayerPrefs.GetInt(PrefKeys.AudioActive, 0) != 0 ? 0f : 1f;
        panels.gamePuased.root?.SetActive(false);
        panels.gameStart.root?.SetActive(true);
        panels.gamePlay.root?.SetActive(true);
        Time.timeScale = 1f;
    }

    /// <summary>The sound switch: on stores 0 (the volume comes back on resume); off silences now and stores 1.</summary>
    public void DisableAudio(Toggle toggle)
    {
        if (toggle.isOn)
        {
            PlayerPrefs.SetInt(PrefKeys.AudioActive, 0);
        }
        else
        {
            AudioListener.volume = 0f;
            PlayerPrefs.SetInt(PrefKeys.AudioActive, 1);
        }
    }

    public void DisableMusic(Toggle toggle)
    {
        if (sounds.music != null) sounds.music.mute = !toggle.isOn;
        PlayerPrefs.SetInt(PrefKeys.MusicActive, toggle.isOn ? 0 : 1);
    }

    /// <summary>Opens the developer's page in the store.</summary>
    public void OnMoreGames() => Application.OpenURL(GameSettings.GetString("developerPageUrl"));

    public void ChangeCameraView() => RaceKit.Current?.SwitchView();
}
