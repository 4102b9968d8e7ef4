namespace Zelvaro.Engine;

/// <summary>Something a timed sequence can yield to wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits the given seconds of scaled time; stands still while the time scale is 0.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
    public readonly float seconds;
}

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
    public readonly float seconds;
}

public sealed class WaitUntil : YieldInstruction
{
    public WaitUntil(Func<bool> condition) { this.condition = condition; }
    public readonly Func<bool> condition;
}

public sealed class WaitWhile : YieldInstruction
{
    public WaitWhile(Func<bool> condition) { this.condition = condition; }
    public readonly Func<bool> condition;
}

/// <summary>Resumes at the end of the current frame's sequence pass; treated as one frame.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }
