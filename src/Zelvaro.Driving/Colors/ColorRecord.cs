using System.Buffers.Binary;
using Zelvaro.Engine;

namespace Zelvaro.Driving;

/// <summary>
/// Saves a colour under a preference key as Base64 text of a 17-byte record: a type byte 0 (an array
/// of 32-bit floats) and red, green, blue, alpha as little-endian IEEE-754 singles. Loading anything
/// that is not such a record yields (0, 0, 0, 0), which the garage reads as "no colour chosen".
/// </summary>
public static class ColorRecord
{
    const byte FloatArrayType = 0;
    const int FloatSize = 4;
    const int ChannelCount = 4;

    static readonly Color NoColor = new(0, 0, 0, 0);

    public static void SaveColor(string key, Color c)
    {
        var record = new byte[1 + ChannelCount * FloatSize];
        record[0] = FloatArrayType;
        BinaryPrimitives.WriteSingleLittleEndian(record.AsSpan(1), c.r);
        BinaryPrimitives.WriteSingleLittleEndian(record.AsSpan(5), c.g);
        BinaryPrimitives.WriteSingleLittleEndian(record.AsSpan(9), c.b);
        BinaryPrimitives.WriteSingleLittleEndian(record.AsSpan(13), c.a);
        PlayerPrefs.SetString(key, Convert.ToBase64String(record));
    }

    public static Color LoadColor(string key)
    {
        if (!PlayerPrefs.HasKey(key)) return NoColor;

        // Text that is not Base64 at all is as damaged as a record of the wrong length.
        if (!TryDecodeBase64(PlayerPrefs.GetString(key), out var record) || (record.Length - 1) % FloatSize != 0)
        {
            Debug.Log("Corrupt preference file for " + key);
            return NoColor;
        }
        if (record[0] != FloatArrayType)
        {
            Debug.Log(key + " is not a Float array");
            return NoColor;
        }
        if ((record.Length - 1) / FloatSize < ChannelCount) return NoColor;

        var floats = record.AsSpan(1);
        return new Color(
            BinaryPrimitives.ReadSingleLittleEndian(floats),
            BinaryPrimitives.ReadSingleLittleEndian(floats[4..]),
            BinaryPrimitives.ReadSingleLittleEndian(floats[8..]),
            BinaryPrimitives.ReadSingleLittleEndian(floats[12..]));
    }

    static bool TryDecodeBase64(string text, out byte[] bytes)
    {
        try
        {
            bytes = Convert.FromBase64String(text);
            return true;
        }
        catch (FormatException)
        {
            bytes = [];
            return false;
        }
    }
}
