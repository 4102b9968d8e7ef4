namespace Zelvaro.Engine;

/// <summary>
/// A small animation controller: named bool parameters and a replayable state clock. The renderer
/// reads <see cref="stateTime"/> to animate (pop, pulse, slide) whatever the parameters select.
/// </summary>
public sealed class Animator : MonoBehaviour
{
    readonly Dictionary<string, bool> bools = new();

    public string state { get; private set; } = "Idle";
    /// <summary>Seconds of real time since the current state began playing.</summary>
    public float stateTime { get; private set; }
    public int playCount { get; private set; }
    public bool useUnscaledTime { get; set; } = true;

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    /// <summary>Starts a state from its beginning, even when it is the one already playing.</summary>
    public void Play(string stateName)
    {
        state = stateName;
        stateTime = 0;
        playCount++;
    }

    /// <summary>Restarts the current state from its first frame.</summary>
    public void Replay() => Play(state);

    /// <summary>Resets the parameters and the clock, as re-binding an animator does.</summary>
    public void Rebind()
    {
        bools.Clear();
        Play("Idle");
    }

    protected internal override void Update() => stateTime += useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
}

/// <summary>Fades a whole UI subtree and can stop it taking taps.</summary>
public sealed class CanvasGroup : MonoBehaviour
{
    public float alpha { get; set; } = 1f;
    public bool blocksRaycasts { get; set; } = true;
    public bool interactable { get; set; } = true;
}
