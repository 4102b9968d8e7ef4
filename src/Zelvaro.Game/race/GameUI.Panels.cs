namespace Zelvaro.Game;

public sealed partial class GameUI
{
    /// <summary>The five overlay panels of the race; each is shown by activating its <c>root</c>.</summary>
    public sealed class Panels
    {
        public GameStart gameStart = new();
        public GamePlay gamePlay = new();
        public GamePuased gamePuased = new();
        public GameFinish gameFinish = new();
        public GameFail gameFail = new();

        /// <summary>The countdown, and the loading overlay and fade used when leaving the scene.</summary>
        public sealed class GameStart
        {
            public GameObject? root;
            /// <summary>The countdown label; an audio source on the same object plays the countdown clips.</summary>
            public Text? startTimeUI;
            public GameObject? loading;
            /// <summary>Its fill amount, 0 to 1, is the loading bar.</summary>
            public Image? loadingBar;
            /// <summary>Fades the screen out while its "FadeOut" parameter is set.</summary>
            public Animator? FadeBackGround;
        }

        /// <summary>The heads-up display of the running race.</summary>
        public sealed class GamePlay
        {
            public GameObject? root;
            /// <summary>The on-screen steering buttons.</summary>
            public GameObject? buttonsUI;
            /// <summary>The tilt-steering controls.</summary>
            public GameObject? accelUI;
            public Image? wrongWay;
            /// <summary>The braking cue, up while the kit warns of a braking point taken too fast.</summary>
            public Image? brakeWarning;
            /// <summary>The drift meter: its fill is the drift so far, and it spins while a drift scores.</summary>
            public Image? driftWheel;
            public Text? currentTime;
            public Text? bestTime;
            public Text? driftCoins;
            public Text? driftText;
            /// <summary>The multiplier label; an animator on the same object pops it when the multiplier steps up.</summary>
            public Text? driftXText;
            /// <summary>The speedometer's number, whole km/h.</summary>
            public Text? speed;
            /// <summary>The gear engaged: a number, "R" in reverse.</summary>
            public Text? gear;
            /// <summary>The drift boost's charge, 0 to 1; optional.</summary>
            public Slider? nitro;
        }

        /// <summary>The pause panel with the sound and music switches.</summary>
        public sealed class GamePuased
        {
            public GameObject? root;
            public Toggle? audioToggle;
            public Toggle? musicToggle;
        }

        public sealed class GameFinish
        {
            public GameObject? root;
            public Text? yourTime;
            public Text? penaltyTime;
            public Text? bestTime;
            public Text? racePrize;
            public Text? driftPrize;
            public Text? doublerewards;
            public Text? totalPrize;
            public StarClass stars = new();
            public Button? DoubleRewardsButton;
            /// <summary>The lap against the ghost's, beside the lap time; shown only when a ghost was raced.</summary>
            public Text? ghostGap;
        }

        public sealed class GameFail
        {
            public GameObject? root;
            public Text? yourTime;
            public Text? penaltyTime;
            public Text? bestTime;
            public Text? racePrize;
            public Text? driftPrize;
            public Text? totalPrize;
            /// <summary>Why the race was lost: "TIME IS UP", "OUT OF FUEL" or "CAR WRECKED".</summary>
            public Text? reason;
            /// <summary>The level's time limit in seconds.</summary>
            public float DriftEndTime;
        }

        /// <summary>The finishing-time thresholds (Star3Time ≤ Star2Time ≤ Star1Time) and the finish panel's stars.</summary>
        public sealed class StarClass
        {
            public float Star1Time;
            public float Star2Time;
            public float Star3Time;
            public Image? Star1;
            public Image? Star2;
            public Image? Star3;
        }
    }

    public sealed class Sounds
    {
        /// <summary>The level music; the music switch mutes it.</summary>
        public AudioSource? music;
        /// <summary>Played with "3", "2" and "1".</summary>
        public AudioClip? countDown;
        /// <summary>Played with "START".</summary>
        public AudioClip? countStart;
    }

    /// <summary>
    /// The race's buttons, so whoever routes a button through an advertisement can find it. The home and
    /// restart buttons sit on the pause, finish and fail panels; skip-level on the pause and fail panels.
    /// </summary>
    public sealed class Buttons
    {
        public Button? pause;
        public Button? changeCamera;
        public Button? resume;
        public Button? moreGames;
        public Button[] home = Array.Empty<Button>();
        /// <summary>The pause panel's home button, which asks first: the race it leaves is still running.</summary>
        public Button? pauseHome;
        public Button[] restart = Array.Empty<Button>();
        public Button[] skipLevel = Array.Empty<Button>();
        /// <summary>The finish panel's way on to the next level, shown after a won career or challenge race.</summary>
        public Button? next;
    }
}
