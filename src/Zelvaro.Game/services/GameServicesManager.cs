namespace Zelvaro.Game;

/// <summary>
/// The leaderboard wrapper: one instance per process, surviving scene loads. The scores are computed
/// by their callers and logged there; where a records server is set they also reach its boards.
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

    /// <summary>
    /// Reports a score to one of the three leaderboards. The desktop has no platform leaderboard: the
    /// records screen reads the store, and where a records server is set the score also goes there.
    /// </summary>
    public static void ReportScore(long score, string leaderboardID)
    {
        var agent = Agent;
        if (!IsAlive(agent) || !RecordsClient.Configured) return;
        string? board = leaderboardID == agent!.Leaderboard_TopLevel ? "highest-level"
            : leaderboardID == agent.Leaderboard_VehiclesUnlocked ? "cars-owned"
            : leaderboardID == agent.Leaderboard_TotalStars ? "total-stars"
            : null;
        if (board != null && score >= 0) RecordsClient.ReportScore(board, score);
    }

    public static void ShowLeaderboard() { }

    /// <summary>Creates the single instance in the current scene (every scene that needs it calls this).</summary>
    public static void Ensure()
    {
        if (IsAlive(Agent)) return;
        new GameObject("GameServicesManager").AddComponent<GameServicesManager>();
    }
}
