namespace Zelvaro.Engine;

public sealed class EngineOptions
{
    public int Seed { get; init; } = 12345;
    public int MaxFixedStepsPerFrame { get; init; } = 8;
    /// <summary>Unit tests want a failing callback to fail the test; the shipped game logs and goes on.</summary>
    public bool RethrowExceptions { get; init; }
    public SceneCatalog? Catalog { get; init; }
}
