/*
 * Drives the rating prompt by tapping its buttons in a booted scene and checks where each star
 * count leads: to the store page, seen in the platform's opened URLs, or to the feedback popup.
 * The constructor opens the prompt and steps one frame, so a test starts with the prompt on
 * screen. xUnit builds a new instance for each case, so no rating or opened URL carries over
 * between them, and Dispose shuts the engine down.
 */
using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.Services;

public sealed class RatingPromptTests : IDisposable
{
    const string Popup = "RatePrompt/RatePopup";
    const string Feedback = "RatePrompt/FeedbackPopup";

    readonly ServicesScene scene = new();

    public RatingPromptTests()
    {
        scene.Ui.Rating.OpenPrompt();
        scene.Step();
    }

    public void Dispose() => scene.Dispose();

    RateManager Rating => scene.Ui.Rating;
    Button Star(int n) => scene.Find<Button>($"{Popup}/Panel/Star{n}");
    Button Submit => scene.Find<Button>($"{Popup}/Panel/SubmitButton");
    Button SendFeedback => scene.Find<Button>($"{Feedback}/Panel/SendButton");
    /// <summary>
    /// Reads activeInHierarchy, so a popup under an inactive parent counts as hidden even if its
    /// own flag is set.
    /// </summary>
    bool Shown(string path) => scene.Object(path).activeInHierarchy;
    /// <summary>
    /// Lazy: each enumeration reads the scene again, so the same property gives the state before
    /// and after a tap.
    /// </summary>
    IEnumerable<bool> LitStars => Enumerable.Range(1, 5).Select(n => scene.Object($"{Popup}/Panel/Star{n}/Lit").activeSelf);

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Four_stars_or_more_open_the_store_page_and_fewer_show_the_feedback_popup(int stars, bool store)
    {
        scene.Tap(Star(stars));
        scene.Tap(Submit);

        Assert.False(Shown(Popup));
        Assert.Equal(!store, Shown(Feedback));
        var opened = GameEngine.Current.Platform.openedUrls;
        if (store) Assert.Equal([GameSettings.GetString(RateManager.StorePageKey)], opened);
        else Assert.Empty(opened);
    }

    [Fact]
    public void Five_stars_then_two_leaves_two_lit_and_submits_two()
    {
        scene.Tap(Star(5));
        Assert.All(LitStars, Assert.True);
        scene.Tap(Star(2));

        Assert.Equal([true, true, false, false, false], LitStars);
        Assert.Equal(2, Rating.rating);
        scene.Tap(Submit);
        Assert.True(Shown(Feedback));
        Assert.Empty(GameEngine.Current.Platform.openedUrls);
    }

    [Fact]
    public void A_fresh_prompt_needs_a_star_before_it_submits_and_a_star_stores_nothing()
    {
        Assert.All(LitStars, Assert.False);
        Assert.False(Submit.interactable);
        // Pressed directly, because the return value is what shows that the press was refused.
        Assert.False(Submit.Press());
        Assert.True(Shown(Popup));

        scene.Tap(Star(3));

        Assert.True(Submit.interactable);
        // The scene's store starts empty and in memory, so an empty snapshot means neither opening
        // the prompt nor picking a star wrote a preference.
        Assert.Empty(scene.Store.Snapshot());
    }

    [Fact]
    public void The_feedback_closes_the_prompt_after_one_and_a_half_seconds_of_real_time_even_when_paused()
    {
        scene.Tap(Star(1));
        scene.Tap(Submit);
        scene.Tap(SendFeedback);
        // With scaled time stopped, only a countdown on real time can still close the prompt.
        Time.timeScale = 0f;

        // The two waits bracket the 1.5 seconds: 1.4 is about 84 frames, short of 90, and the next
        // 0.15 carries it past.
        scene.Wait(1.4f);
        Assert.True(Shown(Feedback));
        Assert.False(SendFeedback.interactable);
        Assert.Equal(FeedbackPopupView.ThanksText, scene.Find<Text>($"{Feedback}/Panel/Message").text);

        scene.Wait(0.15f);
        Assert.False(Rating.gameObject.activeSelf);
        // These read each popup's own flag, which still tells them apart while the prompt object
        // is inactive.
        Assert.True(scene.Object(Popup).activeSelf);
        Assert.False(scene.Object(Feedback).activeSelf);
    }

    [Fact]
    public void Reopening_after_the_feedback_shows_the_last_rating_ready_to_submit()
    {
        scene.Tap(Star(2));
        scene.Tap(Submit);
        scene.Tap(SendFeedback);
        scene.Wait(1.6f);

        Rating.OpenPrompt();
        scene.Step();

        Assert.True(Shown(Popup));
        Assert.Equal([true, true, false, false, false], LitStars);
        Assert.True(Submit.interactable);
        scene.Tap(Submit);
        Assert.True(Shown(Feedback));
        Assert.Equal(FeedbackPopupView.RequestText, scene.Find<Text>($"{Feedback}/Panel/Message").text);
    }

    [Fact]
    public void Reopening_after_the_store_page_shows_the_rating_popup_again()
    {
        scene.Tap(Star(4));
        scene.Tap(Submit);
        Assert.False(Shown(Popup));

        Rating.OpenPrompt();
        scene.Step();

        Assert.True(Shown(Popup));
        // No star is tapped after reopening, so the second opened URL shows that the four stars
        // were kept.
        scene.Tap(Submit);
        Assert.Equal(2, GameEngine.Current.Platform.openedUrls.Count);
    }
}
