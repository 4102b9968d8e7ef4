namespace Zelvaro.Services.Dashboard;

/// <summary>Starts, completions and fails of one level.</summary>
public sealed record FunnelRow(int Level, long Starts, long Completions, long Fails);

/// <summary>Shows, rewards and failed shows of one ad unit.</summary>
public sealed record AdRow(string Placement, string AdType, long Shows, long Rewards, long FailedShows);

/// <summary>Runs of the game that sent events on one UTC day.</summary>
public sealed record DayRow(DateOnly Day, long Sessions);

/// <summary>Everything the funnel page shows, read in one go.</summary>
/// <param name="TotalEvents">Every event stored, whatever the range.</param>
/// <param name="Funnel">Per level, over the range.</param>
/// <param name="Ads">Per ad unit, over the range.</param>
/// <param name="Sessions">One row per day of the range (the last year when the range is everything).</param>
public sealed record DashboardSummary(long TotalEvents, IReadOnlyList<FunnelRow> Funnel, IReadOnlyList<AdRow> Ads, IReadOnlyList<DayRow> Sessions)
{
    /// <summary>The last so many days, up to today; null for everything stored.</summary>
    public int? RangeDays { get; init; }

    /// <summary>The events recorded in the range.</summary>
    public long RangeEvents { get; init; }
}
