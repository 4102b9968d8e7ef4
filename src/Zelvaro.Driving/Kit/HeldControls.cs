namespace Zelvaro.Driving;

/// <summary>
/// On-screen driving controls held right now, for a heads-up display that reports its hold buttons
/// instead of answering <see cref="IRaceFlags.IsHeld"/>: a button's pointer-down writes true, its
/// pointer-up false. The player's car reads both.
/// </summary>
public sealed class HeldControls
{
    private readonly bool[] held = new bool[Enum.GetValues<RaceButton>().Length];

    public void Set(RaceButton button, bool isHeld) => held[(int)button] = isHeld;

    public bool IsHeld(RaceButton button) => held[(int)button];
}
