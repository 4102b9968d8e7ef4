namespace Zelvaro.Engine;

/// <summary>The engine's clocks: scaled game time, unscaled real time and the fixed physics step.</summary>
public sealed class Clock
{
    public const float DefaultFixedDelta = 0.02f;

    internal double timeD;
    internal double unscaledTimeD;
    internal double fixedTimeD;
    double fixedAccumulator;
    internal bool inFixedStep;
    float scale = 1f;

    public float fixedDeltaTime { get; set; } = DefaultFixedDelta;
    /// <summary>The largest scaled step one frame may take, so a stall does not teleport the game.</summary>
    public float maximumDeltaTime { get; set; } = 0.1f;
    public float timeScale
    {
        get => scale;
        set => scale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public int frameCount { get; private set; }

    public float time => (float)(inFixedStep ? fixedTimeD : timeD);
    public float unscaledTime => (float)unscaledTimeD;
    public double timeAsDouble => timeD;
    public double unscaledTimeAsDouble => unscaledTimeD;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        frameCount++;
        unscaledDeltaTime = realDelta;
        unscaledTimeD += realDelta;
        deltaTime = System.Math.Min(realDelta, maximumDeltaTime) * scale;
        timeD += deltaTime;
        fixedAccumulator += deltaTime;
    }

    internal bool TakeFixedStep()
    {
        // A hair of tolerance so that 0.02 accumulated from float frame deltas still steps on time.
        if (fixedAccumulator + 1e-7 < fixedDeltaTime) return false;
        fixedAccumulator -= fixedDeltaTime;
        fixedTimeD += fixedDeltaTime;
        return true;
    }

    internal void DropFixedBacklog() => fixedAccumulator = System.Math.Min(fixedAccumulator, fixedDeltaTime);

    /// <summary>The delta seen by callbacks: the fixed step inside a physics step, the frame's otherwise.</summary>
    public float CurrentDelta => inFixedStep ? fixedDeltaTime : deltaTime;
}

/// <summary>Unity-style access to the current engine's clock.</summary>
public static class Time
{
    static Clock C => GameEngine.Current.Clock;
    public static float deltaTime => C.CurrentDelta;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float fixedDeltaTime { get => C.fixedDeltaTime; set => C.fixedDeltaTime = value; }
    public static float time => C.time;
    public static float unscaledTime => C.unscaledTime;
    public static float realtimeSinceStartup => C.unscaledTime;
    public static float timeScale { get => C.timeScale; set => C.timeScale = value; }
    public static int frameCount => C.frameCount;
}
