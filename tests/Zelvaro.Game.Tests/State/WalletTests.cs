using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.State;

public sealed class WalletTests
{
    const int Top = int.MaxValue;
    readonly PreferenceStore store = PreferenceStore.InMemory();

    public WalletTests()
    {
        GameEngine.Boot();
        PlayerPrefs.Store = store;
    }

    /// <summary>
    /// Worked cases: 2147483600 + 499 would pass int.MaxValue by 452, so the result stops at Top. A
    /// stored -2147483570 is first taken as 0, so adding 300 gives 300.
    /// </summary>
    [Theory]
    [InlineData(0, 500, 500)]
    [InlineData(1000, 0, 1000)]
    [InlineData(2147483600, 499, Top)]   // the free-coins video near the top stays at the top
    [InlineData(Top, 1, Top)]
    [InlineData(Top, Top, Top)]
    [InlineData(Top - 1, 1, Top)]
    [InlineData(100, -30, 70)]
    [InlineData(100, -101, 0)]           // a change below zero stops at zero
    [InlineData(5, int.MinValue, 0)]
    [InlineData(-2147483570, 300, 300)]  // a balance left negative by an old overflow counts as none
    public void Adding_holds_the_stored_balance_between_zero_and_the_top(int stored, int coins, int expected)
    {
        store.SetInt("GameScore", stored);
        Assert.Equal(expected, Wallet.Add(coins));
        Assert.Equal(expected, store.GetInt("GameScore"));
        Assert.Equal(expected, Wallet.Coins);
    }

    [Fact]
    public void A_missing_balance_reads_zero_and_adding_to_a_held_balance_ignores_the_stored_one()
    {
        Assert.Equal(0, Wallet.Coins);
        Assert.False(store.HasKey("GameScore"));
        store.SetInt("GameScore", 9000);
        // The onto argument replaces the stored 9000 as the starting balance. Counting from 9000
        // would give 19000 instead of Top.
        Assert.Equal(Top, Wallet.Add(10000, onto: Top - 5));
        Assert.Equal(Top, store.GetInt("GameScore"));
    }

    /// <summary>
    /// The keep argument is the least a purchase leaves behind: 400 - 400 with keep 1 leaves 1. It
    /// does not affect whether the price can be paid, and a refusal reports the unchanged balance,
    /// with a negative one reported as 0.
    /// </summary>
    [Theory]
    [InlineData(1000, 400, 0, true, 600)]
    [InlineData(400, 400, 0, true, 0)]
    [InlineData(400, 400, 1, true, 1)]      // the garage never leaves an empty balance
    [InlineData(399, 400, 1, false, 399)]
    [InlineData(0, 0, 0, true, 0)]
    [InlineData(0, 1, 0, false, 0)]
    [InlineData(Top, Top, 0, true, 0)]
    [InlineData(1000, -5, 0, false, 1000)]  // a negative price would be a gift
    [InlineData(-50, 10, 0, false, 0)]
    public void Spending_refuses_what_is_not_there_and_stores_only_what_it_takes(int from, int price, int keep, bool spent, int left)
    {
        // The marker 777 differs from the expected results, so it shows that the from argument is
        // what gets spent and that a refusal writes nothing.
        store.SetInt("GameScore", 777);
        Assert.Equal(spent, Wallet.Spend(price, from, keep, out var after));
        Assert.Equal(left, after);
        Assert.Equal(spent ? left : 777, store.GetInt("GameScore"));
    }

    [Theory]
    [InlineData(500, 200, true, 300)]
    [InlineData(199, 200, false, 199)]
    public void Spending_from_the_stored_balance(int stored, int price, bool spent, int left)
    {
        store.SetInt("GameScore", stored);
        Assert.Equal(spent, Wallet.Spend(price));
        Assert.Equal(left, Wallet.Coins);
    }
}
