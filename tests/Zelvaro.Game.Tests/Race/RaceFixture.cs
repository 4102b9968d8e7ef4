using Zelvaro.Engine;
using GameEngine = Zelvaro.Engine.GameEngine;
using Zelvaro.Driving;

namespace Zelvaro.Game.Tests.Race;

/// <summary>
/// A fresh engine with a menu at build index 0 and level scenes built by <see cref="RaceHud"/>, an
/// in-memory store, a recording analytics service and a fake kit. Frames are 1/60 s.
/// </summary>
sealed class RaceFixture
{
    public const float Frame = 1f / 60f;

    public readonly PreferenceStore Store = PreferenceStore.InMemory();
    public readonly InMemoryAnalytics Events = new();
    public readonly FakeKit Kit = new();
    public readonly SceneCatalog Catalog = new();
    public readonly int LogStart;
    public int MenuLoads { get; private set; }

    public RaceFixture()
    {
        Catalog.Add(0, "Menu", () => { MenuLoads++; new GameObject("MenuMarker"); });
        GameEngine.Boot(new EngineOptions { RethrowExceptions = true, Catalog = Catalog });
        PlayerPrefs.Store = Store;
        Analytics.Current = Events;
        RaceKit.Current = Kit;
        LogStart = Debug.LineCount;
    }

    public GameUI Race => GameUI.manage ?? throw new InvalidOperationException("no race in play");
    public GameUI.Panels Panels => Race.panels;

    /// <summary>Registers level <paramref name="level"/> with the setup and loads it at once.</summary>
    public GameUI Load(int level, RaceSetup? setup = null)
    {
        var s = setup ?? new RaceSetup();
        Catalog.Add(level, "Level" + level, () => RaceHud.Build(s));
        GameEngine.Current.LoadNow(level);
        return Race;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) GameEngine.Current.Step(Frame);
    }

    /// <summary>Frames covering <paramref name="seconds"/> of real time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds * 60f));

    /// <summary>Runs frames until the countdown has released the race.</summary>
    public void RunCountdown()
    {
        for (int i = 0; i < 400 && !Race.gameStarted; i++) Step();
        Assert.True(Race.gameStarted, "the countdown never released the race");
    }

    public IReadOnlyList<string> NewLogLines => Debug.LinesSince(LogStart);

    public IEnumerable<string> ProgressionNames(ProgressionStatus status) =>
        Events.Events.OfType<ProgressionEvent>().Where(e => e.Status == status).Select(e => e.Name);
}
