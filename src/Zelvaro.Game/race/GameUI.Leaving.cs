using System.Collections;
using System.Globalization;

namespace Zelvaro.Game;

public sealed partial class GameUI
{
    /// <summary>Each number of the countdown appears at this size.</summary>
    public const int CountdownFontSize = 200;

    /// <summary>
    /// The countdown shrinks toward this size and no further: a third of its first size still reads
    /// at a glance from across the room, where the shrink left to itself ends as a speck.
    /// </summary>
    public const int CountdownMinimumFontSize = 96;

    /// <summary>One countdown step per frame: "3", "2", "1" and "START" a second apart, on scaled time.</summary>
    void StartingGameTimer()
    {
        var label = panels.gameStart.startTimeUI;
        if (gameStarted && startTimer == 0f)
        {
            label?.gameObject.SetActive(false);
            return;
        }

        startTimer = MathUtil.MoveTowards(startTimer, 0f, Time.deltaTime);
        if (startTimer != 0f || gameStarted)
        {
            if (label != null) label.fontSize = ShrunkCountdownSize(label.fontSize, Time.deltaTime);
            return;
        }

        startTimer = 1f;
        if (label != null) label.fontSize = CountdownFontSize;
        var voice = label?.GetComponent<AudioSource>();
        if (startCont == 0)
        {
            gameStarted = true;
            Say(voice, sounds.countStart);
            if (label != null) label.text = "START";
        }
        else if (startCont > 0)
        {
            Say(voice, sounds.countDown);
            if (label != null) label.text = startCont.ToString(CultureInfo.InvariantCulture);
        }
        startCont--;
    }

    /// <summary>
    /// One frame of the countdown's shrink: the size eases toward the floor by a share of 2 × the frame
    /// time of what is left, truncated, so it settles exactly on <see cref="CountdownMinimumFontSize"/>.
    /// A size already at or under the floor (a scene that set a smaller one) is left alone.
    /// </summary>
    public static int ShrunkCountdownSize(int size, float deltaTime)
    {
        if (size <= CountdownMinimumFontSize) return size;
        return Math.Max(CountdownMinimumFontSize, (int)MathUtil.Lerp(size, CountdownMinimumFontSize, 2f * deltaTime));
    }

    static void Say(AudioSource? voice, AudioClip? clip)
    {
        if (voice == null) return;
        voice.clip = clip;
        voice.Play();
    }

    /// <summary>The loading bar runs a little ahead of the load, and lets the new scene in once it has passed it.</summary>
    void LoadingBarStep(AsyncOperation load)
    {
        var bar = panels.gameStart.loadingBar;
        if (bar == null) return;
        bar.fillAmount = MathUtil.MoveTowards(bar.fillAmount, load.progress + 0.2f, 0.5f * Time.deltaTime);
        if (bar.fillAmount > load.progress) load.allowSceneActivation = true;
    }

    /// <summary>Leaves to the menu (build index 0) behind the fade and the loading bar.</summary>
    public void MainMenu() => Leave(0);

    /// <summary>Leaves into this same level again.</summary>
    public void RestartGame() => Leave(gameObject.scene.buildIndex);

    void Leave(int levelToLoad)
    {
        if (gameRest) return;
        // The waits are scaled, so leaving from the pause panel must run the clock again.
        Time.timeScale = 1f;
        panels.gameStart.FadeBackGround?.SetBool("FadeOut", true);
        currentLevelNumber = levelToLoad;
        StartCoroutine(LoadLevelGame(1.5f));
        gameRest = true;
    }

    IEnumerator LoadLevelGame(float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        panels.gameStart.loading?.SetActive(true);
        yield return LoadLevelAsync();
    }

    IEnumerator LoadLevelAsync()
    {
        yield return new WaitForSeconds(0.4f);
        var load = SceneManager.LoadSceneAsync(currentLevelNumber);
        if (load == null) yield break; // not in the build list; the engine has logged it
        load.allowSceneActivation = false;
        sceneLoadingOperation = load;
        while (!load.isDone || load.progress < 0.9f) yield return null;
    }
}
