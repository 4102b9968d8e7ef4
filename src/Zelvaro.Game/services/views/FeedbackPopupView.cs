namespace Zelvaro.Game;

/// <summary>
/// The feedback popup's two faces: the request for feedback, then a thank-you while the prompt
/// closes. Submitting once is enough, so the button goes inactive until the popup opens again.
/// </summary>
public sealed class FeedbackPopupView : MonoBehaviour
{
    public const string RequestText = "Sorry to hear that! Tell us what to improve and we will work on it.";
    public const string ThanksText = "Thank you! Your feedback helps us make Zelvaro better.";

    public Text message = null!;
    public Button submit = null!;

    protected override void OnEnable()
    {
        message.text = RequestText;
        submit.interactable = true;
    }

    public void ShowThanks()
    {
        message.text = ThanksText;
        submit.interactable = false;
    }
}
