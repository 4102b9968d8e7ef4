/*
 * Writes preferences through PreferenceStore and reads them back, mostly through a second store
 * opened on the same folder, so that the value read has passed through the file. xUnit builds a
 * new instance of the class for each test case, so each case gets an empty folder of its own,
 * which Dispose removes. No test calls a save method: a setter or delete has to reach the disk by
 * itself before Reopen is called. The cases lean on values that a plain JSON or UTF-8 round trip
 * tends to change, such as NaN payloads and lone surrogates.
 */
namespace Zelvaro.Engine.Tests.Prefs;

public sealed class PreferenceStoreRoundTripTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Earlier stores aren't closed first, so several stores on one folder have to coexist, as when
    /// a writer goes on after its file has been read by another.
    /// </summary>
    PreferenceStore Reopen() => PreferenceStore.Open(folder.Path);

    /// <summary>
    /// Cases are held as raw bits because float comparison can't tell them all apart: 0f == -0f is
    /// true, and float.Equals treats all NaNs as equal.
    /// </summary>
    public static TheoryData<uint> FloatBitPatterns => new()
    {
        0x00000000, // 0
        0x80000000, // -0
        0x00000001, // smallest subnormal
        0x807FFFFF, // largest negative subnormal
        0x3DCCCCCD, // 0.1
        0x7F7FFFFF, // largest finite
        0x7F800000, // +infinity
        0xFF800000, // -infinity
        0x7FC00000, // quiet NaN
        0x7F800001, // signalling NaN
        0xFFC12345, // negative NaN with a payload
    };

    [Theory]
    [MemberData(nameof(FloatBitPatterns))]
    public void Floats_come_back_bit_for_bit_from_memory_and_from_disk(uint bits)
    {
        // Patterns with the top bit set exceed int.MaxValue, so the cast must be unchecked:
        // 0x80000000 becomes int.MinValue with the same 32 bits.
        var value = BitConverter.Int32BitsToSingle(unchecked((int)bits));
        var memory = PreferenceStore.InMemory();
        memory.SetFloat("F", value);
        Reopen().SetFloat("F", value);

        // The default 7f has bits 0x40E00000, which is not among the cases, so a lost key can't
        // pass for a stored value.
        Assert.Equal(bits, unchecked((uint)BitConverter.SingleToInt32Bits(memory.GetFloat("F", 7f))));
        Assert.Equal(bits, unchecked((uint)BitConverter.SingleToInt32Bits(Reopen().GetFloat("F", 7f))));
    }

    [Fact]
    public void Rewriting_a_float_with_another_bit_pattern_of_equal_value_still_reaches_the_disk()
    {
        var store = Reopen();
        // A store that skips writes of an unchanged value must compare bits. With == or Equals the
        // second write to F would be dropped, and with Equals the second write to N too.
        store.SetFloat("F", 0f);
        store.SetFloat("F", -0f);
        store.SetFloat("N", BitConverter.Int32BitsToSingle(0x7FC00000));
        store.SetFloat("N", BitConverter.Int32BitsToSingle(0x7FC00001));

        var reopened = Reopen();
        Assert.Equal(unchecked((int)0x80000000), BitConverter.SingleToInt32Bits(reopened.GetFloat("F")));
        Assert.Equal(0x7FC00001, BitConverter.SingleToInt32Bits(reopened.GetFloat("N")));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(int.MaxValue)]
    public void Ints_come_back_exactly(int value)
    {
        Reopen().SetInt("I", value);
        // 12345 is not one of the cases, so getting the default back shows as a failure.
        Assert.Equal(value, Reopen().GetInt("I", 12345));
    }

    public static TheoryData<string> Strings => new()
    {
        "",
        "Menu",
        "  spaced out \r\n",
        "ключ 🏁 日本語 é",
        "quote \" backslash \\ tab \t nul \0 bell \a",
        "<script>&amp;</script>",
        "\uD800",          // lone high surrogate
        "a\uDC00b",        // lone low surrogate
        "\uDBFF\uDFFF",    // last code point, well formed
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void Strings_come_back_exactly_as_values_and_as_keys(string text)
    {
        var store = Reopen();
        store.SetString("S", text);
        // The prefix keeps this key distinct from "S" for every text, which is why exactly two
        // entries are expected after the reopen.
        store.SetInt("key:" + text, 42);

        var reopened = Reopen();
        Assert.Equal(text, reopened.GetString("S", "default"), StringComparer.Ordinal);
        Assert.Equal(42, reopened.GetInt("key:" + text));
        Assert.Equal(2, reopened.Snapshot().Count);
    }

    [Fact]
    public void Keys_that_differ_only_in_ill_formed_code_units_stay_apart()
    {
        var store = Reopen();
        store.SetInt("\uD800", 1);
        store.SetInt("\uDC00", 2);
        // U+FFFD is what a standard UTF-8 encoder writes in place of a lone surrogate, so without
        // an escape these first three keys would merge into one.
        store.SetInt("\uFFFD", 3);
        // This key is ordinary text that merely resembles an escaped key; it must come back as
        // itself and not be taken for one of the others.
        store.SetInt("\u0000utf16:AAA=", 4);

        var reopened = Reopen();
        Assert.Equal([1, 2, 3, 4], new[] { "\uD800", "\uDC00", "\uFFFD", "\u0000utf16:AAA=" }.Select(k => reopened.GetInt(k)));
        Assert.DoesNotContain(folder.FileNames(), n => n.Contains("corrupt"));
    }

    [Theory]
    [InlineData(PreferenceKind.Int)]
    [InlineData(PreferenceKind.Float)]
    [InlineData(PreferenceKind.String)]
    public void A_key_read_as_another_kind_yields_the_readers_default(PreferenceKind stored)
    {
        var store = PreferenceStore.InMemory();
        switch (stored)
        {
            case PreferenceKind.Int: store.SetInt("K", 1); break;
            case PreferenceKind.Float: store.SetFloat("K", 1f); break;
            default: store.SetString("K", "1"); break;
        }

        Assert.True(store.HasKey("K"));
        // The stored 1, 1f and "1" convert easily into each other, so a getter that converted
        // would be caught. With Int stored, the three reads give 1, -5f and "dflt".
        Assert.Equal(stored == PreferenceKind.Int ? 1 : -5, store.GetInt("K", -5));
        Assert.Equal(stored == PreferenceKind.Float ? 1f : -5f, store.GetFloat("K", -5f));
        Assert.Equal(stored == PreferenceKind.String ? "1" : "dflt", store.GetString("K", "dflt"));
    }

    [Fact]
    public void Writing_another_kind_replaces_the_old_value_and_kind()
    {
        var store = Reopen();
        store.SetString("K", "text");
        // A key holds one value of one kind, so after this write the string is gone and GetString
        // falls back to its default.
        store.SetInt("K", 3);

        var reopened = Reopen();
        Assert.Equal(3, reopened.GetInt("K"));
        Assert.Equal("none", reopened.GetString("K", "none"));
    }

    [Fact]
    public void Deletes_reach_the_disk()
    {
        var store = Reopen();
        store.SetInt("A", 1);
        store.SetInt("B", 2);
        store.DeleteKey("A");
        // Checked before DeleteAll, so that removing one key is shown to leave its neighbour in
        // the file.
        Assert.False(Reopen().HasKey("A"));
        Assert.True(Reopen().HasKey("B"));

        store.DeleteAll();
        Assert.Empty(Reopen().Snapshot());
        Assert.Equal(-1, Reopen().GetInt("B", -1));
    }

    [Fact]
    public void Each_change_is_on_disk_when_the_setter_returns()
    {
        var writer = Reopen();
        for (var i = 0; i < 20; i++)
        {
            writer.SetInt("Counter", i);
            Assert.Equal(i, Reopen().GetInt("Counter", -1));
        }
        // Twenty rewrites may leave only the preferences file itself, with no temporary or backup
        // file beside it.
        Assert.Equal([PreferenceStore.DefaultFileName], folder.FileNames());
    }

    [Fact]
    public void A_file_written_by_the_first_format_version_still_loads()
    {
        // The text is spelled out here and not produced by the store, so a change of format that
        // still round-trips with itself fails this test. The floatBits value 1065353216 is
        // 0x3F800000, the bits of 1f.
        File.WriteAllText(folder.PrefsFile, """
            {
              "format": "zelvaro-preferences",
              "version": 1,
              "entries": {
                "GameScore": { "int": -500 },
                "Sensitivity": { "floatBits": 1065353216 },
                "TargetHUD": { "string": "Missions" },
                "Odd": { "utf16": "ANg=" }
              }
            }
            """);

        var store = Reopen();
        Assert.Equal(-500, store.GetInt("GameScore"));
        Assert.Equal(1f, store.GetFloat("Sensitivity"));
        Assert.Equal("Missions", store.GetString("TargetHUD"));
        Assert.Equal("\uD800", store.GetString("Odd"));
        Assert.Equal(4, store.Snapshot().Count);
    }
}
