namespace Zelvaro.Driving.Physics;

/// <summary>
/// Sideways force of a tyre as a share of what its grip allows, against its slip angle over the peak
/// slip angle. It rises to 1 at the peak, then falls away to the sliding share over the next two peak
/// widths and stays there: that drop is what lets a slide start and carry on by itself.
/// </summary>
static class TyreCurve
{
    public static float Force(float slipOverPeak, float slidingRatio)
    {
        if (slipOverPeak <= 1f) return slipOverPeak * (2f - slipOverPeak);
        float t = MathF.Min((slipOverPeak - 1f) * 0.5f, 1f);
        return 1f - (1f - slidingRatio) * t * t * (3f - 2f * t);
    }
}
