using System.Text;
using System.Text.Json;

namespace Zelvaro.Services.Dashboard;

/// <summary>
/// What the game calls each of its ad units, read from its settings (settings.json): a key such as
/// "adSingleSlotGoldUnitId" names its unit "single slot gold", and each unit of a list such as
/// "adRewardedUnitIds" is "rewarded 1", "rewarded 2", ... in the list's order.
/// </summary>
public static class AdPlacementNames
{
    public const string SettingsFileName = "settings.json";
    const int MaxSettingsBytes = 1024 * 1024;

    /// <summary>
    /// The names in the first content/settings.json found from <paramref name="startDirectory"/> upwards
    /// (the program's own copy of the game's settings), or none when there is no readable one.
    /// </summary>
    public static IReadOnlyDictionary<string, string> Find(string startDirectory)
    {
        for (var folder = new DirectoryInfo(startDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "content", SettingsFileName);
            if (File.Exists(candidate)) return FromFile(candidate);
        }
        return new Dictionary<string, string>();
    }

    /// <summary>The names in <paramref name="file"/>, or none when it cannot be read as the game's settings.</summary>
    public static IReadOnlyDictionary<string, string> FromFile(string file)
    {
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists || info.Length > MaxSettingsBytes) return new Dictionary<string, string>();
            return Parse(File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return new Dictionary<string, string>();
        }
    }

    /// <exception cref="JsonException">The settings are not a JSON object.</exception>
    public static IReadOnlyDictionary<string, string> Parse(ReadOnlySpan<byte> settings)
    {
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        using var document = JsonDocument.Parse(settings.ToArray());
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the settings are not a JSON object");
        foreach (var property in document.RootElement.EnumerateObject())
        {
            var key = property.Name;
            if (!key.StartsWith("ad", StringComparison.Ordinal)) continue;
            if (key.EndsWith("UnitId", StringComparison.Ordinal) && property.Value.ValueKind == JsonValueKind.String)
            {
                names.TryAdd(property.Value.GetString()!, Words(key[2..^"UnitId".Length]));
            }
            else if (key.EndsWith("UnitIds", StringComparison.Ordinal) && property.Value.ValueKind == JsonValueKind.Array)
            {
                var name = Words(key[2..^"UnitIds".Length]);
                var number = 0;
                foreach (var unit in property.Value.EnumerateArray())
                {
                    number++;
                    if (unit.ValueKind == JsonValueKind.String) names.TryAdd(unit.GetString()!, $"{name} {number}");
                }
            }
        }
        return names;
    }

    // "SingleSlotGold" → "single slot gold".
    static string Words(string pascal)
    {
        var words = new StringBuilder();
        foreach (var letter in pascal)
        {
            if (char.IsUpper(letter) && words.Length > 0) words.Append(' ');
            words.Append(char.ToLowerInvariant(letter));
        }
        return words.ToString();
    }
}
