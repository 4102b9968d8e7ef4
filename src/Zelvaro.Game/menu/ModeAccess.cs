namespace Zelvaro.Game;

/// <summary>
/// The one rule for which modes are open, read by the mode screen's locks and by the records screen,
/// so the two never disagree: free roam from 5 career stars (and for good once that unlock is
/// stored), the challenges from 15; the career always. A challenge level is open when its mode is
/// and its list has opened it.
/// </summary>
public static class ModeAccess
{
    public const int FreeRoamStars = 5;
    public const int ChallengeStars = 15;

    public static bool FreeRoamOpen(int careerStars) => careerStars >= FreeRoamStars || ModeSelection.FreeRoamUnlockStored;

    public static bool ChallengesOpen(int careerStars) => careerStars >= ChallengeStars;
}
