/*
 * Checks how ColorRecord turns a colour into preference text and back: Base64 over a type byte and
 * four little-endian floats, 17 bytes in all. The constructor makes a new in-memory store for each
 * test and installs it as PlayerPrefs.Store, so a record planted there is what LoadColor reads.
 * Bad records load as None, and the log tells whether that happened silently, as corruption or as
 * a wrong type.
 */
using Zelvaro.Engine;

namespace Zelvaro.Driving.Tests.Colors;

public sealed class ColorRecordTests
{
    static readonly Color None = new(0, 0, 0, 0);

    readonly PreferenceStore store = PreferenceStore.InMemory();
    readonly int logFrom;

    public ColorRecordTests()
    {
        GameEngine.Boot();
        PlayerPrefs.Store = store;
        // Taken after Boot, so lines logged during start-up or by earlier tests are not counted as
        // this test's.
        logFrom = Debug.LineCount;
    }

    IReadOnlyList<string> NewLogLines() => Debug.LinesSince(logFrom);

    static void StoreRecord(PreferenceStore store, string key, byte[] record) => store.SetString(key, Convert.ToBase64String(record));

    /// <summary>
    /// Writes 0.5 into each whole float that fits after the type byte: length 17 holds four, 21
    /// holds five, and 18 holds four with one zero byte left over. The length must be at least 1.
    /// </summary>
    static byte[] Record(int length, byte typeCode = 0)
    {
        var record = new byte[length];
        record[0] = typeCode;
        for (var i = 1; i + 4 <= length; i += 4) BitConverter.GetBytes(0.5f).CopyTo(record, i);
        return record;
    }

    [Fact]
    public void White_is_stored_as_its_well_known_text()
    {
        ColorRecord.SaveColor("VehicleWheelsColor2", Color.white);
        Assert.Equal("AAAAgD8AAIA/AACAPwAAgD8=", store.GetString("VehicleWheelsColor2"));
        // The snapshot shows that saving leaves this one entry in the store and no other.
        Assert.Equal([new KeyValuePair<string, PreferenceValue>("VehicleWheelsColor2", PreferenceValue.OfString("AAAAgD8AAIA/AACAPwAAgD8="))], store.Snapshot());
    }

    [Fact]
    public void Channels_are_stored_in_order_as_little_endian_singles()
    {
        ColorRecord.SaveColor("K", new Color(0.25f, -2f, 1.1f, 0f));

        var bytes = Convert.FromBase64String(store.GetString("K"));
        // Byte 0 is the type code. Then 0.25 is 0x3E800000, written lowest byte first as 00 00 80
        // 3E, and -2 is 0xC0000000.
        Assert.Equal(
            new byte[] { 0, 0x00, 0x00, 0x80, 0x3E, 0x00, 0x00, 0x00, 0xC0, 0xCD, 0xCC, 0x8C, 0x3F, 0x00, 0x00, 0x00, 0x00 },
            bytes);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0.8f, 0.8f, 0.8f, 0.2f)]
    [InlineData(1.1f, 0.0001f, 0.33333334f, 1e-40f)]
    [InlineData(-0f, float.NaN, float.PositiveInfinity, -1f)]
    public void A_saved_colour_loads_bit_for_bit(float r, float g, float b, float a)
    {
        var colour = new Color(r, g, b, a);
        ColorRecord.SaveColor("K", colour);

        var loaded = ColorRecord.LoadColor("K");
        // Compared as bits because -0 and 0 are equal as floats, so a lost sign would go
        // unnoticed.
        Assert.Equal(
            new[] { r, g, b, a }.Select(BitConverter.SingleToInt32Bits),
            new[] { loaded.r, loaded.g, loaded.b, loaded.a }.Select(BitConverter.SingleToInt32Bits));
        Assert.Empty(NewLogLines());
    }

    [Fact]
    public void A_missing_key_loads_no_colour_silently()
    {
        Assert.Equal(None, ColorRecord.LoadColor("VehicleSmokeColor5"));
        Assert.Empty(NewLogLines());
    }

    /// <summary>
    /// Both lengths fit 1 + 4n, so these records are well formed but short, which is not logged as
    /// corruption.
    /// </summary>
    [Theory]
    [InlineData(1)]  // type code only
    [InlineData(13)] // three floats
    public void A_record_with_fewer_than_four_floats_loads_no_colour_silently(int length)
    {
        StoreRecord(store, "K", Record(length));
        Assert.Equal(None, ColorRecord.LoadColor("K"));
        Assert.Empty(NewLogLines());
    }

    [Fact]
    public void Floats_beyond_the_fourth_are_ignored()
    {
        StoreRecord(store, "K", Record(21));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), ColorRecord.LoadColor("K"));
    }

    /// <summary>
    /// After the type byte, these lengths leave 3, 1 and 1 bytes that fill no whole float.
    /// </summary>
    [Theory]
    [InlineData(16)]
    [InlineData(18)]
    [InlineData(2)]
    public void A_record_of_the_wrong_length_is_logged_as_corrupt(int length)
    {
        StoreRecord(store, "VehicleWheelsColor1", Record(length));
        Assert.Equal(None, ColorRecord.LoadColor("VehicleWheelsColor1"));
        Assert.Equal(["Corrupt preference file for VehicleWheelsColor1"], NewLogLines());
    }

    [Theory]
    [InlineData("")]
    [InlineData("not base64 at all!")]
    public void Text_that_is_no_record_at_all_is_logged_as_corrupt(string text)
    {
        store.SetString("VehicleSmokeColor0", text);
        Assert.Equal(None, ColorRecord.LoadColor("VehicleSmokeColor0"));
        Assert.Equal(["Corrupt preference file for VehicleSmokeColor0"], NewLogLines());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(255)]
    public void A_record_of_another_type_is_logged_by_type(byte typeCode)
    {
        // Length 17 is right for a colour, so the type code alone decides the outcome here.
        StoreRecord(store, "VehicleSmokeColor4", Record(17, typeCode));
        Assert.Equal(None, ColorRecord.LoadColor("VehicleSmokeColor4"));
        Assert.Equal(["VehicleSmokeColor4 is not a Float array"], NewLogLines());
    }
}
