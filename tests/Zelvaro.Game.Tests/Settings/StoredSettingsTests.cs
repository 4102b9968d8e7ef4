/*
 * Tests how display settings and key bindings are read from and written to the preference store. A
 * stored value of the wrong type, outside the allowed values or naming no usable key reads as the
 * default and is logged, while a missing one reads as the default silently. Writers are stricter:
 * a bad value throws. Bindings also have to reach the kit's DriveKeys as soon as they change. Each
 * test boots its own engine and relies on starting with an empty store and log.
 */
using Zelvaro.Driving;
using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.Settings;

/// <summary>The desktop's settings in the store: what they read back, and what a bad value reads as.</summary>
public sealed class StoredSettingsTests
{
    readonly GameEngine engine = GameEngine.Boot(new EngineOptions { RethrowExceptions = true });

    static PreferenceValue Int(int v) => PreferenceValue.OfInt(v);
    static PreferenceValue Text(string v) => PreferenceValue.OfString(v);

    /// <summary>Each reader of a setting, giving what it read as text.</summary>
    static readonly Dictionary<string, Func<string>> Readers = new()
    {
        ["FullScreen"] = () => DisplayPreferences.FullScreen.ToString(),
        ["VSync"] = () => DisplayPreferences.VSync.ToString(),
        ["FrameCap"] = () => DisplayPreferences.FrameCap.ToString(),
        ["RenderScale"] = () => DisplayPreferences.RenderScale.ToString(),
        ["WindowWidth"] = () => DisplayPreferences.WindowSize.ToString(),
        ["WindowX"] = () => DisplayPreferences.WindowPosition?.ToString() ?? "null",
        ["KeyHandbrake"] = () => KeyBindings.Load()[ControlAction.Handbrake, KeySlot.Main].ToString(),
        ["KeySteerLeftAlt"] = () => KeyBindings.Load()[ControlAction.SteerLeft, KeySlot.Alternate].ToString(),
    };

    /// <summary>
    /// Columns: key, stored value, expected text. Values are neither converted nor clamped: a
    /// RenderScale of 10 gives the default 100, not a nearby limit, and VSync's True is its
    /// default, not the float 1 read as true. For KeyHandbrake the default is Space too, so with
    /// "space" only the log line shows that the text was refused.
    /// </summary>
    public static TheoryData<string, PreferenceValue, string> Foreign => new()
    {
        { "FullScreen", Int(2), "False" },
        { "FullScreen", Text("True"), "False" },
        { "VSync", PreferenceValue.OfFloat(1f), "True" },
        { "FrameCap", Int(75), "60" },
        { "FrameCap", Int(-1), "60" },
        { "FrameCap", Text("144"), "60" },
        { "RenderScale", Int(10), "100" },
        { "RenderScale", Int(101), "100" },
        { "WindowWidth", Int(100), "(1280, 720)" },
        { "WindowX", Text("left"), "null" },
        { "KeyHandbrake", Text("Banana"), "Space" },
        { "KeyHandbrake", Text("space"), "Space" },
        { "KeyHandbrake", Text("32"), "Space" },
        { "KeyHandbrake", Text("Escape"), "Space" },
        { "KeyHandbrake", Int(1), "Space" },
        { "KeySteerLeftAlt", Text("F11"), "A" },
    };

    [Theory]
    [MemberData(nameof(Foreign))]
    public void A_foreign_value_reads_as_the_default_with_one_log_line(string key, PreferenceValue stored, string expected)
    {
        // A position needs both coordinates. A valid WindowY leaves WindowX as the only thing to
        // complain about.
        if (key == "WindowX") PlayerPrefs.SetInt("WindowY", 40);
        PlayerPrefs.Store.Set(key, stored);
        // Counted after storing, so only lines written by the reads are looked at.
        int before = engine.Log.LineCount;

        Assert.Equal(expected, Readers[key]());
        // The second read must give the same default without logging again; the Single check below
        // depends on it.
        Assert.Equal(expected, Readers[key]());

        var lines = engine.Log.LinesSince(before);
        var line = Assert.Single(lines);
        Assert.StartsWith($"Preference {key} holds ", line);
        Assert.Contains("using", line);
        // Reading never repairs or removes what is stored.
        Assert.True(PlayerPrefs.Store.TryGet(key, out var kept) && kept == stored);
    }

    [Fact]
    public void A_fresh_store_reads_every_default_without_a_word()
    {
        Assert.False(DisplayPreferences.FullScreen);
        Assert.True(DisplayPreferences.VSync);
        Assert.Equal(60, DisplayPreferences.FrameCap);
        Assert.Equal(100, DisplayPreferences.RenderScale);
        Assert.Equal((1280, 720), DisplayPreferences.WindowSize);
        Assert.Null(DisplayPreferences.WindowPosition);
        var set = KeyBindings.Load();
        foreach (var action in KeyBindingSet.Actions)
        {
            Assert.Equal(KeyBindingSet.DefaultKey(action, KeySlot.Main), set[action, KeySlot.Main]);
            Assert.Equal(KeyBindingSet.DefaultKey(action, KeySlot.Alternate), set[action, KeySlot.Alternate]);
        }
        // A missing value is normal on a first start and must not be reported like a bad one.
        Assert.Equal(0, engine.Log.LineCount);
    }

    [Fact]
    public void Display_settings_read_back_as_written()
    {
        DisplayPreferences.FullScreen = true;
        DisplayPreferences.VSync = false;
        // Zero is an accepted cap and must come back as 0, not be taken for a missing value.
        DisplayPreferences.FrameCap = 0;
        DisplayPreferences.RenderScale = 65;
        DisplayPreferences.WindowSize = (1111, 666);
        // A negative coordinate is valid and must survive the round trip.
        DisplayPreferences.WindowPosition = (-1500, 30);

        Assert.True(DisplayPreferences.FullScreen);
        Assert.False(DisplayPreferences.VSync);
        Assert.Equal(0, DisplayPreferences.FrameCap);
        Assert.Equal(65, DisplayPreferences.RenderScale);
        Assert.Equal((1111, 666), DisplayPreferences.WindowSize);
        Assert.Equal((-1500, 30), DisplayPreferences.WindowPosition);
        // Where a stored 75 reads as the default, assigning 75 throws and leaves the earlier 0 in
        // place.
        Assert.Throws<ArgumentOutOfRangeException>(() => DisplayPreferences.FrameCap = 75);
        Assert.Equal(0, DisplayPreferences.FrameCap);
    }

    [Fact]
    public void A_binding_stores_both_slots_of_a_swap_and_reaches_the_kit()
    {
        // S is the brake's alternate key by default, so the brake gets the handbrake's Space in
        // exchange.
        var swapped = KeyBindings.Bind(ControlAction.Handbrake, KeySlot.Main, KeyCode.S);

        Assert.Equal((ControlAction.Brake, KeySlot.Alternate), swapped);
        Assert.Equal("S", PlayerPrefs.GetString("KeyHandbrake"));
        // Both sides must be stored. With only the handbrake written, the brake slot would load as
        // its default S and clash with it.
        Assert.Equal("Space", PlayerPrefs.GetString("KeyBrakeAlt"));
        // The kit has the new keys straight after Bind, with no load or frame in between.
        Assert.Equal(new[] { KeyCode.S }, KitContext.Current.DriveKeys.handbrake);
        Assert.Equal(new[] { KeyCode.Down, KeyCode.Space }, KitContext.Current.DriveKeys.brake);

        KeyBindings.Clear(ControlAction.Brake, KeySlot.Alternate);
        // An emptied slot is stored as "None", because a missing entry would read as the default S
        // again.
        Assert.Equal("None", PlayerPrefs.GetString("KeyBrakeAlt"));
        Assert.Equal(KeyCode.None, KeyBindings.Load()[ControlAction.Brake, KeySlot.Alternate]);

        KeyBindings.ResetToDefaults();
        // Resetting removes the entries instead of writing the defaults into them.
        Assert.False(PlayerPrefs.HasKey("KeyHandbrake"));
        Assert.False(PlayerPrefs.HasKey("KeyBrakeAlt"));
        Assert.Equal(new[] { KeyCode.Space }, KitContext.Current.DriveKeys.handbrake);
    }

    [Fact]
    public void Two_stored_slots_naming_one_key_leave_the_later_empty()
    {
        // Only the throttle is stored; the clash is with the handbrake's default, which is also
        // Space.
        PlayerPrefs.SetString("KeyThrottle", "Space");

        var set = KeyBindings.Load();

        Assert.Equal(KeyCode.Space, set[ControlAction.Throttle, KeySlot.Main]);
        // The earlier control keeps the key and the later slot is left empty; it is not given some
        // other key.
        Assert.Equal(KeyCode.None, set[ControlAction.Handbrake, KeySlot.Main]);
        Assert.Contains(engine.Log.LinesSince(0), l => l.StartsWith("Preference KeyHandbrake names Space", StringComparison.Ordinal));
    }
}
