/*
 * Checks the per-vehicle counter of remaining prize videos: a stored number wins, and a default
 * table answers when none is stored. The constructor puts an empty in-memory store behind
 * PlayerPrefs, which lets the tests inspect the saved keys directly.
 */
using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.State;

public sealed class GameDataTests
{
    readonly PreferenceStore store = PreferenceStore.InMemory();

    public GameDataTests()
    {
        GameEngine.Boot();
        PlayerPrefs.Store = store;
    }

    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 6)]
    [InlineData(3, 7)]
    [InlineData(4, 8)]
    [InlineData(5, 9)]
    [InlineData(6, 10)]
    [InlineData(13, 10)]
    [InlineData(0, 0)]
    [InlineData(14, 0)]
    [InlineData(-1, 0)]
    [InlineData(int.MinValue, 0)]
    public void A_missing_counter_reads_the_default_table_without_storing_it(int vehicle, int expected)
    {
        // The table rises from 5 for vehicle 1 to 10 for vehicle 6; 13 still gives 10, while 0, 14
        // and negative numbers give 0.
        Assert.Equal(expected, GameData.GetVehicle_PrizeRemainingVideos(vehicle));
        // Reading a default must not save it.
        Assert.Empty(store.Snapshot());
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(7, -3)]
    [InlineData(0, 4)]
    [InlineData(14, 2)]
    [InlineData(-1, 6)]
    public void A_stored_counter_always_wins_over_the_table(int vehicle, int stored)
    {
        // The rows include a stored 0, a negative count and vehicles outside the table, none of
        // which may fall back to the default.
        GameData.SetVehicle_PrizeRemainingVideos(vehicle, stored);
        Assert.Equal(stored, GameData.GetVehicle_PrizeRemainingVideos(vehicle));
    }

    [Fact]
    public void Counters_are_kept_per_vehicle_under_their_saved_key()
    {
        GameData.SetVehicle_PrizeRemainingVideos(3, 4);
        GameData.SetVehicle_PrizeRemainingVideos(12, 1);

        // The spelling of the key is part of the saved data; changing it would orphan stored
        // counters.
        Assert.Equal(4, store.GetInt("VehicleUnlockRemaianingVideos_3"));
        Assert.Equal(1, store.GetInt("VehicleUnlockRemaianingVideos_12"));
        Assert.Equal(5, GameData.GetVehicle_PrizeRemainingVideos(1));
    }
}
