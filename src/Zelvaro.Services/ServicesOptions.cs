using Zelvaro.Services.Collector;
using Zelvaro.Services.Storage;

namespace Zelvaro.Services;

/// <summary>How one services server is set up.</summary>
public sealed record ServicesOptions
{
    /// <summary>The port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; init; } = ServicesServer.DefaultPort;

    /// <summary>Where the events are stored.</summary>
    public required IEventConnections Database { get; init; }

    /// <summary>The promotion content folder (feed, pictures, store pages); none serves no feed.</summary>
    public string? PromoFolder { get; init; }

    public int MaxBodyBytes { get; init; } = CollectorEndpoint.DefaultMaxBodyBytes;

    /// <summary>Days of sessions the page shows.</summary>
    public int SessionDays { get; init; } = 14;

    public TextWriter Log { get; init; } = TextWriter.Null;

    public Func<DateTime> UtcNow { get; init; } = () => DateTime.UtcNow;
}
