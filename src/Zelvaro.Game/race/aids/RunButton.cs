namespace Zelvaro.Game;

/// <summary>
/// Lets a key press the button on the same object: each time <see cref="keyPress"/> goes down the
/// button is clicked once, exactly as a tap would click it, so a button that cannot be tapped (not
/// interactable, or hidden) cannot be keyed either. Holding the key clicks only once.
/// </summary>
public sealed class RunButton : MonoBehaviour
{
    public KeyCode keyPress = KeyCode.None;

    protected override void Update()
    {
        if (keyPress == KeyCode.None || !Input.GetKeyDown(keyPress)) return;
        GetComponent<Button>()?.Press();
    }
}
