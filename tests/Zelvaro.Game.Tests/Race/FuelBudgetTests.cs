namespace Zelvaro.Game.Tests.Race;

public sealed class FuelBudgetTests
{
    public static TheoryData<int> FuelLevels => new(LevelCatalog.All.Where(l => l.hasFuel).Select(l => l.number));

    [Theory]
    [MemberData(nameof(FuelLevels))]
    public void Every_shipped_fuel_level_can_be_won_at_its_limit_missing_any_can_and_a_three_star_lap_needs_the_cans(int number)
    {
        var margins = FuelBudget.Of(LevelCatalog.Get(number))!.Value;

        Assert.True(margins.limitLapLeastFuel >= FuelBudget.LimitLapReserve,
            $"a {margins.limitLapSeconds} s lap missing can {margins.worstMissedPickup + 1} keeps only {margins.limitLapLeastFuel:0.0}");
        Assert.True(margins.fuelMatters, $"a {margins.threeStarLapSeconds} s three-star lap does not run dry without cans");
    }

    [Fact]
    public void A_lap_without_cans_runs_dry_forty_six_seconds_after_the_start()
    {
        Assert.Equal(46f, FuelBudget.DrySecondsWithoutPickups(), 3);
        Assert.Equal(92f - 2f * 45f, FuelBudget.LeastFuel([0.5f], 45f, takeNone: true), 3);
        Assert.True(FuelBudget.LeastFuel([0.5f], 46.5f, takeNone: true) < 0f);
    }

    [Theory]
    // lap seconds, cans, which one is missed, least fuel on the way
    [InlineData(60f, new[] { 0.5f }, -1, 92f - 60f + 30f - 60f)]        // 2 units/s: 30 s to the can, 30 s on
    [InlineData(60f, new[] { 0.5f }, 0, 92f - 120f)]                     // missing the only can runs dry
    [InlineData(40f, new[] { 0.1f }, -1, 100f - 72f)]                    // taken at 84: filled to 100, not 114
    [InlineData(60f, new[] { 0.6f, 0.2f }, 1, 92f - 72f + 30f - 48f)]   // "missed" counts in the file's order
    public void Least_fuel_follows_the_drain_and_the_capped_refill(float lap, float[] cans, int missed, float expected)
    {
        Assert.Equal(expected, FuelBudget.LeastFuel(cans, lap, missed), 3);
    }

    [Fact]
    public void A_slow_start_counts_where_the_measured_pace_says_the_car_reaches_the_can()
    {
        // Half the lap's time goes on its first fifth: the can at 0.8 comes 43.75 s into a 50 s lap, not 40 s.
        static float slowStart(float share) => share <= 0.2f ? share * 2.5f : 0.5f + (share - 0.2f) * 0.625f;
        Assert.Equal(92f - 80f, FuelBudget.LeastFuel([0.8f], 50f), 3);
        Assert.Equal(92f - 87.5f, FuelBudget.LeastFuel([0.8f], 50f, timeShareAt: slowStart), 3);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(110f)]
    [InlineData(175f)]
    [InlineData(240f)]
    public void Planned_cans_keep_a_limit_lap_in_fuel_whichever_one_is_missed_and_stay_clear_of_the_line(float limitLap)
    {
        var cans = FuelBudget.PlanPickups(limitLap);

        Assert.True(FuelBudget.WorstMissedPickup(cans, limitLap).leastFuel >= FuelBudget.LimitLapReserve);
        Assert.All(cans, at => Assert.InRange(at, 0.05f, 0.95f));
        Assert.Equal(cans.OrderBy(c => c), cans);
        // The fewest that do: one can less leaves too little.
        if (cans.Length > 1)
        {
            var fewer = Enumerable.Range(0, cans.Length - 1).Select(i => 0.08f + 0.86f * (i + 0.5f) / (cans.Length - 1)).ToArray();
            Assert.True(FuelBudget.WorstMissedPickup(fewer, limitLap).leastFuel < FuelBudget.LimitLapReserve);
        }
    }
}
