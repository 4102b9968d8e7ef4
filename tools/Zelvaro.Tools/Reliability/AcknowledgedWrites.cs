using System.Globalization;
using System.Text.Json;
using Zelvaro.Engine;

namespace Zelvaro.Tools.Reliability;

/// <summary>
/// The writes a script may count on: a "setpref" whose reply came back saying "saved": true, and the
/// game's own keys as the script last saw them in a "prefs" reply of a game whose disk took its
/// writes. A write sent but not answered when the game was killed, or answered as not saved, may or
/// may not have reached the disk; both outcomes are right. After each check the store as found
/// becomes the new starting point.
/// </summary>
public sealed class AcknowledgedWrites
{
    /// <summary>Keys the game only ever raises in these runs (no purchases, no erase), so a value seen must never go down.</summary>
    static readonly string[] RisingKeys = ["GameScore", "HighestLevel", "SessionsCount"];

    readonly Dictionary<string, int> acknowledged = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> inFlight = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> risingSeen = new(StringComparer.Ordinal);
    readonly HashSet<string> unlocksSeen = new(StringComparer.Ordinal);

    public int Count => acknowledged.Count;

    public void Sending(string key, int value) => inFlight[key] = value;

    /// <summary>A write answered as not saved: the game keeps it in memory and tries again later, so it stays in flight.</summary>
    public void Unsaved(string key, int value) => inFlight[key] = value;

    public void Answered(string key, int value)
    {
        inFlight.Remove(key);
        acknowledged[key] = value;
    }

    /// <summary>A "prefs" reply the script read: the game's values in it are acknowledged.</summary>
    public void Seen(JsonElement prefs)
    {
        foreach (var key in RisingKeys)
            if (Int(prefs, key) is { } value) risingSeen[key] = Math.Max(value, risingSeen.GetValueOrDefault(key));
        foreach (var property in prefs.EnumerateObject())
            if (property.Name.StartsWith("careerlevels_", StringComparison.Ordinal) && Int(prefs, property.Name) == 1) unlocksSeen.Add(property.Name);
    }

    static int? Int(JsonElement prefs, string key) =>
        prefs.TryGetProperty(key, out var entry) && entry.TryGetProperty("int", out var value) ? value.GetInt32() : null;

    /// <summary>Every acknowledged write the store lost; then the store as found is what later checks start from.</summary>
    public List<string> CheckAndSettle(PreferenceStore store)
    {
        var lost = new List<string>();
        foreach (var (key, value) in acknowledged)
        {
            int? stored = store.HasKey(key) ? store.GetInt(key, int.MinValue) : null;
            bool pendingReached = inFlight.TryGetValue(key, out var pending) && stored == pending;
            if (stored != value && !pendingReached) lost.Add($"{key} acknowledged as {value}, stored {Describe(stored)}");
        }
        foreach (var (key, value) in risingSeen)
        {
            var stored = store.GetInt(key, int.MinValue);
            if (stored < value) lost.Add($"{key} was seen at {value}, stored {Describe(store.HasKey(key) ? stored : null)}");
        }
        foreach (var key in unlocksSeen)
            if (store.GetInt(key) != 1) lost.Add($"{key} was seen unlocked, stored {Describe(store.HasKey(key) ? store.GetInt(key) : null)}");

        // What is on the disk now is the truth the next round builds on.
        foreach (var key in inFlight.Keys) if (store.HasKey(key)) acknowledged[key] = store.GetInt(key);
        foreach (var key in acknowledged.Keys.ToList()) acknowledged[key] = store.GetInt(key, acknowledged[key]);
        inFlight.Clear();
        return lost;
    }

    static string Describe(int? value) => value?.ToString(CultureInfo.InvariantCulture) ?? "nothing";
}
