using System.Text.Json.Nodes;
using Zelvaro.Game;

namespace Zelvaro.Desktop.Hosting;

/// <summary>The command-line flags that stand in for build-time settings.</summary>
public static class SettingsOverrides
{
    public const string FeedUrlKey = "feedUrl";
    public const string CollectorUrlKey = "analyticsCollectorUrl";
    /// <summary>True when the menu should offer the developer panel (--dev).</summary>
    public const string DeveloperModeKey = "developerMode";

    public static void Apply(CommandLineOptions options)
    {
        if (options.FeedUrl != null) GameSettings.Override(FeedUrlKey, options.FeedUrl);
        if (options.CollectorUrl != null) GameSettings.Override(CollectorUrlKey, options.CollectorUrl);
        if (options.RecordsUrl != null) GameSettings.Override(RecordsClient.AddressKey, options.RecordsUrl);
        if (options.Dev) GameSettings.Override(DeveloperModeKey, JsonValue.Create(true));
    }
}
