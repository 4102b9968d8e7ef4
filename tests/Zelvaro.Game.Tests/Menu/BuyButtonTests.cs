/*
 * Checks that the garage's buy button follows the balance. Each test stores a balance relative to
 * vehicle 1's price, opens the menu, goes to the garage, moves on one vehicle and steps a frame
 * before reading the button and its shortfall line.
 */
using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.Menu;

public sealed class BuyButtonTests
{
    [Theory]
    [InlineData(0, true, null)]
    [InlineData(-1, false, "NEED 1 MORE")]
    [InlineData(-4500, false, "NEED 4500 MORE")]
    [InlineData(100, true, null)]
    public void The_buy_button_is_live_exactly_when_the_balance_covers_the_price(int aboveThePrice, bool live, string? shortfall)
    {
        var h = new MenuHarness();
        var price = VehicleCatalog.Get(1).price;
        // Stored before the menu opens, so the menu starts with it. With -1 the balance is one
        // coin short and the line reads "NEED 1 MORE"; with 0 it equals the price, which is
        // enough.
        h.store.SetInt("GameScore", price + aboveThePrice);
        var menu = h.OpenMenu();
        menu.CurrentPanel(1);
        menu.NextVehicle();
        h.Step();

        var buy = menu.bottomNextButtons.GarageBuyButton;
        var line = buy.transform.Find("Shortfall")!.gameObject;
        Assert.Equal(live, buy.GetComponent<Button>()!.interactable);
        // The line must be hidden when nothing is missing, not merely empty.
        Assert.Equal(shortfall != null, line.activeSelf);
        if (shortfall != null) Assert.Equal(shortfall, line.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Coins_earned_in_the_garage_bring_the_button_to_life()
    {
        var h = new MenuHarness();
        var price = VehicleCatalog.Get(1).price;
        h.store.SetInt("GameScore", price - 10);
        var menu = h.OpenMenu();
        menu.CurrentPanel(1);
        menu.NextVehicle();
        h.Step();
        var buy = menu.bottomNextButtons.GarageBuyButton.GetComponent<Button>()!;
        Assert.False(buy.interactable);

        // The garage stays open, so the reward, which must cover the 10 missing coins, has to
        // refresh the button in place.
        menu.VideoWatchReward();
        h.Step();

        Assert.True(buy.interactable);
        Assert.False(buy.transform.Find("Shortfall")!.gameObject.activeSelf);
    }
}
