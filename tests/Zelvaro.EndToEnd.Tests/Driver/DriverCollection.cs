namespace Zelvaro.EndToEnd.Tests.Driver;

/// <summary>The game's engine, log and preference store are process-wide: driver tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DriverCollection
{
    public const string Name = "driver";
}
