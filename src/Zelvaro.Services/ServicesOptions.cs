using System.Net;
using Zelvaro.Services.Collector;
using Zelvaro.Services.Storage;

namespace Zelvaro.Services;

/// <summary>How one services server is set up.</summary>
public sealed record ServicesOptions
{
    /// <summary>The port; 0 picks a free one.</summary>
    public int Port { get; init; } = ServicesServer.DefaultPort;

    /// <summary>
    /// The address to listen on: 127.0.0.1 unless the games must reach it from elsewhere. Any other
    /// address needs <see cref="Admin"/>, since the page would otherwise be open to the network.
    /// </summary>
    public IPAddress BindAddress { get; init; } = IPAddress.Loopback;

    /// <summary>The admin token that the page and the summary then ask for; none leaves them open (on 127.0.0.1 only).</summary>
    public AdminAccess? Admin { get; init; }

    /// <summary>Where the events are stored.</summary>
    public required IEventConnections Database { get; init; }

    /// <summary>The promotion content folder (feed, pictures, store pages); none serves no feed.</summary>
    public string? PromoFolder { get; init; }

    /// <summary>The game's names of its ad units; by default read from the copy of its settings.json that ships with the server.</summary>
    public IReadOnlyDictionary<string, string>? PlacementNames { get; init; }

    public int MaxBodyBytes { get; init; } = CollectorEndpoint.DefaultMaxBodyBytes;

    /// <summary>Days the page shows when the address names no range.</summary>
    public int SessionDays { get; init; } = 30;

    /// <summary>Events recorded more than this many days ago (today counting as one) are deleted; none keeps all.</summary>
    public int? KeepDays { get; init; }

    /// <summary>The game that verifies submitted laps by replaying them; none refuses every lap (the boards still work).</summary>
    public Records.GameBuild? Game { get; init; }

    public Records.RecordsLimits RecordsLimits { get; init; } = new();

    public TextWriter Log { get; init; } = TextWriter.Null;

    public Func<DateTime> UtcNow { get; init; } = () => DateTime.UtcNow;
}
