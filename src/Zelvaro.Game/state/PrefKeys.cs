using System.Globalization;
using Zelvaro.Driving;

namespace Zelvaro.Game;

/// <summary>
/// Every preference key the game stores, in one list. The strings are what saved games hold: never
/// change one. Fixed keys are constants; a prefixed key ("BestTime" + level number) has its prefix
/// here and a helper that appends the number in plain decimal. The three keys the driving kit reads
/// by itself are the kit's own constants, named here so the game writes exactly what the kit reads.
/// </summary>
public static class PrefKeys
{
    // Progress and economy.
    public const string GameScore = "GameScore";
    public const string BoughtVehiclePrefix = "BoughtVehicle";
    public const string CurrentVehicle = RaceManager.CurrentVehicleKey;
    public const string RemainingVideosPrefix = "VehicleUnlockRemaianingVideos_";
    public const string WheelsColorPrefix = "VehicleWheelsColor";
    public const string SmokeColorPrefix = "VehicleSmokeColor";
    public const string CareerLevelPrefix = "careerlevels_";
    public const string ChallengeLevelPrefix = "challengelevels_";
    public const string CareerMode = "CareerMode";
    public const string BestTimePrefix = "BestTime";
    public const string LevelStarPrefix = "LevelStar";
    public const string HighestLevel = "HighestLevel";
    public const string TargetHUD = "TargetHUD";
    public const string CurrentLevelNumber = "CurrentLevelNumber";
    public const string SessionsCount = "SessionsCount";

    // Settings.
    public const string AudioActive = "AudioActive";
    public const string MusicActive = "MusicActive";
    public const string VibrationActive = Vibration.SettingKey;
    public const string ControlMode = "ControlMode";
    public const string Sensitivity = PlayerInput.SensitivityKey;
    public const string QualitySettings = "QualitySettings";
    public const string MusicVolume = "MusicVolume";
    public const string EffectsVolume = "EffectsVolume";
    /// <summary>1: no ghost of the best lap in the races (an off-flag, so a missing key means on).</summary>
    public const string GhostActive = "GhostActive";
    /// <summary>The name the shared records show for this player (letters, digits, space, dash, 3 to 16 characters).</summary>
    public const string PlayerName = "PlayerName";

    // The desktop's display: read and written through DisplayPreferences.
    public const string FullScreen = "FullScreen";
    public const string WindowWidth = "WindowWidth";
    public const string WindowHeight = "WindowHeight";
    public const string WindowX = "WindowX";
    public const string WindowY = "WindowY";
    public const string VSync = "VSync";
    public const string FrameCap = "FrameCap";
    public const string RenderScale = "RenderScale";
    public const string MotionBlur = "MotionBlur";
    public const string CameraShake = "CameraShake";

    // The desktop's key bindings: "Key" + the control's name, "Alt" after it for the second key
    // ("KeyHandbrake", "KeySteerLeftAlt"); read and written through KeyBindings.
    public const string KeyBindingPrefix = "Key";
    public const string AlternateKeySuffix = "Alt";

    // The typed accessors of Preferences.
    public const string ShowInterstitial = "ShowInterstitial";
    public const string DefaultRateCounter = "DefaultRateCounter";
    public const string LevelCompleteCounter = "LevelCompleteCounter";
    public const string RateUSCounter = "RateUSCounter";
    public const string AppOpenCounter = "AppOpenCounter";
    public const string AppOpen = "AppOpen";
    public const string AppFirstOpen = "AppFirstOpen";
    public const string TipTextVal = "TipTextVal";
    public const string MissionsScreen = "MissionsScreen";
    public const string ShownXpopup = "shownXpopup";
    public const string ShootToast = "shootToast";
    public const string AchivementEntered = "AchivementEntered";
    public const string SurvaivalMode = "SurvaivalMode";
    public const string LevelCounter = "LevelCounter";
    // The property is spelled GameFirsVisit; the key is what saved games hold.
    public const string GameFirstVisit = "GameFirstVisit";
    public const string TotalCreatureKillVal = "TotalCreatureKillVal";
    public const string TotalDragonkilval = "TotalDragonkilval";
    public const string RAdcounter = "RAdcounter";
    public const string NAdcounter = "NAdcounter";
    public const string NWAdcounter = "NWAdcounter";
    public const string TryVehcile = "TryVehcile";

    public static string BoughtVehicle(int vehicle) => BoughtVehiclePrefix + Number(vehicle);
    public static string RemainingVideos(int vehicle) => RemainingVideosPrefix + Number(vehicle);
    public static string WheelsColor(int vehicle) => WheelsColorPrefix + Number(vehicle);
    public static string SmokeColor(int vehicle) => SmokeColorPrefix + Number(vehicle);
    public static string CareerLevel(int entry) => CareerLevelPrefix + Number(entry);
    public static string ChallengeLevel(int entry) => ChallengeLevelPrefix + Number(entry);
    public static string BestTime(int level) => BestTimePrefix + Number(level);
    public static string LevelStar(int level) => LevelStarPrefix + Number(level);

    public static string KeyBinding(ControlAction action, KeySlot slot) =>
        KeyBindingPrefix + action + (slot == KeySlot.Alternate ? AlternateKeySuffix : "");

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
