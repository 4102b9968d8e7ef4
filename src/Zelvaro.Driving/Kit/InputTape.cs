using Zelvaro.Driving.Physics;

namespace Zelvaro.Driving;

/// <summary>
/// One physics step's input in the fixed-point form the car is driven with: each axis in steps of
/// 1/32767 of full travel and the buttons as bits. Every input the car takes, the player's and the
/// autopilot's alike, is rounded to this before the car steps, so a lap recorded as these steps and
/// played back drives the very same lap.
/// </summary>
public readonly record struct InputStep(short Steer, short Throttle, InputButtons Buttons)
{
    /// <summary>Units of one axis at full travel.</summary>
    public const float FullTravel = 32767f;

    /// <summary>The step that drives as near as the fixed-point form allows to <paramref name="input"/>; anything not a number reads as 0.</summary>
    public static InputStep From(VehicleInput input)
    {
        var clamped = input.Clamped();
        return new InputStep(Units(clamped.Steer), Units(clamped.Throttle), clamped.Handbrake ? InputButtons.Handbrake : InputButtons.None);
    }

    /// <summary>The input this step drives the car with.</summary>
    public VehicleInput ToInput() => new(Throttle / FullTravel, Steer / FullTravel, (Buttons & InputButtons.Handbrake) != 0);

    static short Units(float axis) => (short)MathF.Round(axis * FullTravel);
}

/// <summary>The buttons of one step, as bits; the bits not named here are kept clear.</summary>
[Flags]
public enum InputButtons : byte
{
    None = 0,
    Handbrake = 1,
}

/// <summary>
/// The inputs of one lap, one per physics step of the lap clock: step 0 is the lap's first step after
/// "START". The car's controller writes it while the player races and reads it when it replays a lap.
/// </summary>
public sealed class InputTape
{
    readonly List<InputStep> steps;

    /// <param name="capacitySteps">Room made at once, so recording never grows the list mid-race.</param>
    public InputTape(int capacitySteps = 0) => steps = new List<InputStep>(Math.Max(capacitySteps, 0));

    public InputTape(IEnumerable<InputStep> recorded) => steps = new List<InputStep>(recorded);

    public int Count => steps.Count;

    public InputStep this[int index] => steps[index];

    public IReadOnlyList<InputStep> Steps => steps;

    public void Add(InputStep step) => steps.Add(step);

    public void Clear() => steps.Clear();

    /// <summary>The step at <paramref name="index"/>, or no input past the end.</summary>
    public InputStep At(int index) => index >= 0 && index < steps.Count ? steps[index] : default;
}
