namespace Zelvaro.Desktop.Driver;

/// <summary>One step of a driver path after its class: a member (.name), a position ([3]) or a key (["name"]).</summary>
abstract record PathStep
{
    public sealed record Member(string Name) : PathStep
    {
        public override string ToString() => "." + Name;
    }

    public sealed record Index(int Position) : PathStep
    {
        public override string ToString() => $"[{Position}]";
    }

    public sealed record Key(string Name) : PathStep
    {
        public override string ToString() => $"[\"{Name}\"]";
    }
}

/// <summary>A path that does not lead to a value. <see cref="NullOnTheWay"/> means it may later (an object not yet made).</summary>
sealed class PathError(string message, bool nullOnTheWay = false) : DriverError(message)
{
    public bool NullOnTheWay { get; } = nullOnTheWay;
}

/// <summary>Names a place on a path for an error message; the text is only made when a message needs it.</summary>
readonly record struct PathSpot(ObjectPath Path, int StepCount)
{
    public override string ToString() => Path.Prefix(StepCount);
}
