/*
 * Checks a driver request once, on construction, and then serves its fields by name. The
 * constructor walks the whole JSON tree before it reads "cmd", so the accessors can decode strings
 * without meeting invalid text or an ambiguous name. Each accessor looks its field up, applies the
 * fallback or complains if it is absent, then checks kind and range. Bad input is reported by
 * throwing DriverError, with messages that name the command or field concerned.
 */
using System.Globalization;
using System.Text.Json;

namespace Zelvaro.Desktop.Driver;

/// <summary>One parsed request: typed access to its fields, with the reason when one is missing or of the wrong kind.</summary>
readonly struct DriverRequest
{
    /// <summary>
    /// A view into its JsonDocument, which must stay undisposed while the request is in use.
    /// </summary>
    readonly JsonElement root;

    public DriverRequest(JsonElement root)
    {
        // The order matters: looking up a property throws InvalidOperationException on a
        // non-object, and the text check must precede the lookup of "cmd", which would quietly
        // take the last of two duplicates.
        if (root.ValueKind != JsonValueKind.Object) throw new DriverError("a request must be a JSON object");
        CheckText(root);
        if (!root.TryGetProperty("cmd", out var cmd)) throw new DriverError("a request needs a \"cmd\"");
        if (cmd.ValueKind != JsonValueKind.String) throw new DriverError("\"cmd\" must be a string");
        this.root = root;
        Command = cmd.GetString()!;
    }

    public string Command { get; }

    /// <summary>
    /// Every name and string of the request must be text: the parser lets through bytes that are not
    /// UTF-8 and escaped lone surrogates, which only fail once read, and a NUL is never meant. A name
    /// given twice in one object is refused too: which of the two a script meant cannot be known
    /// ({"cmd":"scene","cmd":"quit"} must not quit).
    /// </summary>
    static void CheckText(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var property in element.EnumerateObject())
                {
                    // Must come before the name is used below, since decoding a bad name throws.
                    CheckString(() => property.Name, "a name");
                    if (!names.Add(property.Name))
                        throw new DriverError($"\"{Shorten(property.Name)}\" is given twice in the request: give each name once");
                    CheckText(property.Value);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) CheckText(item);
                break;
            case JsonValueKind.String:
                CheckString(() => element.GetString()!, "a string");
                break;
        }
    }

    static string Shorten(string name) => name.Length > 40 ? name[..40] + "..." : name;

    /// <summary>
    /// Takes a delegate so that the decoding, which is what fails on bad text, happens inside the
    /// try.
    /// </summary>
    static void CheckString(Func<string> read, string what)
    {
        string text;
        try { text = read(); }
        catch (InvalidOperationException)
        {
            throw new DriverError($"{what} in the request is not valid text: it holds bytes that are not UTF-8 or a lone surrogate");
        }
        if (text.Contains('\0')) throw new DriverError($"{what} in the request holds a NUL character (\\u0000), which no command takes");
    }

    /// <summary>
    /// An explicit null counts as present.
    /// </summary>
    public bool Has(string name) => root.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Undefined;

    /// <summary>
    /// Only absence throws; a JSON null is returned as an element for the caller to judge.
    /// </summary>
    public JsonElement Require(string name) =>
        root.TryGetProperty(name, out var v) ? v : throw new DriverError($"\"{Command}\" needs \"{name}\"");

    public string String(string name)
    {
        var v = Require(name);
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw WrongKind(name, "a string", v);
    }

    /// <summary>
    /// Null means the field is absent; an explicit JSON null is refused as the wrong kind.
    /// </summary>
    public string? OptionalString(string name)
    {
        if (!root.TryGetProperty(name, out var v)) return null;
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw WrongKind(name, "a string", v);
    }

    /// <summary>
    /// Leaving out the fallback makes the field required. A fallback covers absence only, never a
    /// value of the wrong kind.
    /// </summary>
    public bool Bool(string name, bool? fallback = null)
    {
        if (!root.TryGetProperty(name, out var v))
            return fallback ?? throw new DriverError($"\"{Command}\" needs \"{name}\"");
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw WrongKind(name, "true or false", v),
        };
    }

    /// <summary>
    /// Both bounds are inclusive, and the fallback is returned without a range check. 2.0 is
    /// accepted as 2, while 2.5 or a number too big for a long is refused as not whole.
    /// </summary>
    public long Integer(string name, long min, long max, long? fallback = null)
    {
        if (!root.TryGetProperty(name, out var v))
            return fallback ?? throw new DriverError($"\"{Command}\" needs \"{name}\"");
        if (v.ValueKind != JsonValueKind.Number || !TryWhole(v, out var n)) throw WrongKind(name, "a whole number", v);
        if (n < min || n > max) throw new DriverError($"\"{name}\" must be from {min} to {max}, not {n}");
        return n;
    }

    public double Number(string name, double min, double max, double? fallback = null)
    {
        if (!root.TryGetProperty(name, out var v))
            return fallback ?? throw new DriverError($"\"{Command}\" needs \"{name}\"");
        if (v.ValueKind != JsonValueKind.Number) throw WrongKind(name, "a number", v);
        var d = v.GetDouble();
        // A huge number such as 1e999 reads as infinity and fails against any finite maximum. The
        // invariant culture keeps a decimal point in the message on every machine.
        if (!(d >= min && d <= max)) throw new DriverError($"\"{name}\" must be from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return d;
    }

    /// <summary>A JSON number with no fractional part (1, -3, 2.0, 1e3) that fits a long.</summary>
    public static bool TryWhole(JsonElement v, out long n)
    {
        // The element must be a number, or this throws. Plain integers succeed here; 2.0 and 1e3
        // do not and go on to the decimal test, where both limits of long are exact, as they would
        // not be in a double.
        if (v.TryGetInt64(out n)) return true;
        if (v.TryGetDecimal(out var d) && d == decimal.Truncate(d) && d >= long.MinValue && d <= long.MaxValue)
        {
            n = (long)d;
            return true;
        }
        n = 0;
        return false;
    }

    DriverError WrongKind(string name, string expected, JsonElement got) =>
        new($"\"{name}\" must be {expected}, not {DescribeJson(got)}");

    /// <summary>
    /// Quotes the raw JSON, so strings keep their quotes and escapes. Long values are cut to 37
    /// characters plus dots, 40 in all.
    /// </summary>
    public static string DescribeJson(JsonElement v)
    {
        var text = v.GetRawText();
        return text.Length <= 40 ? text : text[..37] + "...";
    }
}
