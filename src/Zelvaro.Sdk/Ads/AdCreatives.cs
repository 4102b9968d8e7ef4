using Zelvaro.Game;

namespace Zelvaro.Sdk;

/// <summary>One advertiser of the simulated network: what its ads say and how they look.</summary>
public sealed record Advertiser(string Name, string Tagline, string CallToAction, Icon Icon, Color Background, Color Accent, string[] Keywords);

/// <summary>What one loaded ad shows: its advertiser, the card colour (the request may ask for one) and whether it is a test ad.</summary>
public sealed record AdCreative(Advertiser Advertiser, Color Background, bool IsTest);

/// <summary>
/// The simulated network's advertisers. Ads are handed out in turn, among those that match a request
/// keyword when any does, so that every run of a headless scenario sees the same ads.
/// </summary>
public sealed class AdCreatives
{
    public static readonly IReadOnlyList<Advertiser> Advertisers = new Advertiser[]
    {
        new("Kestrel Tyres", "Grip that holds the line", "SHOP NOW", Icon.Wheel, new Color(0.12f, 0.14f, 0.2f), new Color(1f, 0.55f, 0.1f), new[] { "racing", "cars" }),
        new("Northwind Fuel", "Go further on every tank", "FIND A STATION", Icon.Fuel, new Color(0.05f, 0.3f, 0.45f), new Color(0.4f, 0.9f, 1f), new[] { "racing", "cars" }),
        new("Apex Trophy League", "Race friends every weekend", "JOIN FREE", Icon.Trophy, new Color(0.35f, 0.1f, 0.4f), new Color(1f, 0.8f, 0.2f), new[] { "game", "racing" }),
        new("Pixel Harbor", "Build the port of your dreams", "PLAY NOW", Icon.Flag, new Color(0.1f, 0.35f, 0.25f), new Color(0.6f, 1f, 0.5f), new[] { "game" }),
        new("Lumen Cola", "Bright taste, zero sugar", "LEARN MORE", Icon.Star, new Color(0.6f, 0.08f, 0.1f), new Color(1f, 0.95f, 0.85f), new[] { "drinks" }),
        new("Orbit Garage", "Service booked in two taps", "BOOK NOW", Icon.Car, new Color(0.2f, 0.2f, 0.25f), new Color(0.3f, 0.8f, 0.4f), new[] { "cars" }),
    };

    int handedOut;

    public AdCreative Next(AdRequest request, bool isTest)
    {
        var matching = Advertisers.Where(a => a.Keywords.Any(k => request.Keywords.Contains(k, StringComparer.OrdinalIgnoreCase))).ToArray();
        var pool = matching.Length > 0 ? matching : Advertisers.ToArray();
        var advertiser = pool[handedOut++ % pool.Length];
        var background = request.Extras.TryGetValue("color_bg", out var hex) && Color.TryParse("#" + hex.TrimStart('#'), out var asked)
            ? asked
            : advertiser.Background;
        return new AdCreative(advertiser, background, isTest);
    }
}
