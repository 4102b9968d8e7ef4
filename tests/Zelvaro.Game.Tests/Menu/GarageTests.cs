/*
 * Checks the garage side of the menu: buying, unlocking by video, browsing, colours, the models
 * shared with the race, the power bars and the dummy stars. Each test makes its own MenuHarness,
 * seeds the in-memory store where it needs to, and opens the menu, mostly through GarageOn, which
 * also brings one vehicle to the stand. It then calls a menu method or presses a button and
 * compares places that must agree: the store, the vehicleSetting entries and the visible objects.
 * Vehicles are numbered 0 to 13, and vehicle 0 is owned from the start.
 */
using Zelvaro.Driving;
using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.Menu;

public sealed class GarageTests
{
    /// <summary>
    /// Opens panel 1 and browses forward until the wanted vehicle is shown. Browsing wraps from 13
    /// to 0, so each number from 0 to 13 is reached from whichever vehicle the panel starts on; a
    /// number outside that range would keep the loop running for ever.
    /// </summary>
    static MainMenu GarageOn(MenuHarness h, int vehicle)
    {
        var menu = h.OpenMenu();
        menu.CurrentPanel(1);
        while (menu.currentVehicleNumber != vehicle) menu.NextVehicle();
        return menu;
    }

    /// <summary>
    /// Returns the raw text of the button's first child, colour tags included. The button's own
    /// Label.PlainText gives the same words without the tags.
    /// </summary>
    static string WatchLabel(MainMenu menu) =>
        menu.menuGUI.WatchVideoToUnlockButton.transform.GetChild(0).gameObject.GetComponent<Text>()!.text;

    /// <summary>
    /// The first argument is the balance minus the price. At 0 the purchase goes through and leaves
    /// 1, at -1 it is refused and the balance stays, at 2500 it leaves 2500.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    [InlineData(2500, true)]
    public void Buying_needs_the_whole_price_and_never_leaves_the_balance_at_zero(int aboveThePrice, bool buys)
    {
        var h = new MenuHarness();
        var price = VehicleCatalog.Get(1).price;
        h.store.SetInt("GameScore", price + aboveThePrice);
        var menu = GarageOn(h, 1);

        // The press is accepted even when the balance is one coin short, so the refusal has to
        // come from the purchase itself and not from a disabled button.
        Assert.True(menu.bottomNextButtons.GarageBuyButton.GetComponent<Button>()!.Press());

        Assert.Equal(buys, menu.vehicleSetting[1].Bought);
        Assert.Equal(buys ? 1 : 0, h.store.GetInt("BoughtVehicle1"));
        Assert.Equal(buys ? 1 : 0, h.store.GetInt("CurrentVehicle"));
        // A purchase leaves at least 1: an exact price gives Max(0, 1) = 1, while 2500 above the
        // price gives 2500. A refused purchase must leave the seeded balance as it was.
        Assert.Equal(buys ? System.Math.Max(aboveThePrice, 1) : price + aboveThePrice, h.store.GetInt("GameScore"));
        Assert.Equal(buys ? "BOUGHT" : "COST: " + price, menu.menuGUI.VehiclePrice.text);
        Assert.Equal(!buys, menu.VehicleLock.activeSelf);
        Assert.Equal(!buys, menu.menuGUI.WatchVideoToUnlockButton.activeSelf);
        Assert.Equal(!buys, menu.bottomNextButtons.GarageBuyButton.activeSelf);
        Assert.Equal(buys, menu.bottomNextButtons.GarageNextButton.activeSelf);
    }

    [Fact]
    public void Buying_an_owned_vehicle_changes_nothing()
    {
        var h = new MenuHarness();
        h.store.SetInt("GameScore", 300);
        var menu = GarageOn(h, 0);
        // Called directly because the buy button is hidden once a vehicle is owned. The call has
        // to notice the ownership itself and take no coins.
        menu.BuyVehicle();
        Assert.Equal(300, h.store.GetInt("GameScore"));
    }

    /// <summary>
    /// Both rows store a counter that contradicts a locked vehicle. The next video must unlock it,
    /// store the counter as 1, and log the odd value exactly once.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_locked_vehicle_whose_counter_reads_nothing_left_unlocks_with_the_next_video(int stored)
    {
        var h = new MenuHarness();
        h.store.SetInt("VehicleUnlockRemaianingVideos_2", stored);
        var menu = GarageOn(h, 2);
        // Marked after the menu has opened, so that lines logged during opening do not count
        // towards the single warning.
        var since = Debug.LineCount;

        menu.WatchedVideo();

        Assert.True(menu.vehicleSetting[2].Bought);
        Assert.Equal(1, h.store.GetInt("BoughtVehicle2"));
        Assert.Equal(1, h.store.GetInt("VehicleUnlockRemaianingVideos_2"));
        Assert.Single(Debug.LinesSince(since), l => l.Contains("cannot be meant", StringComparison.Ordinal));
    }

    /// <summary>
    /// The counter runs 5, 4, 3, 2, 1 over four videos. The fifth finds 1 left and unlocks the
    /// vehicle instead of counting down to 0.
    /// </summary>
    [Fact]
    public void Five_videos_unlock_vehicle_1_and_leave_its_counter_stored_as_1()
    {
        var h = new MenuHarness();
        var menu = GarageOn(h, 1);
        Assert.Equal("WATCH <color=orange>5 VIDEOS </color>TO UNLOCK THIS VEHICLE", WatchLabel(menu));
        Assert.Equal("WATCH 5 VIDEOS TO UNLOCK THIS VEHICLE", menu.menuGUI.WatchVideoToUnlockButton.GetComponent<Button>()!.Label!.PlainText);

        for (int watched = 1; watched <= 4; watched++)
        {
            menu.WatchedVideo();
            Assert.Equal(5 - watched, h.store.GetInt("VehicleUnlockRemaianingVideos_1"));
            // The closing angle bracket of the colour tag and the opening one of the next tag pin
            // the whole phrase, so after the fourth video the singular "1 VIDEO" is required and
            // "1 VIDEOS" would fail.
            Assert.Contains(watched == 4 ? ">1 VIDEO <" : $">{5 - watched} VIDEOS <", WatchLabel(menu));
            Assert.False(menu.vehicleSetting[1].Bought);
        }
        var since = Debug.LineCount;
        menu.WatchedVideo();

        // Unlocking takes the place of the last decrement, so the stored counter rests at 1. Code
        // that reads it must look at BoughtVehicle1 for ownership, not wait for a 0.
        Assert.Equal(1, h.store.GetInt("VehicleUnlockRemaianingVideos_1"));
        Assert.Equal(1, h.store.GetInt("BoughtVehicle1"));
        Assert.True(menu.vehicleSetting[1].Bought);
        Assert.Equal(1, h.store.GetInt("CurrentVehicle"));
        Assert.Equal("BOUGHT", menu.menuGUI.VehiclePrice.text);
        Assert.False(menu.menuGUI.WatchVideoToUnlockButton.activeSelf);
        Assert.Equal(0, h.store.GetInt("GameScore"));
        // Vehicle 0 and the newly unlocked vehicle 1 make the 2.
        Assert.Contains("Total Vehicles Unlocked - 2", Debug.LinesSince(since));
    }

    [Fact]
    public void Browsing_wraps_around_both_ends_and_a_locked_vehicle_never_becomes_the_race_vehicle()
    {
        var h = new MenuHarness();
        var menu = GarageOn(h, 0);
        menu.PreviousVehicle();
        Assert.Equal(13, menu.currentVehicleNumber);
        Assert.Same(menu.vehicleSetting[13], menu.currentVehicle);
        // Exactly one model may be visible on the stand, so the expected sequence is true at index
        // 13 and false at the other thirteen.
        Assert.Equal(Enumerable.Range(0, 14).Select(i => i == 13), menu.vehicleSetting.Select(v => v.vehicle.activeSelf));
        // Showing locked vehicle 13 changes currentVehicle in the menu but must not reach the
        // stored race vehicle.
        Assert.Equal(0, h.store.GetInt("CurrentVehicle"));

        menu.NextVehicle();
        Assert.Equal(0, menu.currentVehicleNumber);
        Assert.True(menu.vehicleSetting[0].vehicle.activeSelf);
        Assert.False(menu.vehicleSetting[13].vehicle.activeSelf);

        // Leaving the garage on a locked car puts the race car back on the stand.
        menu.NextVehicle();
        // The second step lands on vehicle 2, which is not owned. Panel 2 then has to return to
        // the stored vehicle 0.
        menu.NextVehicle();
        menu.CurrentPanel(2);
        Assert.Equal(0, menu.currentVehicleNumber);
        Assert.True(menu.vehicleSetting[0].vehicle.activeSelf);
    }

    /// <summary>
    /// Each count includes vehicle 0, which needs no stored flag. Owning 3, 12 and 13 therefore
    /// gives 2, since 12 and 13 are left out, and owning 1 to 13 gives 12.
    /// </summary>
    [Theory]
    [InlineData(new int[] { }, 1)]
    [InlineData(new[] { 3 }, 2)]
    [InlineData(new[] { 3, 12 }, 2)]
    [InlineData(new[] { 3, 12, 13 }, 2)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 }, 12)]
    public void Only_vehicles_0_to_11_count_as_unlocked(int[] owned, int count)
    {
        var h = new MenuHarness();
        var menu = h.OpenMenu();
        foreach (var i in owned) h.store.SetInt("BoughtVehicle" + i, 1);
        // Rows that do not own vehicle 4 store a 2 for it, which must not count: the flag has to
        // be exactly 1. The last row owns 4, so it keeps its 1 there.
        h.store.SetInt("BoughtVehicle4", owned.Contains(4) ? 1 : 2);
        Assert.Equal(count, menu.TotalVehiclesUnlocked());
    }

    [Fact]
    public void Unlocking_all_owns_every_vehicle_and_reports_once_per_vehicle()
    {
        var h = new MenuHarness();
        var menu = GarageOn(h, 6);
        var since = Debug.LineCount;
        menu.UnlockAllVehicles();
        Assert.All(Enumerable.Range(0, 14), i => Assert.Equal(1, h.store.GetInt("BoughtVehicle" + i)));
        Assert.All(menu.vehicleSetting, v => Assert.True(v.Bought));
        Assert.Equal(14, Debug.LinesSince(since).Count(l => l.StartsWith("Total Vehicles Unlocked - ")));
        // The race vehicle ends on the one being shown, 6, and not on the last one unlocked.
        Assert.Equal(6, h.store.GetInt("CurrentVehicle"));
    }

    [Fact]
    public void A_random_colour_is_stored_for_the_shown_vehicle_and_restored_to_the_diffuse_colour_after_a_restart()
    {
        var h = new MenuHarness();
        var menu = GarageOn(h, 4);
        var ring = menu.vehicleSetting[4].ringMat;
        var smoke = menu.vehicleSetting[4].smokeMat;
        // The colours are random, so fifty draws test the channel range and the fixed alphas
        // rather than one lucky result.
        for (int i = 0; i < 50; i++)
        {
            menu.RandomColor();
            var c = ring.GetColor("_Color");
            var s = smoke.GetColor("_TintColor");
            Assert.All(new[] { c.r, c.g, c.b, s.r, s.g, s.b }, v => Assert.InRange(v, 0f, 1.1f));
            Assert.Equal(1f, c.a);
            Assert.Equal(0.2f, s.a);
        }
        Assert.True(menu.randomColorActive);
        var ringColour = ring.GetColor("_Color");
        var smokeColour = smoke.GetColor("_TintColor");
        // The saved colours are those of the last draw, under keys that end in the vehicle number.
        Assert.Equal(ringColour, ColorRecord.LoadColor("VehicleWheelsColor4"));
        Assert.Equal(smokeColour, ColorRecord.LoadColor("VehicleSmokeColor4"));

        // While the show is on, the rear wheels spin at 1000 degrees a second; done stops them.
        var wheels = menu.vehicleSetting[4].rearWheels!;
        var before = wheels.localRotation;
        h.Step();
        // One frame of 1/60 second at 1000 degrees a second turns the wheels about 16.7 degrees,
        // which the range brackets.
        Assert.InRange(MathUtil.Angle(before, wheels.localRotation), 16f, 17.5f);
        menu.OutCustomizeVehicle();
        before = wheels.localRotation;
        h.Step();
        Assert.Equal(before, wheels.localRotation);

        // Boot makes a new engine over the same store, so whatever comes back was read from saved
        // data. The NotSame check below confirms that the old material did not simply survive.
        h.Boot();
        var restarted = h.OpenMenu();
        var restored = restarted.vehicleSetting[4].ringMat;
        Assert.NotSame(ring, restored);
        // The live change is written to _Color, but the restored one arrives in _DiffuseColor
        // while _Color stays white. The smoke uses _TintColor both times.
        Assert.Equal(ringColour, restored.GetColor("_DiffuseColor"));
        Assert.Equal(Color.white, restored.GetColor("_Color"));
        Assert.Equal(smokeColour, restarted.vehicleSetting[4].smokeMat.GetColor("_TintColor"));
        Assert.Equal(Color.white, restarted.vehicleSetting[3].ringMat.GetColor("_DiffuseColor"));
    }

    [Fact]
    public void The_race_car_built_by_the_factory_shares_the_garage_materials_and_shows_their_colours()
    {
        var h = new MenuHarness();
        var menu = GarageOn(h, 2);
        menu.RandomColor();
        var raceCar = VehicleModels.Build(2);
        Assert.Same(menu.vehicleSetting[2].ringMat, raceCar.ringMaterial);
        Assert.Same(menu.vehicleSetting[2].smokeMat, raceCar.smokeMaterial);
        h.Step();
        Assert.Equal(menu.vehicleSetting[2].ringMat.GetColor("_Color"), raceCar.rimDisplay.color);
        Assert.Equal(menu.vehicleSetting[2].smokeMat.GetColor("_TintColor"), raceCar.smoke.startColor);
        // The rim mesh draws with rimDisplay itself, so the colour compared above is the colour
        // seen on the car.
        Assert.Same(raceCar.rimDisplay, raceCar.transform.Find("RearWheels/RearLeft/Rim")!.gameObject.GetComponent<MeshRenderer>()!.sharedMaterial);
    }

    [Fact]
    public void The_race_factory_spawns_the_stored_vehicle_with_its_handling_and_parts()
    {
        var h = new MenuHarness();
        h.OpenMenu();
        var root = new GameObject("PlayerVehicle");
        // Assigning Spawn to the delegate type also makes the compiler check that its signature
        // fits what the driving code expects of a factory.
        Zelvaro.Driving.VehicleFactory factory = VehicleModels.Spawn;
        var spawned = factory(9, root.transform);
        Assert.Same(root.transform, spawned.model.transform.parent);
        Assert.Equal(VehicleCatalog.Get(9).Dynamics, spawned.dynamics);
        Assert.Equal(VehicleCatalog.Get(9).look.wheelRadius, spawned.wheelRadius);
        Assert.Equal(VehicleMaterials.SmokeColor(9), spawned.smoke!.startColor);
        Assert.NotNull(spawned.rearWheels);
        Assert.NotNull(spawned.frontLeftPivot);
        Assert.Same(spawned.frontLeftPivot, spawned.frontLeftWheel!.parent);
        // The spawned model must bring no colliders of its own under the vehicle root.
        Assert.Empty(root.GetComponentsInChildren<Collider>());
    }

    [Fact]
    public void The_power_bars_show_the_shown_vehicle_divided_by_100()
    {
        var h = new MenuHarness();
        var menu = GarageOn(h, 7);
        // After a single frame the bars must hold the exact quotients, so they may not ease
        // towards them over several frames.
        h.Step();
        var power = VehicleCatalog.Get(7).power;
        Assert.Equal(power.speed / 100f, menu.menuGUI.VehicleSpeed.value);
        Assert.Equal(power.braking / 100f, menu.menuGUI.VehicleBraking.value);
        Assert.Equal(power.nitro / 100f, menu.menuGUI.VehicleNitro.value);
    }

    /// <summary>
    /// Each call adds 5 stars, so three calls reach the 15 that open the challenge mode. Opening
    /// the menu again gives 0, which shows that the stars are not stored.
    /// </summary>
    [Fact]
    public void Dummy_stars_last_for_the_visit_and_open_the_challenge_mode()
    {
        var h = new MenuHarness();
        var menu = h.OpenMenu();
        menu.AddDummyStars();
        menu.AddDummyStars();
        menu.AddDummyStars();
        Assert.All(menu.menuGUI.GameStarsText, t => Assert.Equal("15", t.text));
        menu.CurrentPanel(2);
        Assert.True(menu.menuGUI.ChooseChallengeModeButton.interactable);
        Assert.Equal(0, h.OpenMenu().menuGUI.TotalStars);
    }
}
