/*
 * Covers what happens around the menu's opening: the splash that leads to it, the popups and
 * session count at its start, and the links it hands to the system. Splash tests boot an engine
 * with a small scene catalogue and step it until the scene with build index 0 is active, adding up
 * frame times. Popup and link tests use MenuHarness, where each OpenMenu counts as a menu start
 * and a new harness as a new process.
 */
using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.Menu;

public sealed class SplashAndPopupsTests
{
    /// <summary>
    /// Build index 0 marks the menu, which the waiting loops look for; the splash has -1 and is
    /// loaded by name. The clip length is a parameter so tests can predict the wait.
    /// </summary>
    static SceneCatalog SplashCatalog(double clipSeconds, bool withClip = true)
    {
        var catalog = new SceneCatalog();
        catalog.Add(0, "Menu", () => new GameObject("MenuStandIn"));
        catalog.Add(1, "Level1", () => new GameObject("Level1"));
        catalog.Add(-1, "Splash", () =>
        {
            var video = new GameObject("IntroVideo");
            var player = video.AddComponent<VideoPlayer>(p => p.clip = withClip ? new VideoClip("Intro", clipSeconds) : null);
            video.AddComponent<SplashScene>(s => s.vp = player);
        });
        return catalog;
    }

    /// <summary>Real seconds from the splash's first frame (when it starts) until the frame that opened the menu.</summary>
    static float SecondsUntilMenu(float timeScale, float frame = 0.02f)
    {
        GameEngine.Engine.Current.LoadNow("Splash");
        Time.timeScale = timeScale;
        // This first frame starts the splash and is left out of the elapsed time.
        GameEngine.Engine.Current.Step(frame);
        float elapsed = 0;
        while (SceneManager.GetActiveScene().buildIndex != 0)
        {
            GameEngine.Engine.Current.Step(frame);
            elapsed += frame;
            // The limit turns a splash that never leaves into a failed test instead of an endless
            // loop.
            Assert.True(elapsed < 60f, "the splash never left");
        }
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        return elapsed;
    }

    /// <summary>
    /// At time scale 0 scaled time stands still, so the splash leaves only if it waits in real
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    [InlineData(0f)]
    public void A_ten_second_intro_opens_the_menu_ten_point_seven_real_seconds_later_whatever_the_time_scale(float timeScale)
    {
        GameEngine.Engine.Boot(new EngineOptions { RethrowExceptions = true, Catalog = SplashCatalog(10) });
        // The 10.7 is the ten-second clip plus 0.7 of afterglow; the extra 0.041 allows two 0.02
        // frames and a little rounding.
        Assert.InRange(SecondsUntilMenu(timeScale), 10.7f, 10.7f + 0.041f);
    }

    [Fact]
    public void A_splash_without_a_clip_waits_just_the_afterglow()
    {
        GameEngine.Engine.Boot(new EngineOptions { RethrowExceptions = true, Catalog = SplashCatalog(0, withClip: false) });
        Assert.InRange(SecondsUntilMenu(1f), 0.7f, 0.7f + 0.041f);
    }

    [Fact]
    public void The_game_splash_plays_its_logo_intro_and_then_opens_the_menu()
    {
        // The catalogue is reused for its menu scene; the game's own splash is registered beside
        // it under SceneName.
        var catalog = SplashCatalog(0);
        catalog.Add(-1, SplashSceneBuilder.SceneName, SplashSceneBuilder.Build);
        GameEngine.Engine.Boot(new EngineOptions { RethrowExceptions = true, Catalog = catalog });
        GameEngine.Engine.Current.LoadNow(SplashSceneBuilder.SceneName);
        GameEngine.Engine.Current.Step(0.02f);
        var logo = GameObject.Find("SplashCanvas/Logo")!.GetComponent<Text>()!;
        Assert.Equal("ZELVARO", logo.text);
        float elapsed = 0f;
        while (SceneManager.GetActiveScene().buildIndex != 0)
        {
            GameEngine.Engine.Current.Step(0.02f);
            elapsed += 0.02f;
            Assert.True(elapsed < 10f);
        }
        // The same 0.7 afterglow follows the intro, here with three frames of allowance.
        Assert.InRange(elapsed, (float)SplashSceneBuilder.IntroSeconds + 0.7f, (float)SplashSceneBuilder.IntroSeconds + 0.76f);
    }

    [Fact]
    public void The_popup_manager_counts_every_menu_start_and_clears_the_played_level_flag()
    {
        var h = new MenuHarness();
        // Set beforehand so that the menu start has something to clear.
        GameData.PlayedLevel = true;
        h.OpenMenu();
        Assert.False(GameData.PlayedLevel);
        h.OpenMenu();
        h.OpenMenu();
        Assert.Equal(3, h.store.GetInt("SessionsCount"));
    }

    [Fact]
    public void A_second_process_on_a_fresh_store_greets_again_but_a_second_start_in_one_process_does_not()
    {
        var h = new MenuHarness();
        h.OpenMenu();
        // Emptying the store alone must not bring the greeting back, so having greeted has to be
        // remembered in the process as well.
        h.store.DeleteAll();
        h.OpenMenu();
        Assert.Null(GameObject.Find("WelcomeBonusPopup"));

        var next = new MenuHarness();
        next.OpenMenu();
        Assert.True(MenuHarness.Active(GameObject.Find("WelcomeBonusPopup")));
    }

    [Theory]
    [InlineData("https://play.google.com/store/apps/developer?id=Quellmar", true)]
    [InlineData("http://example.com/page", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    public void OpenTab_hands_only_web_links_to_the_system(string url, bool opened)
    {
        var h = new MenuHarness();
        h.OpenMenu();
        var opener = new GameObject("Links").AddComponent<OpenURL>();
        opener.OpenTab(url);
        // The whole list is compared, so an accepted link must be opened exactly once and a
        // refused one must leave the list empty.
        Assert.Equal(opened ? [url] : [], GameEngine.Engine.Current.Platform.openedUrls);
    }
}
