using System.Text.Encodings.Web;
using System.Text.Json;

namespace Zelvaro.Engine;

/// <summary>
/// The on-disk form of the preference store, a JSON document:
/// <code>
/// { "format": "zelvaro-preferences", "version": 1,
///   "entries": { "GameScore": { "int": 500 }, "Sensitivity": { "floatBits": 1065353216 },
///                "TargetHUD": { "string": "Menu" } } }
/// </code>
/// Floats are kept as their IEEE-754 bit pattern (a signed 32-bit integer) because no decimal text
/// carries NaN payloads. A string that is not well-formed UTF-16 (a lone surrogate) cannot travel as
/// JSON text without being altered, so it is kept as { "utf16": base64 of its UTF-16LE code units }.
/// Reading is strict: anything we would not have written makes the whole file unreadable, so a
/// damaged file is set aside whole instead of being half-trusted.
/// </summary>
static class PreferenceFile
{
    const string FormatName = "zelvaro-preferences";
    const int FormatVersion = 1;

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Serialize(IReadOnlyDictionary<string, PreferenceValue> entries)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("format", FormatName);
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("entries");
            foreach (var key in entries.Keys.Order(StringComparer.Ordinal))
            {
                WriteKey(writer, key);
                writer.WriteStartObject();
                var value = entries[key];
                switch (value.Kind)
                {
                    case PreferenceKind.Int: writer.WriteNumber("int", value.IntValue); break;
                    case PreferenceKind.Float: writer.WriteNumber("floatBits", value.FloatBits); break;
                    default: WriteText(writer, value.StringValue); break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Whether a file holding <paramref name="key"/> with <paramref name="value"/> gives both back exactly.</summary>
    public static bool RoundTrips(string key, PreferenceValue value)
    {
        try
        {
            var back = Parse(Serialize(new Dictionary<string, PreferenceValue>(StringComparer.Ordinal) { [key] = value }));
            return back.Count == 1 && back.TryGetValue(key, out var read) && read == value;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>Parses a file written by <see cref="Serialize"/>; throws <see cref="FormatException"/> on anything else.</summary>
    public static Dictionary<string, PreferenceValue> Parse(byte[] bytes)
    {
        JsonDocument document;
        try
        {
            // A name given twice anywhere ("entries" twice, whose last copy a lenient reader would
            // take) is not a file we wrote.
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8, AllowDuplicateProperties = false });
        }
        catch (JsonException e)
        {
            throw new FormatException($"not valid JSON: {e.Message}", e);
        }
        catch (InvalidOperationException e)
        {
            // Looking for a name given twice decodes every name, and one that does not decode fails there.
            throw new FormatException($"text that does not decode: {e.Message}", e);
        }
        using (document)
        {
            try { return ReadEntries(document.RootElement); }
            catch (InvalidOperationException e)
            {
                // The parser accepts strings it cannot turn into text (bytes that are not UTF-8, an
                // escaped lone surrogate); reading them out fails here, and such a file was not ours.
                throw new FormatException($"text that does not decode: {e.Message}", e);
            }
        }
    }

    static Dictionary<string, PreferenceValue> ReadEntries(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the document is not an object");
        JsonElement? format = null, version = null, entriesList = null;
        foreach (var property in root.EnumerateObject())
        {
            ref var slot = ref format;
            switch (property.Name)
            {
                case "format": break;
                case "version": slot = ref version; break;
                case "entries": slot = ref entriesList; break;
                default: throw new FormatException($"unknown field \"{property.Name}\"");
            }
            if (slot != null) throw new FormatException($"\"{property.Name}\" appears twice");
            slot = property.Value;
        }
        if (format is not { ValueKind: JsonValueKind.String } f || f.GetString() != FormatName)
            throw new FormatException("not a preference file");
        if (version is not { } ver || !TryGetInt32(ver, out var v) || v != FormatVersion)
            throw new FormatException("unknown format version");
        if (entriesList is not { ValueKind: JsonValueKind.Object } list)
            throw new FormatException("no entries");

        var entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        foreach (var entry in list.EnumerateObject())
        {
            var key = ReadKey(entry);
            if (!entries.TryAdd(key, ParseValue(key, entry.Value)))
                throw new FormatException($"key \"{key}\" appears twice");
        }
        return entries;
    }

    static PreferenceValue ParseValue(string key, JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new FormatException($"entry \"{key}\" is not an object");
        PreferenceValue? value = null;
        foreach (var field in element.EnumerateObject())
        {
            if (value != null) throw new FormatException($"entry \"{key}\" holds more than one value");
            value = field.Name switch
            {
                "int" when TryGetInt32(field.Value, out var i) => PreferenceValue.OfInt(i),
                "floatBits" when TryGetInt32(field.Value, out var bits) => PreferenceValue.OfFloatBits(bits),
                "string" when field.Value.ValueKind == JsonValueKind.String => PreferenceValue.OfString(field.Value.GetString()!),
                "utf16" when field.Value.ValueKind == JsonValueKind.String => PreferenceValue.OfString(DecodeUtf16(key, field.Value.GetString()!)),
                _ => throw new FormatException($"entry \"{key}\" has a malformed \"{field.Name}\" value"),
            };
        }
        return value ?? throw new FormatException($"entry \"{key}\" holds no value");
    }

    static bool TryGetInt32(JsonElement element, out int value)
    {
        value = 0;
        return element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value);
    }

    // Keys are written as property names; one that is not well-formed UTF-16 is escaped by prefixing
    // it with a marker, which a real key never begins with.
    const string Utf16KeyMarker = "\u0000utf16:";

    static void WriteKey(Utf8JsonWriter writer, string key)
    {
        if (IsWellFormed(key) && !key.StartsWith(Utf16KeyMarker, StringComparison.Ordinal)) writer.WritePropertyName(key);
        else writer.WritePropertyName(Utf16KeyMarker + EncodeUtf16(key));
    }

    static string ReadKey(JsonProperty entry)
    {
        var name = entry.Name;
        return name.StartsWith(Utf16KeyMarker, StringComparison.Ordinal)
            ? DecodeUtf16(name, name[Utf16KeyMarker.Length..])
            : name;
    }

    static void WriteText(Utf8JsonWriter writer, string text)
    {
        if (IsWellFormed(text)) writer.WriteString("string", text);
        else writer.WriteString("utf16", EncodeUtf16(text));
    }

    static string EncodeUtf16(string text)
    {
        var bytes = new byte[text.Length * 2];
        for (var i = 0; i < text.Length; i++)
        {
            bytes[2 * i] = (byte)text[i];
            bytes[2 * i + 1] = (byte)(text[i] >> 8);
        }
        return Convert.ToBase64String(bytes);
    }

    static string DecodeUtf16(string key, string base64)
    {
        byte[] bytes;
        try { bytes = Convert.FromBase64String(base64); }
        catch (FormatException e) { throw new FormatException($"entry \"{key}\" has malformed UTF-16 data", e); }
        if (bytes.Length % 2 != 0) throw new FormatException($"entry \"{key}\" has an odd UTF-16 length");
        var chars = new char[bytes.Length / 2];
        for (var i = 0; i < chars.Length; i++) chars[i] = (char)(bytes[2 * i] | bytes[2 * i + 1] << 8);
        return new string(chars);
    }

    static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(c))
            {
                return false;
            }
        }
        return true;
    }
}
