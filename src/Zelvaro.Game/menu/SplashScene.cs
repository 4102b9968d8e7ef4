using System.Collections;

namespace Zelvaro.Game;

/// <summary>
/// The first scene of the game: it lets the intro clip play out, then opens the menu. The wait is
/// real time, so a time scale below 1 cannot stretch it.
/// </summary>
public sealed class SplashScene : MonoBehaviour
{
    // The splash stands outside the build list and leads to the menu; build index 1 is the first
    // career level, where a new player must not land.
    const int MenuBuildIndex = 0;
    const float Afterglow = 0.7f;

    /// <summary>The intro's player; its clip's length sets the wait.</summary>
    public VideoPlayer? vp;

    protected override void Start() => StartCoroutine(WaitForIntro());

    IEnumerator WaitForIntro()
    {
        var clipSeconds = vp?.clip != null ? (float)vp.clip.length : 0f;
        yield return new WaitForSecondsRealtime(clipSeconds + Afterglow);
        SceneManager.LoadScene(MenuBuildIndex);
    }
}
