namespace Zelvaro.Game;

/// <summary>
/// The leaderboard wrapper: one instance per process, surviving scene loads. There is no leaderboard
/// service on the desktop, so the operations only exist for the game to call; the scores are computed
/// by their callers and logged there.
/// </summary>
public sealed class GameServicesManager : MonoBehaviour
{
    static readonly SingleInstance<GameServicesManager> Published = new();

    public static GameServicesManager? Agent { get => Published.Current; private set => Published.Current = value; }

    public string Leaderboard_TopLevel = "";
    public string Leaderboard_VehiclesUnlocked = "";
    public string Leaderboard_TotalStars = "";

    protected override void Awake()
    {
        if (IsAlive(Agent))
        {
            Destroy(gameObject);
            return;
        }
        Agent = this;
        Leaderboard_TopLevel = GameSettings.GetString("leaderboardTopLevel");
        Leaderboard_VehiclesUnlocked = GameSettings.GetString("leaderboardVehiclesUnlocked");
        Leaderboard_TotalStars = GameSettings.GetString("leaderboardTotalStars");
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (Agent == this) Agent = null;
    }

    public static void AuthenticateToGameCenter() { }

    // A desktop has no leaderboard service: the records screen reads the store instead.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "the platform call's signature")]
    public static void ReportScore(long score, string leaderboardID) { }

    public static void ShowLeaderboard() { }

    /// <summary>Creates the single instance in the current scene (every scene that needs it calls this).</summary>
    public static void Ensure()
    {
        if (IsAlive(Agent)) return;
        new GameObject("GameServicesManager").AddComponent<GameServicesManager>();
    }
}
