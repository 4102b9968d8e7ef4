/*
 * Carries values between the game and JSON in both directions, without any state of its own. Write
 * turns a value into JSON, and ToElement parses what Write produced so that JsonEquals can compare
 * it with JSON from a request. The way in is TryConvert, which reports a misfit by returning false
 * and ranks a fit by cost; ObjectPath.Call adds up those costs to choose an overload. ConvertTo
 * wraps it for a single target type and turns a misfit into a DriverError worded by Describe.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Zelvaro.Desktop.Driver;

/// <summary>
/// How game values travel as JSON: numbers, strings, booleans and null as themselves, an enum as its
/// name, floats that JSON has no number for as "NaN", "Infinity" and "-Infinity", a destroyed
/// engine object as null, and anything else as the name of its type.
/// </summary>
static class DriverValues
{
    public static void Write(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case bool b: json.WriteBooleanValue(b); break;
            case string s: json.WriteStringValue(s); break;
            case char c: json.WriteStringValue(c.ToString()); break;
            case Enum e: json.WriteStringValue(e.ToString()); break;
            case int i: json.WriteNumberValue(i); break;
            case long l: json.WriteNumberValue(l); break;
            case short s16: json.WriteNumberValue(s16); break;
            case sbyte s8: json.WriteNumberValue(s8); break;
            case byte u8: json.WriteNumberValue(u8); break;
            case ushort u16: json.WriteNumberValue(u16); break;
            case uint u32: json.WriteNumberValue(u32); break;
            case ulong u64: json.WriteNumberValue(u64); break;
            case decimal m: json.WriteNumberValue(m); break;
            case float f: WriteFloat(json, f); break;
            case double d: WriteDouble(json, d); break;
            // The guard keeps live objects out of this case, so they go on to the type name; a
            // destroyed one is still a non-null reference, which the null case above does not
            // match.
            case Object o when !Object.IsAlive(o): json.WriteNullValue(); break;
            default: json.WriteStringValue(TypeName(value.GetType())); break;
        }
    }

    public static void WriteFloat(Utf8JsonWriter json, float f)
    {
        // The text is made from the float itself: 0.1f gives 0.1, while widening it to double
        // first would give 0.10000000149011612. The invariant culture keeps the decimal point a
        // dot, which JSON demands.
        if (float.IsFinite(f)) json.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture));
        else json.WriteStringValue(NonFiniteName(f));
    }

    static void WriteDouble(Utf8JsonWriter json, double d)
    {
        if (double.IsFinite(d)) json.WriteRawValue(d.ToString("R", CultureInfo.InvariantCulture));
        else json.WriteStringValue(NonFiniteName(d));
    }

    static string NonFiniteName(double d) => double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity";

    /// <summary>A readable type name: List&lt;Int32&gt; rather than List`1.</summary>
    public static string TypeName(Type type)
    {
        if (!type.IsGenericType) return type.Name;
        var name = type.Name;
        var tick = name.IndexOf('`');
        // A type nested in a generic one can be generic without a tick in its own name, as the
        // Enumerator of a List is; its name then stays whole.
        if (tick >= 0) name = name[..tick];
        return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>";
    }

    /// <summary>The value as a parsed JSON element, for comparing it with a request's.</summary>
    public static JsonElement ToElement(object? value)
    {
        var buffer = new ArrayBufferWriter<byte>(64);
        // The writer must be disposed before the buffer is parsed, since disposing flushes what it
        // still holds.
        using (var json = new Utf8JsonWriter(buffer)) Write(json, value);
        using var document = JsonDocument.Parse(buffer.WrittenMemory);
        // Clone detaches the element from the document, which is disposed on return.
        return document.RootElement.Clone();
    }

    /// <summary>JSON equality: numbers by value (2 equals 2.0), strings by their characters, arrays and objects member by member.</summary>
    public static bool JsonEquals(JsonElement a, JsonElement b)
    {
        if (a.ValueKind != b.ValueKind) return false;
        switch (a.ValueKind)
        {
            case JsonValueKind.Number:
                // Decimal compares exactly and ignores scale; when either number does not fit a
                // decimal, as 1e300 does not, both are compared as doubles.
                if (a.TryGetDecimal(out var da) && b.TryGetDecimal(out var db)) return da == db;
                return a.GetDouble() == b.GetDouble();
            case JsonValueKind.String:
                return a.GetString() == b.GetString();
            case JsonValueKind.Array:
                if (a.GetArrayLength() != b.GetArrayLength()) return false;
                using (var ea = a.EnumerateArray().GetEnumerator())
                using (var eb = b.EnumerateArray().GetEnumerator())
                    while (ea.MoveNext() && eb.MoveNext())
                        if (!JsonEquals(ea.Current, eb.Current)) return false;
                return true;
            case JsonValueKind.Object:
                var count = 0;
                foreach (var property in a.EnumerateObject())
                {
                    count++;
                    if (!b.TryGetProperty(property.Name, out var other) || !JsonEquals(property.Value, other)) return false;
                }
                // The loop proves only that b has the members of a, in whatever order; the counts
                // catch extra ones in b, as {"x":1} against {"x":1,"y":2} gives 1 against 2.
                return count == b.EnumerateObject().Count();
            default:
                return true; // true, false, null: equal kinds are equal values
        }
    }

    /// <summary>The JSON value as <paramref name="type"/>, or a reason why it cannot be one.</summary>
    public static object? ConvertTo(JsonElement value, Type type, string what)
    {
        // The cost is dropped because one target type leaves nothing to choose between. A null
        // result is a success here: it is what JSON null converts to.
        if (TryConvert(value, type, out var converted, out _)) return converted;
        throw new DriverError($"{what} takes {Describe(type)}, not {DriverRequest.DescribeJson(value)}");
    }

    /// <summary>
    /// Converts when the JSON value fits <paramref name="type"/>; <paramref name="cost"/> ranks the fit
    /// (0 exact, higher looser) so that a call can pick the closest overload.
    /// </summary>
    public static bool TryConvert(JsonElement value, Type type, out object? converted, out int cost)
    {
        converted = null;
        // Costs by target: for the number 3, int is 0, the other integer types and float 1, double
        // and decimal 2, object 3. For 2.5, float is 0, double 1, decimal 2 and object 3.
        cost = 0;
        var underlying = Nullable.GetUnderlyingType(type);
        // JSON null fits reference types and nullable value types, at cost 0 with converted left
        // null; a plain int or struct refuses it.
        if (value.ValueKind == JsonValueKind.Null) return underlying != null || !type.IsValueType;
        if (underlying != null) type = underlying;

        if (type == typeof(string))
        {
            if (value.ValueKind != JsonValueKind.String) return false;
            converted = value.GetString();
            return true;
        }
        if (type == typeof(bool))
        {
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
            converted = value.ValueKind == JsonValueKind.True;
            return true;
        }
        if (type.IsEnum)
        {
            if (value.ValueKind != JsonValueKind.String) return false;
            var name = value.GetString()!;
            // Names only: Enum.TryParse would also take "3" and turn it into a value nobody named.
            if (name.Length == 0 || char.IsDigit(name[0]) || name[0] is '-' or '+') return false;
            // The exact case is tried first, so members that differ only by case stay distinct;
            // only then is case ignored.
            if (!Enum.TryParse(type, name, ignoreCase: false, out converted) &&
                !Enum.TryParse(type, name, ignoreCase: true, out converted)) return false;
            return true;
        }
        if (type == typeof(char))
        {
            if (value.ValueKind != JsonValueKind.String || value.GetString() is not { Length: 1 } one) return false;
            converted = one[0];
            return true;
        }
        if (type == typeof(float)) return TryFloat(value, out converted, out cost);
        if (type == typeof(double)) return TryDouble(value, out converted, out cost);
        if (type == typeof(decimal))
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDecimal(out var m)) return false;
            converted = m;
            cost = 2;
            return true;
        }
        if (IsInteger(type))
        {
            if (value.ValueKind != JsonValueKind.Number) return false;
            if (DriverRequest.TryWhole(value, out var whole))
            {
                // ChangeType checks the range: 300 for a byte or -1 for a uint overflows, which
                // here simply means that the value does not fit.
                try { converted = Convert.ChangeType(whole, type, CultureInfo.InvariantCulture); }
                catch (OverflowException) { return false; }
            }
            else if (type == typeof(ulong) && value.TryGetUInt64(out var big)) converted = big;
            else return false;
            cost = type == typeof(int) ? 0 : 1;
            return true;
        }
        if (type == typeof(object))
        {
            // With no type to aim for, the JSON text decides: 3 becomes an int, 3.0 and 3000000000
            // become doubles. Arrays and objects give null, and so false below.
            converted = value.ValueKind switch
            {
                JsonValueKind.String => value.GetString(),
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.Number when value.TryGetInt32(out var i) => i,
                JsonValueKind.Number => value.GetDouble(),
                _ => null,
            };
            cost = 3;
            return converted != null;
        }
        return false;
    }

    static bool TryFloat(JsonElement value, out object? converted, out int cost)
    {
        converted = null;
        // A non-finite name keeps this cost, so a string parameter, which takes the same text at
        // 0, is preferred.
        cost = 1;
        if (value.ValueKind == JsonValueKind.String)
        {
            if (NonFinite(value.GetString()) is not { } special) return false;
            converted = (float)special;
            return true;
        }
        if (value.ValueKind != JsonValueKind.Number) return false;
        // Parsed from the text itself: going through double first can round twice.
        var f = float.Parse(value.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture);
        // A number too big for a float parses to infinity, as 1e39 does, and is refused; an
        // infinity has to be asked for by name.
        if (!float.IsFinite(f)) return false;
        converted = f;
        // Whole text costs 1 so that 3 prefers an int overload, which takes it at 0.
        cost = IsWholeText(value) ? 1 : 0;
        return true;
    }

    static bool TryDouble(JsonElement value, out object? converted, out int cost)
    {
        converted = null;
        cost = 1;
        if (value.ValueKind == JsonValueKind.String)
        {
            if (NonFinite(value.GetString()) is not { } special) return false;
            converted = special;
            return true;
        }
        if (value.ValueKind != JsonValueKind.Number) return false;
        var d = value.GetDouble();
        if (!double.IsFinite(d)) return false;
        converted = d;
        // One more than the float's cost for the same text, so a float overload is preferred over
        // a double one.
        cost = IsWholeText(value) ? 2 : 1;
        return true;
    }

    static double? NonFinite(string? text) => text switch
    {
        "NaN" => double.NaN,
        "Infinity" => double.PositiveInfinity,
        "-Infinity" => double.NegativeInfinity,
        _ => null,
    };

    /// <summary>
    /// Goes by the way the number is written: 2 is whole, while 2.0 and 2e0 are not, nor is a
    /// number outside the range of long.
    /// </summary>
    static bool IsWholeText(JsonElement value) => value.TryGetInt64(out _);

    static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(sbyte) ||
        t == typeof(byte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong);

    public static string Describe(Type type)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null) return Describe(underlying) + " or null";
        if (type == typeof(string)) return "a string";
        if (type == typeof(bool)) return "true or false";
        if (type.IsEnum) return $"one of the names of {type.Name} ({string.Join(", ", Enum.GetNames(type))})";
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return "a number";
        if (IsInteger(type)) return $"a whole number that fits {type.Name}";
        if (type == typeof(char)) return "a one-character string";
        return $"a {TypeName(type)} (which the driver cannot build from JSON)";
    }
}
