using Zelvaro.Engine;

namespace Zelvaro.Game;

/// <summary>
/// Values that outlive scene changes without being saved (they start false with every boot), and
/// the per-vehicle count of rewarded videos still needed to unlock a vehicle, which is saved.
/// </summary>
public class GameData : MonoBehaviour
{
    /// <summary>The start-up popup manager has run at least once in this process.</summary>
    public static bool GameRunning { get => GameContext.Current.GameRunning; set => GameContext.Current.GameRunning = value; }

    /// <summary>Nothing sets it; the start-up popup manager clears it when it finds it set.</summary>
    public static bool PlayedLevel { get => GameContext.Current.PlayedLevel; set => GameContext.Current.PlayedLevel = value; }

    /// <summary>The latest parsed cross-promotion feed allows the single-slot manager's interstitials.</summary>
    public static bool canShowAds { get => GameContext.Current.CanShowAds; set => GameContext.Current.CanShowAds = value; }

    public static void SetVehicle_PrizeRemainingVideos(int index, int value) =>
        PlayerPrefs.SetInt(PrefKeys.RemainingVideos(index), value);

    /// <summary>The stored count for the vehicle, whatever it is; the default table only when none is stored.</summary>
    public static int GetVehicle_PrizeRemainingVideos(int index) =>
        PlayerPrefs.GetInt(PrefKeys.RemainingVideos(index), DefaultRemainingVideos(index));

    /// <summary>Vehicles 1 to 5 need 5 to 9 videos, 6 to 13 need 10; vehicle 0 and unknown indexes need none.</summary>
    public static int DefaultRemainingVideos(int index) => index switch
    {
        >= 1 and <= 5 => index + 4,
        >= 6 and <= 13 => 10,
        _ => 0,
    };
}
