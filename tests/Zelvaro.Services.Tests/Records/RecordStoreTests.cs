/*
 * Runs RecordStore against the engines listed by TestDatabase, and RateLimits against a clock held
 * in a local variable. The record tests go through Store, which connects and sets up the schema,
 * and mostly through Lap, which admits a player and then saves a time. The store reads its time
 * from the now field, so Lap can order records by moving that field instead of waiting.
 */
using Zelvaro.Services.Records;
using Zelvaro.Services.Tests.Support;

namespace Zelvaro.Services.Tests.Records;

/// <summary>What the shared records promise, on every engine the events run on.</summary>
public sealed class RecordStoreTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("zelvaro-records-").FullName;
    DateTime now = new(2026, 12, 20, 12, 0, 0, DateTimeKind.Utc);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Pads the number to twelve digits, so Id(3) ends in 000000000003 and the result keeps the
    /// shape of a UUID.
    /// </summary>
    static string Id(int n) => $"00000000-0000-4000-8000-{n:000000000000}";

    /// <summary>
    /// Holds a single lower-case 'a', so Replace('a', 'b') in the tests gives a secret of the same
    /// length that differs in one character.
    /// </summary>
    const string Secret = "abcdefghijklmnopqrstuvwxyz0123456789ABCDEFG";

    RecordStore Store(TestDatabase database)
    {
        // The lambda reads the field at call time, so later changes to now reach a store that
        // already exists.
        var store = new RecordStore(database.Connect(), () => now);
        store.EnsureSchema();
        return store;
    }

    void Lap(RecordStore store, int player, int level, double time)
    {
        Assert.Equal(PlayerCheck.Known, store.Admit(Id(player), Secret, "Player " + player));
        store.SaveLap(Id(player), level, time, player % 5, "#FFFFFF/#000000", "1.0.0+abc", [1, 2, 3], [4, 5]);
        // Moving on a second gives successive laps different times of saving, which is what
        // decides between equal laps.
        now = now.AddSeconds(1);
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public void A_level_ranks_each_players_best_lap_fastest_first_and_keeps_the_best_hundred(string engine)
    {
        using var database = new TestDatabase(engine, folder);
        var store = Store(database);
        Lap(store, 1, 1, 61.5);
        Lap(store, 2, 1, 59.25);
        Lap(store, 3, 1, 61.5);   // as fast as player 1, but later: behind
        Lap(store, 1, 1, 62.0);   // slower than player 1's best: ignored
        Lap(store, 1, 2, 10.0);   // another level

        var (top, own) = store.Level(1, Id(3));
        Assert.Equal(new[] { ("Player 2", 59.25), ("Player 1", 61.5), ("Player 3", 61.5) }, top.Select(r => (r.Name, r.Value)));
        Assert.Equal(new[] { 1, 2, 3 }, top.Select(r => r.Rank));
        Assert.Equal((3, 61.5), (own!.Rank, own.Value));
        // The ghost is addressed by PublicId, not by the player's own id, and the bytes that come
        // back are the last array passed to SaveLap.
        Assert.Equal(RecordStore.PublicId(Id(2)), top[0].Ghost);
        Assert.Equal(new byte[] { 4, 5 }, store.Ghost(1, top[0].Ghost));

        // A hundred and five players: the five slowest fall off, ten are shown.
        for (int p = 10; p < 112; p++) Lap(store, p, 1, 60 + p);
        (top, own) = store.Level(1, Id(111));
        Assert.Equal(RecordStore.Shown, top.Count);
        Assert.Null(own);
        // Players 2, 1 and 3 hold ranks 1 to 3 and player p has 60 + p seconds, so from player 10
        // on the rank is p - 6: player 106 is 100th and 107 would be 101st, outside the kept
        // hundred.
        Assert.Equal(100, store.Level(1, Id(106)).Own?.Rank);
        Assert.Null(store.Level(1, Id(107)).Own);
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public void An_id_speaks_only_with_its_first_secret_and_forgetting_it_removes_everything(string engine)
    {
        using var database = new TestDatabase(engine, folder);
        var store = Store(database);
        Lap(store, 1, 1, 60.0);
        store.SaveScore(Id(1), "total-stars", 12);
        // A lower score after a higher one must not replace it: the board below still shows 12.
        store.SaveScore(Id(1), "total-stars", 9);
        store.Admit(Id(2), Secret, "Player 2");
        store.SaveScore(Id(2), "total-stars", 20);

        Assert.Equal(PlayerCheck.WrongSecret, store.Admit(Id(1), Secret.Replace('a', 'b'), "Thief"));
        // The name is read back because a refused Admit must not rename the player, whereas an
        // accepted one does, also on laps saved earlier.
        Assert.Equal("Player 1", store.Level(1, null).Top[0].Name);
        Assert.Equal(PlayerCheck.Known, store.Admit(Id(1), Secret, "Renamed"));
        Assert.Equal("Renamed", store.Level(1, null).Top[0].Name);
        var (board, own) = store.Board("total-stars", Id(1));
        Assert.Equal(new[] { 20L, 12L }, board.Select(r => (long)r.Value));
        Assert.Equal((2, 12.0), (own!.Rank, own.Value));

        Assert.True(store.Forget(Id(1)));
        Assert.Empty(store.Level(1, Id(1)).Top);
        // Player 2's score stays, so forgetting is limited to the one id.
        Assert.Single(store.Board("total-stars", null).Top);
        // Forgotten, the id is free again: a new secret ties it anew.
        Assert.Equal(PlayerCheck.Known, store.Admit(Id(1), Secret.Replace('a', 'b'), "Fresh"));
    }

    [Fact]
    public void A_bucket_lets_a_burst_through_then_one_request_per_refill()
    {
        var clock = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var limits = new RateLimits(perMinute: 6, burst: 3, () => clock);
        Assert.All(Enumerable.Range(0, 3), _ => Assert.True(limits.TryTake("a", out _)));
        Assert.False(limits.TryTake("a", out var wait));
        // Six a minute is one token every 10 seconds. The burst of 3 is used up and no time has
        // passed, so the wait is a full 10.
        Assert.Equal(10, wait);
        // Another key has its own bucket, untouched by what "a" has spent.
        Assert.True(limits.TryTake("b", out _));
        clock = clock.AddSeconds(10);
        Assert.True(limits.TryTake("a", out _));
        // Ten seconds brought back one token, not the whole burst, and the line above took it.
        Assert.False(limits.TryTake("a", out _));
    }
}
