using Zelvaro.Engine;

namespace PrefsKillProbe;

/// <summary>
/// The endless, deterministic sequence of changes the probe makes: write number n sets (or, now and
/// then, deletes) one of a few keys, cycling through the three kinds with awkward values (negative
/// ints, NaN payloads, -0, subnormals, non-ASCII and ill-formed strings). Every change is absolute,
/// so doing one twice leaves the same store as doing it once.
/// </summary>
public static class ProbeWrites
{
    const int SlotCount = 13;

    static readonly int[] FloatPatterns =
    [
        unchecked((int)0x80000000), // -0
        0x00000001,                 // smallest subnormal
        0x7FC00000,                 // quiet NaN
        unchecked((int)0xFF812345), // negative signalling NaN with a payload
        0x3DCCCCCD,                 // 0.1
    ];

    /// <summary>The key write number <paramref name="n"/> touches, and its new value (null: deleted).</summary>
    public static (string Key, PreferenceValue? Value) At(long n)
    {
        var key = "Slot" + (n % SlotCount);
        if (n % 11 == 10) return (key, null);
        return (n % 3) switch
        {
            0 => (key, PreferenceValue.OfInt(unchecked((int)(n * 2654435761L)))),
            1 => (key, PreferenceValue.OfFloatBits(FloatPatterns[n / 3 % FloatPatterns.Length] ^ (int)(n & 0xF))),
            _ => (key, PreferenceValue.OfString((n % 5 == 0 ? "\uD83C" : "") + "круг-🏁-" + n)),
        };
    }

    public static void Apply(PreferenceStore store, long n)
    {
        var (key, value) = At(n);
        if (value is { } v) store.Set(key, v);
        else store.DeleteKey(key);
    }

    public static void Apply(IDictionary<string, PreferenceValue> model, long n)
    {
        var (key, value) = At(n);
        if (value is { } v) model[key] = v;
        else model.Remove(key);
    }
}
