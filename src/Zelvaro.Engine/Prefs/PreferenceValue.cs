/*
 * Keeps an int, a float or a string in one immutable struct tagged with its kind. The Of factories
 * choose which of the two fields carries the value. The typed getters check the tag and throw
 * instead of converting, so callers look at Kind first.
 */
using System.Globalization;

namespace Zelvaro.Engine;

/// <summary>
/// One stored preference: its kind and its value. Floats are held as their bit pattern, so equality
/// tells -0 from 0 and one NaN payload from another, exactly as the file keeps them.
/// </summary>
public readonly struct PreferenceValue : IEquatable<PreferenceValue>
{
    /// <summary>
    /// Holds the int itself or the float's raw bits, so 1f is kept as 1065353216; a string leaves
    /// it 0.
    /// </summary>
    readonly int number;
    readonly string? text;

    PreferenceValue(PreferenceKind kind, int number, string? text)
    {
        Kind = kind;
        this.number = number;
        this.text = text;
    }

    public PreferenceKind Kind { get; }

    public static PreferenceValue OfInt(int value) => new(PreferenceKind.Int, value, null);
    public static PreferenceValue OfFloat(float value) => new(PreferenceKind.Float, BitConverter.SingleToInt32Bits(value), null);
    public static PreferenceValue OfFloatBits(int bits) => new(PreferenceKind.Float, bits, null);
    /// <summary>
    /// A null becomes the empty string, so StringValue has text to return.
    /// </summary>
    public static PreferenceValue OfString(string value) => new(PreferenceKind.String, 0, value ?? "");

    public int IntValue => Kind == PreferenceKind.Int ? number : throw KindMismatch(PreferenceKind.Int);
    public float FloatValue => BitConverter.Int32BitsToSingle(FloatBits);
    public int FloatBits => Kind == PreferenceKind.Float ? number : throw KindMismatch(PreferenceKind.Float);
    public string StringValue => Kind == PreferenceKind.String ? text! : throw KindMismatch(PreferenceKind.String);

    InvalidOperationException KindMismatch(PreferenceKind asked) =>
        new($"the preference holds a {Kind} value, not a {asked} one");

    /// <summary>
    /// The field a kind does not use has the same filler in its values, so all three are compared
    /// without a switch; OfInt(0) and OfFloat(0f) differ by Kind alone.
    /// </summary>
    public bool Equals(PreferenceValue other) =>
        Kind == other.Kind && number == other.number && string.Equals(text, other.text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is PreferenceValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, number, text);

    public static bool operator ==(PreferenceValue left, PreferenceValue right) => left.Equals(right);
    public static bool operator !=(PreferenceValue left, PreferenceValue right) => !left.Equals(right);

    public override string ToString() => Kind switch
    {
        PreferenceKind.Int => number.ToString(CultureInfo.InvariantCulture),
        PreferenceKind.Float => FloatValue.ToString("R", CultureInfo.InvariantCulture),
        _ => text!,
    };
}
