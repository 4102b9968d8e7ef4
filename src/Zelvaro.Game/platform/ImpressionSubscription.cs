namespace Zelvaro.Game;

/// <summary>An ad object handed to the impression-revenue listener, with the ad unit id it was registered under.</summary>
public sealed record ImpressionSubscription(string AdUnitId, object AdObject);
