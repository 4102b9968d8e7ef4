namespace Zelvaro.Services.Dashboard;

/// <summary>Starts, completions and fails of one level.</summary>
public sealed record FunnelRow(int Level, long Starts, long Completions, long Fails);

/// <summary>Shows, rewards and failed shows of one ad unit.</summary>
public sealed record AdRow(string Placement, string AdType, long Shows, long Rewards, long FailedShows);

/// <summary>Runs of the game that sent events on one UTC day.</summary>
public sealed record DayRow(DateOnly Day, long Sessions);

/// <summary>Everything the funnel page shows, read in one go.</summary>
public sealed record DashboardSummary(long TotalEvents, IReadOnlyList<FunnelRow> Funnel, IReadOnlyList<AdRow> Ads, IReadOnlyList<DayRow> Sessions);
