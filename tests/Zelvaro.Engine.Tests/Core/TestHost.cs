using Zelvaro.Engine;

namespace Zelvaro.Engine.Tests;

/// <summary>Boots a fresh engine that fails the test on any callback exception, and steps virtual frames.</summary>
internal static class TestHost
{
    public const float Frame = 1f / 60f;

    public static GameEngine Boot(SceneCatalog? catalog = null) =>
        GameEngine.Boot(new EngineOptions { RethrowExceptions = true, Catalog = catalog });

    public static void Frames(int count, float dt = Frame)
    {
        for (int i = 0; i < count; i++) GameEngine.Current.Step(dt);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time went by.</summary>
    public static void Seconds(float seconds, float dt = Frame) => Frames((int)MathF.Ceiling(seconds / dt - 1e-3f), dt);
}
