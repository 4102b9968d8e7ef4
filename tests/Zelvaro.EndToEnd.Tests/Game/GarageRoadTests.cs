/*
 * Follows the second car from locked to raced in one long session, where each stage depends on the
 * state left by the one before. The 500 coins from CLAIM cannot buy it, two videos closed early
 * leave the count at 5, and five watched ones unlock it without touching the coins. RANDOM then
 * stores wheel and smoke colours for vehicle 1, and the race must use that vehicle with those same
 * colours before the autopilot drives it to the finish.
 */
using Zelvaro.Driving;
using Zelvaro.EndToEnd.Tests.Driver;
using Zelvaro.Engine;
using Zelvaro.Game;
using Zelvaro.Sdk;
using static Zelvaro.EndToEnd.Tests.Game.PlayerSteps;

namespace Zelvaro.EndToEnd.Tests.Game;

/// <summary>A new player's second car: unlocked in the garage by watching videos, given random colours, and raced.</summary>
public sealed class GarageRoadTests : IDisposable
{
    const string WatchButton = "MenuCanvas/SelectVehicle/WatchVideoToUnlockButton";

    readonly DriverHarness game = new();

    public void Dispose() => game.Dispose();

    string WatchLabel() => game.Widget(WatchButton, "Button").GetProperty("text").GetString()!;

    [Fact]
    public void A_car_unlocked_by_watched_videos_and_coloured_in_the_garage_is_the_one_that_races()
    {
        // Read from the same settings as the simulated ads, so the waits below follow a change to
        // the viewing time.
        var viewSeconds = SimulatedAdOptions.FromSettings().RewardedViewSeconds;
        game.OpenMenu();
        game.Click("CLAIM");
        game.Click("PLAY");
        game.ClickPath("MenuCanvas/SelectVehicle/NextVehicleButton");
        game.Step();
        Assert.Equal("KESTREL", game.Widget("MenuCanvas/SelectVehicle/VehicleName", "Text").GetProperty("text").GetString());
        Assert.Equal("COST: 5000", game.Widget("MenuCanvas/SelectVehicle/PriceCard/VehiclePrice", "Text").GetProperty("text").GetString());
        // 500 coins do not buy a 5000-coin car: the buy button is greyed out and says what is missing.
        game.Step();
        var buy = game.Widget("MenuCanvas/Navigation/GarageBuyButton", "Button");
        Assert.Equal(("BUY", false), (buy.GetProperty("text").GetString(), buy.GetProperty("interactable").GetBoolean()));
        Assert.Equal("NEED 4500 MORE", game.Widget("MenuCanvas/Navigation/GarageBuyButton/Shortfall", "Text").GetProperty("text").GetString());
        // The driver is asked to click the greyed button anyway: the command has to fail, and the
        // coins checked next must still be 500.
        Assert.Contains("not interactable", game.Error("""{"cmd":"click","path":"MenuCanvas/Navigation/GarageBuyButton"}"""));
        Assert.Equal(500, Int(game.Prefs(), "GameScore"));
        Assert.Equal("WATCH 5 VIDEOS TO UNLOCK THIS VEHICLE", WatchLabel());

        // A video closed early does not count, and another loads for the next tap, without leaving the garage.
        game.WaitUntil(() => game.Ok("""{"cmd":"ads"}""").GetProperty("loaded").GetArrayLength() > 0, 5, "the garage's video loading");
        game.ClickPath(WatchButton);
        Assert.Equal("rewarded", game.AdShowing());
        game.Ok("""{"cmd":"ad","do":"close"}""");
        game.Step();
        Assert.Equal("WATCH 5 VIDEOS TO UNLOCK THIS VEHICLE", WatchLabel());
        // Gives the next video time to load; the tap below is made only once and would fail the
        // test if nothing were ready.
        game.Wait(2);
        game.ClickPath(WatchButton);
        Assert.Equal("rewarded", game.AdShowing());
        game.Ok("""{"cmd":"ad","do":"close"}""");
        game.Step();
        Assert.Equal("WATCH 5 VIDEOS TO UNLOCK THIS VEHICLE", WatchLabel());

        // Here left is the count expected after the current video, so 4 down to 0 makes five
        // videos. The label changes to the singular at 1 and is not read at 0, because by then the
        // button has gone.
        for (int left = 4; left >= 0; left--)
        {
            game.WaitUntil(() =>
            {
                game.ClickPath(WatchButton);
                return game.AdShowing() == "rewarded";
            }, 5, "the next video");
            // Waits slightly past the required viewing time, so the close that follows counts as a
            // watched video and not as an early exit.
            game.Wait(viewSeconds + 0.1);
            game.CloseAdWhenClosable();
            game.Step();
            if (left > 0) Assert.Equal(left == 1 ? "WATCH 1 VIDEO TO UNLOCK THIS VEHICLE" : $"WATCH {left} VIDEOS TO UNLOCK THIS VEHICLE", WatchLabel());
        }
        Assert.Equal("BOUGHT", game.Widget("MenuCanvas/SelectVehicle/PriceCard/VehiclePrice", "Text").GetProperty("text").GetString());
        Assert.DoesNotContain(game.Widgets(), w => w.GetProperty("path").GetString() == WatchButton);
        var owned = game.Prefs();
        // Unlocking also selects the car: vehicle 1 is bought and current, while the score stays
        // at 500.
        Assert.Equal((1, 1, 500), (Int(owned, "BoughtVehicle1"), Int(owned, "CurrentVehicle"), Int(owned, "GameScore")));

        game.Click("RANDOM");
        var coloured = game.Prefs();
        // Loaded before the race so that the materials can be compared with exactly these values
        // once the level is running.
        var wheels = ColorRecord.LoadColor("VehicleWheelsColor1");
        var smoke = ColorRecord.LoadColor("VehicleSmokeColor1");
        Assert.Equal(24, Text(coloured, "VehicleWheelsColor1").Length);
        Assert.Equal(24, Text(coloured, "VehicleSmokeColor1").Length);
        Assert.Equal(0.2f, smoke.a);
        Assert.NotEqual(Color.white, wheels);

        game.Click("NEXT");
        game.Click("CAREER");
        game.Click("NEXT");
        StartCareerLevel(game, 1);
        Assert.Equal(1, game.Value("RaceManager.Instance.vehicleIndex").GetInt32());
        // The race car wears the garage's new colours.
        Assert.Equal(wheels, VehicleMaterials.RimColor(1));
        Assert.Equal(smoke, VehicleMaterials.SmokeColor(1));
        DriveToFinish(game, 1);
    }
}
