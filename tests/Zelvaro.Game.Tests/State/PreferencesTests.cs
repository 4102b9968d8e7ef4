/*
 * Pins down how Preferences maps its static properties to stored entries: the key, the stored form
 * and the value read when the entry is missing or of another kind. The table-driven tests reach
 * the properties by name through reflection, and the rest call Preferences directly. Every case
 * writes through one side and reads through the other, using an in-memory store that the
 * constructor installs behind PlayerPrefs.
 */
using System.Reflection;
using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.State;

public sealed class PreferencesTests
{
    readonly PreferenceStore store = PreferenceStore.InMemory();

    public PreferencesTests()
    {
        GameEngine.Boot();
        PlayerPrefs.Store = store;
    }

    /// <summary>
    /// A renamed or removed property fails with its name instead of a null reference later in the
    /// test.
    /// </summary>
    static PropertyInfo Property(string name) =>
        typeof(Preferences).GetProperty(name, BindingFlags.Public | BindingFlags.Static)
        ?? throw new InvalidOperationException($"Preferences has no property {name}");

    /// <summary>
    /// Property name, then stored key. They are listed separately because they can differ, as in
    /// the last row.
    /// </summary>
    public static TheoryData<string, string> WordProperties => new()
    {
        { "ShowInterstitial", "ShowInterstitial" },
        { "AppOpen", "AppOpen" },
        { "AppFirstOpen", "AppFirstOpen" },
        { "MissionsScreen", "MissionsScreen" },
        { "shownXpopup", "shownXpopup" },
        { "shootToast", "shootToast" },
        { "AchivementEntered", "AchivementEntered" },
        { "SurvaivalMode", "SurvaivalMode" },
        { "GameFirsVisit", "GameFirstVisit" },
    };

    /// <summary>
    /// Property name, stored key and the value read when nothing is stored, which is 2 for
    /// RateUSCounter and 0 for the others.
    /// </summary>
    public static TheoryData<string, string, int> IntProperties => new()
    {
        { "DefaultRateCounter", "DefaultRateCounter", 0 },
        { "LevelCompleteCounter", "LevelCompleteCounter", 0 },
        { "RateUSCounter", "RateUSCounter", 2 },
        { "AppOpenCounter", "AppOpenCounter", 0 },
        { "TipTextVal", "TipTextVal", 0 },
        { "LevelCounter", "LevelCounter", 0 },
        { "TotalCreatureKillVal", "TotalCreatureKillVal", 0 },
        { "TotalDragonkilval", "TotalDragonkilval", 0 },
        { "RAdcounter", "RAdcounter", 0 },
        { "NAdcounter", "NAdcounter", 0 },
        { "NWAdcounter", "NWAdcounter", 0 },
        { "TryVehcile", "TryVehcile", 0 },
    };

    [Theory]
    [MemberData(nameof(WordProperties))]
    public void Word_properties_store_True_and_False_under_their_own_key(string property, string key)
    {
        var p = Property(property);
        Assert.Equal(typeof(bool), p.PropertyType);
        // Nothing is stored yet, so a missing word reads false.
        Assert.Equal(false, p.GetValue(null));

        p.SetValue(null, true);
        Assert.Equal("True", store.GetString(key));
        Assert.Equal(true, p.GetValue(null));

        p.SetValue(null, false);
        // Setting false writes the word and does not delete the entry.
        Assert.Equal("False", store.GetString(key));
        Assert.Equal(false, p.GetValue(null));
        // The store holds this one key, so neither the reads nor the writes touched another entry.
        Assert.Equal([key], store.Snapshot().Select(e => e.Key));
    }

    [Theory]
    [MemberData(nameof(IntProperties))]
    public void Int_properties_read_their_default_and_store_the_value_unchanged(string property, string key, int missing)
    {
        var p = Property(property);
        Assert.Equal(typeof(int), p.PropertyType);
        Assert.Equal(missing, p.GetValue(null));

        p.SetValue(null, -7);
        // The fallback 99 would expose a missing key, and -7 shows that negative values are not
        // clamped.
        Assert.Equal(-7, store.GetInt(key, 99));
        Assert.Equal(-7, p.GetValue(null));

        // Text is not parsed as a number: with "5" stored, RateUSCounter reads its default 2. The
        // text also replaces the number under the same key, so the snapshot still lists one entry.
        store.SetString(key, "5");
        Assert.Equal(missing, p.GetValue(null));
        Assert.Equal([key], store.Snapshot().Select(e => e.Key));
    }

    [Fact]
    public void GameFirsVisit_lives_under_the_GameFirstVisit_key()
    {
        // Stores a value under the property's own spelling, which the property must ignore.
        store.SetString("GameFirsVisit", "True");
        Assert.False(Preferences.GameFirsVisit);

        Preferences.GameFirsVisit = true;
        Assert.Equal("True", store.GetString("GameFirstVisit"));
        Assert.Equal("True", store.GetString("GameFirsVisit"));
    }

    [Theory]
    [InlineData("True", true)]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("  tRuE \t\r\n", true)]
    [InlineData("False", false)]
    [InlineData("", false)]
    [InlineData("1", false)]
    [InlineData("yes", false)]
    [InlineData("Truee", false)]
    [InlineData("T rue", false)]
    public void Stored_words_read_true_only_for_true_in_any_case(string stored, bool expected)
    {
        // Surrounding white space and letter case do not matter, but the word must be whole: "T
        // rue" and "Truee" read false, and so does "1".
        store.SetString("AppFirstOpen", stored);
        Assert.Equal(expected, Preferences.AppFirstOpen);
    }

    [Fact]
    public void A_word_key_holding_another_kind_reads_false()
    {
        // A number is not converted to a word, so even 1 reads false.
        store.SetInt("AppFirstOpen", 1);
        Assert.False(Preferences.AppFirstOpen);
    }

    [Fact]
    public void TryVeh_bools_store_one_and_zero_and_read_true_only_for_one()
    {
        Preferences.TryVehSetBool("Trial3", true);
        // The fallback -1 separates a stored 0 from an entry that was never written.
        Assert.Equal(1, store.GetInt("Trial3", -1));
        Assert.True(Preferences.TryVehGetBool("Trial3"));

        Preferences.TryVehSetBool("Trial3", false);
        Assert.Equal(0, store.GetInt("Trial3", -1));
        Assert.False(Preferences.TryVehGetBool("Trial3"));

        // Only the number 1 counts as true: 2 is another number and "1" is text, so both read
        // false, like a missing key.
        store.SetInt("Trial4", 2);
        store.SetString("Trial5", "1");
        Assert.False(Preferences.TryVehGetBool("Trial4"));
        Assert.False(Preferences.TryVehGetBool("Trial5"));
        Assert.False(Preferences.TryVehGetBool("Missing"));
    }
}
