/*
 * Checks that state reachable through static members belongs to one engine run: each test changes
 * something after one GameEngine.Boot, boots again and looks for leftovers. The table test covers
 * flags, services and hooks, while separate tests cover event listeners and the published menu.
 * The last test looks at the reverse case, where work queued from a foreign thread must still run
 * inside the run that owns the ad network.
 */
using Zelvaro.Driving;
using Zelvaro.Engine;
using Zelvaro.Game.Tests.Ads.Support;
using Zelvaro.Game.Tests.Menu;
using Zelvaro.Game.Tests.Race;
using Zelvaro.Game.Tests.Services;
using GameEngine = Zelvaro.Engine.GameEngine;

namespace Zelvaro.Game.Tests.State;

/// <summary>What one run of the game installs, sets or publishes is gone when the next run boots.</summary>
public class FreshBootTests
{
    /// <summary>
    /// Refuses every request with an empty error; the test needs only an instance to install and
    /// later find gone.
    /// </summary>
    sealed class NoAutopilot : IDriverAutopilot
    {
        public bool TrySet(bool on, out string error)
        {
            error = "";
            return false;
        }
    }

    /// <summary>
    /// Fixed or plain stored values, since the test only asks whether RaceFlags.Current is null and
    /// reads no flag.
    /// </summary>
    sealed class Flags : IRaceFlags
    {
        public bool gameStarted => true;
        public bool gamePaused => false;
        public bool gameFinished { get; set; }
        public bool gameFailed => false;
        public float lapTimeLimit => 0f;
        public void TimeIsUp() { }
        public bool canDrift { get; set; }
        public int driftAmount { get; set; }
        public bool carWrongWay { get; set; }
        public bool carPenalty { get; set; }
        public bool carBrakeWarning { get; set; }
        public bool buttonsUIActive => false;
        public bool accelUIActive => false;
        public bool IsHeld(RaceButton button) => false;
        public void LoseDrift() { }
    }

    /// <summary>
    /// Each row holds a label, an action that leaves a trace and a check for a clean state. The
    /// check runs twice: it must be false after the action and true after the next boot. In the
    /// analytics row a fresh run also has an InMemoryAnalytics, so the event count tells the two
    /// apart, not the type.
    /// </summary>
    public static TheoryData<string, Action, Func<bool>> Ambient => new()
    {
        { "the cross-scene flags", () => { GameData.GameRunning = true; GameData.PlayedLevel = true; GameData.canShowAds = true; },
            () => !GameData.GameRunning && !GameData.PlayedLevel && !GameData.canShowAds },
        { "the analytics service and its events", () => { Analytics.Current = new InMemoryAnalytics(); Analytics.Current.SendProgressionEvent(ProgressionStatus.Start, "level_start_01"); },
            () => Analytics.Current is InMemoryAnalytics { Events.Count: 0 } },
        { "the ad network", () => AdNetwork.Current = new ScriptedAdNetwork(), () => AdNetwork.Current is UnavailableAdNetwork },
        { "the ad game actions", () => AdGameActions.Current = new RecordingGameActions(), () => AdGameActions.Current is LiveAdGameActions },
        { "the Android bridge", () => AndroidBridge.Current = new RecordingAndroidBridge(), () => AndroidBridge.Current == null },
        { "the driver's hooks", () => DriverHooks.Autopilot = new NoAutopilot(), () => DriverHooks.Autopilot == null && DriverHooks.Ads == null },
        { "a settings override", () => GameSettings.Override("feedUrl", "http://127.0.0.1:1/elsewhere.xml"),
            () => GameSettings.GetString("feedUrl") != "http://127.0.0.1:1/elsewhere.xml" },
        { "the kit's hooks", () => { RaceKit.Current = new FakeKit(); RaceFlags.Current = new Flags(); },
            () => RaceKit.Current == null && RaceFlags.Current == null },
    };

    [Theory]
    [MemberData(nameof(Ambient))]
    public void A_fresh_boot_starts_without(string what, Action setInFirstRun, Func<bool> clean)
    {
        GameEngine.Boot();
        setInFirstRun();
        // Proves that the action had an effect; without this a row whose setter did nothing would
        // pass.
        Assert.False(clean(), $"setting {what} left no trace in the run that set it");

        GameEngine.Boot();

        Assert.True(clean(), $"{what} outlived the run that set it");
    }

    [Fact]
    public void A_vibration_listener_of_an_earlier_run_hears_nothing_of_the_next()
    {
        GameEngine.Boot();
        int heard = 0;
        // The handler is deliberately left subscribed, so only the next boot can silence it.
        Vibration.Requested += (_, _) => heard++;
        Assert.True(Vibration.Vibrate(1f, 0.2f));
        Assert.Equal(1, heard);

        GameEngine.Boot();
        // Vibrate must still return true here, so the unchanged count comes from the lost listener
        // and not from a refused vibration.
        Assert.True(Vibration.Vibrate(1f, 0.2f));

        Assert.Equal(1, heard);
    }

    [Fact]
    public void The_menu_published_by_an_earlier_run_is_not_the_menu_of_the_next()
    {
        var first = new MenuHarness();
        var menu = first.OpenMenu();
        Assert.Same(menu, MainMenu.Agent);

        var second = new MenuHarness();
        // Checked before the second menu opens, since opening it publishes a new agent and would
        // hide a leftover.
        Assert.Null(MainMenu.Agent);
        Assert.NotSame(menu, second.OpenMenu());
    }

    [Fact]
    public async Task The_stand_in_ad_network_answers_on_its_own_run_whichever_thread_asks()
    {
        var engine = GameEngine.Boot();
        var network = AdNetwork.Current;
        bool ran = false;

        // The ad controller's start-up completion arrives on a pool thread that need not carry this run.
        Task asking;
        // With flow suppressed the pool thread does not inherit this run's execution context, so
        // the network itself has to know its run. The using block covers only the start of the
        // task, because flow must be restored on the thread that suppressed it, before the await.
        using (ExecutionContext.SuppressFlow())
            asking = Task.Run(() => network.ExecuteInUpdate(() => ran = GameEngine.Current == engine));
        await asking;
        // One step drains the queued action; ran becomes true only if the action executed and saw
        // this engine as Current.
        engine.Step(1 / 60f);

        Assert.True(ran);
    }
}
