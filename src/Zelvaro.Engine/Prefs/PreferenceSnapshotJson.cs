using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Zelvaro.Engine;

/// <summary>
/// Formats store contents for people and scripts: {"GameScore":{"int":500},"Sensitivity":{"float":1.0}}.
/// A float is written as the shortest decimal that reads back as the same float, always with a
/// fraction or exponent so it reads as a float; values JSON has no number for are the strings
/// "NaN", "Infinity" and "-Infinity".
/// </summary>
public static class PreferenceSnapshotJson
{
    static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Format(IEnumerable<KeyValuePair<string, PreferenceValue>> entries)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, Options))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in entries)
            {
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PreferenceKind.Int: writer.WriteNumber("int", value.IntValue); break;
                    case PreferenceKind.Float: WriteFloat(writer, value.FloatValue); break;
                    default: writer.WriteString("string", value.StringValue); break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        writer.WritePropertyName("float");
        if (float.IsNaN(value)) writer.WriteStringValue("NaN");
        else if (float.IsPositiveInfinity(value)) writer.WriteStringValue("Infinity");
        else if (float.IsNegativeInfinity(value)) writer.WriteStringValue("-Infinity");
        else writer.WriteRawValue(FloatText(value));
    }

    public static string FloatText(float value)
    {
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        return text.AsSpan().IndexOfAny('.', 'E') >= 0 ? text : text + ".0";
    }
}
