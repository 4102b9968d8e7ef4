/*
 * Collects one load's targeting data through chained Builder calls; Build then passes it to the
 * private constructor.
 */
namespace Zelvaro.Game;

/// <summary>What the game tells the network about one load: targeting keywords and extra key/value pairs.</summary>
public sealed class AdRequest
{
    AdRequest(IReadOnlyList<string> keywords, IReadOnlyDictionary<string, string> extras)
    {
        Keywords = keywords;
        Extras = extras;
    }

    public IReadOnlyList<string> Keywords { get; }

    public IReadOnlyDictionary<string, string> Extras { get; }

    public sealed class Builder
    {
        readonly List<string> keywords = new();
        readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);

        public Builder AddKeyword(string keyword)
        {
            // Blank keywords and exact repeats are dropped silently; "Car" and "car" both stay.
            if (!string.IsNullOrWhiteSpace(keyword) && !keywords.Contains(keyword)) keywords.Add(keyword);
            return this;
        }

        public Builder AddExtra(string key, string value)
        {
            // A repeated key replaces its earlier value.
            extras[key] = value;
            return this;
        }

        /// <summary>
        /// Copies both collections, so reusing the builder leaves requests already built unchanged.
        /// </summary>
        public AdRequest Build() => new(keywords.ToArray(), new Dictionary<string, string>(extras, StringComparer.Ordinal));
    }
}
