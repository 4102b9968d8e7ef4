using System.Collections;

namespace Zelvaro.Game;

/// <summary>
/// The rating prompt: stars, a submit button that needs a rating first, the store page for four or
/// five stars and an in-game feedback popup (which sends nothing) for three or fewer. It sits on the
/// prompt's own object, which the rate button shows and the feedback path hides again.
/// </summary>
public sealed class RateManager : MonoBehaviour
{
    public const string StorePageKey = "storePageUrl";
    public const float FeedbackCloseSeconds = 1.5f;

    public GameObject? RatePopup;
    public GameObject? FakeSubmissionPopup;
    public Button? RateButton;
    public GameObject[] mRateStars = [];

    int rateCount = 5;

    /// <summary>The rating the next submit sends (read by the driver and the tests).</summary>
    public int rating => rateCount;

    protected override void Awake()
    {
        if (RateButton != null) RateButton.interactable = false;
    }

    /// <summary>
    /// The rate button's operation: shows the prompt. Coming back after the store page was opened,
    /// neither popup is up any more, so the rating popup is shown again; otherwise the prompt
    /// reappears as it was left.
    /// </summary>
    public void OpenPrompt()
    {
        gameObject.SetActive(true);
        bool anyShown = RatePopup is { activeSelf: true } || FakeSubmissionPopup is { activeSelf: true };
        if (!anyShown) RatePopup?.SetActive(true);
    }

    /// <summary>Leaves the prompt without rating (its close button).</summary>
    public void ClosePrompt() => gameObject.SetActive(false);

    public void OnRateStarTap(int mCount)
    {
        rateCount = mCount;
        foreach (var star in mRateStars) star.SetActive(false);
        for (int i = 0; i < mCount && i < mRateStars.Length; i++) mRateStars[i].SetActive(true);
        if (RateButton != null) RateButton.interactable = true;
    }

    public void OnRateSubmit()
    {
        RatePopup?.SetActive(false);
        if (rateCount > 3) OnRateGame();
        else FakeSubmissionPopup?.SetActive(true);
    }

    public void OnRateGame() => Application.OpenURL(GameSettings.GetString(StorePageKey));

    public void OnFakeReviewSubmission() => StartCoroutine(WaitAndExecute(FeedbackCloseSeconds));

    public IEnumerator WaitAndExecute(float waitTime)
    {
        yield return new WaitForSecondsRealtime(waitTime);
        FakeSubmissionPopup?.SetActive(false);
        RatePopup?.SetActive(true);
        gameObject.SetActive(false);
    }
}
