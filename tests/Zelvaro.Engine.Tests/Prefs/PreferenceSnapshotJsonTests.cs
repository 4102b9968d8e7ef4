/*
 * Checks the JSON text that a PreferenceStore gives for its contents, using stores held in memory.
 * Each entry becomes an object whose one field names the kind: int, float or string. Some tests
 * compare the exact text; others parse it again, because there the value read back is what counts.
 */
using System.Globalization;
using System.Text.Json;

namespace Zelvaro.Engine.Tests.Prefs;

public class PreferenceSnapshotJsonTests
{
    [Fact]
    public void The_snapshot_lists_every_key_with_its_kind_in_key_order()
    {
        var store = PreferenceStore.InMemory();
        store.SetString("TargetHUD", "Menu");
        store.SetInt("GameScore", 500);
        store.SetFloat("Sensitivity", 1f);

        // The keys were set in another order, so this shows the sorting. The float 1 is written as
        // 1.0, which keeps it apart from an int.
        Assert.Equal("""{"GameScore":{"int":500},"Sensitivity":{"float":1.0},"TargetHUD":{"string":"Menu"}}""", store.SnapshotJson());
    }

    [Theory]
    [InlineData(0x3DCCCCCDu, "0.1")]
    [InlineData(0x80000000u, "-0.0")]
    [InlineData(0x00000001u, "1E-45")]
    [InlineData(0x7F7FFFFFu, "3.4028235E+38")]
    [InlineData(0xC2F70000u, "-123.5")]
    [InlineData(0x4B800000u, "16777216.0")]
    public void Floats_are_written_as_numbers_that_read_back_as_the_same_float(uint bits, string expected)
    {
        // The bits are given as uint, and 0x80000000 does not fit an int, hence the unchecked
        // cast.
        var value = BitConverter.Int32BitsToSingle(unchecked((int)bits));
        var store = PreferenceStore.InMemory();
        store.SetFloat("F", value);

        using var json = JsonDocument.Parse(store.SnapshotJson());
        var number = json.RootElement.GetProperty("F").GetProperty("float");
        Assert.Equal(expected, number.GetRawText());
        // Read as a double and narrowed, then parsed directly as a float, both must give the
        // starting bits. Bits are compared because -0.0 == 0.0 would hide a lost sign.
        Assert.Equal(bits, unchecked((uint)BitConverter.SingleToInt32Bits((float)number.GetDouble())));
        Assert.Equal(bits, unchecked((uint)BitConverter.SingleToInt32Bits(float.Parse(number.GetRawText(), CultureInfo.InvariantCulture))));
    }

    [Theory]
    [InlineData(float.NaN, "NaN")]
    [InlineData(float.PositiveInfinity, "Infinity")]
    [InlineData(float.NegativeInfinity, "-Infinity")]
    public void Floats_without_a_json_number_are_named(float value, string name)
    {
        var store = PreferenceStore.InMemory();
        store.SetFloat("F", value);
        // JSON has no number for these values, so the name stands as a quoted string in the same
        // float field.
        Assert.Equal("{\"F\":{\"float\":\"" + name + "\"}}", store.SnapshotJson());
    }

    [Fact]
    public void Strings_and_keys_are_escaped_as_json_text()
    {
        var store = PreferenceStore.InMemory();
        store.SetString("quote\"key", "line\nbreak \\ ключ");

        // Parsing accepts either form of escape, so the test does not depend on how non-ASCII
        // letters are written.
        using var json = JsonDocument.Parse(store.SnapshotJson());
        Assert.Equal("line\nbreak \\ ключ", json.RootElement.GetProperty("quote\"key").GetProperty("string").GetString());
    }
}
