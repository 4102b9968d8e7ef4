namespace Zelvaro.Engine;

/// <summary>Seeded random numbers, so a scripted run gives the same result every time.</summary>
public static class Random
{
    static System.Random R => GameEngine.Current.Random;

    public static void InitState(int seed) => GameEngine.Current.Random = new System.Random(seed);

    /// <summary>An integer from min (inclusive) to max (exclusive); min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : R.Next(minInclusive, maxExclusive);

    /// <summary>A float from min to max, both inclusive.</summary>
    public static float Range(float min, float max) => min + (float)R.NextDouble() * (max - min);

    public static float value => (float)R.NextDouble();
}
