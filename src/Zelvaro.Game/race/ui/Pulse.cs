namespace Zelvaro.Game;

/// <summary>A warning that beats: its size pulses on real time while it is shown.</summary>
public sealed class Pulse : MonoBehaviour
{
    public UIElement? target;

    protected override void LateUpdate()
    {
        if (target != null) target.scale = 1f + 0.06f * MathF.Sin(Time.unscaledTime * 10f);
    }
}
