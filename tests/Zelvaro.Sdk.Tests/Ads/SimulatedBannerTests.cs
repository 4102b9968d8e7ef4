/*
 * Checks simulated banner ads from load to screen. A test asks the inherited network for a banner,
 * loads it, calls Seconds to let the load finish, and then reads the strips drawn under
 * AdBannerStrips. Strips is the common view of the scene, so the tests judge the images drawn and
 * their rectangles. The expected numbers fit a canvas of 1280 by 720 with y growing downwards.
 */
using Zelvaro.Engine;
using Zelvaro.Game;
using Object = Zelvaro.Engine.Object;

namespace Zelvaro.Sdk.Tests.Ads;

public sealed class SimulatedBannerTests : SimulatedAdNetworkTestBed
{
    /// <summary>
    /// Gives an empty array while the scene has no AdBannerStrips, so a test can assert that
    /// nothing is drawn yet.
    /// </summary>
    static Image[] Strips() =>
        Object.FindObjectOfType<AdBannerStrips>() is { } strips
            ? strips.transform.Children.Select(c => c.gameObject.GetComponent<Image>()!).ToArray()
            : Array.Empty<Image>();

    /// <summary>
    /// A 320 by 50 strip is centred at (1280 - 320) / 2 = 480 and (720 - 50) / 2 = 335; flush right
    /// is x = 960 and flush bottom is y = 670.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.Top, 480, 0)]
    [InlineData(AdPosition.Bottom, 480, 670)]
    [InlineData(AdPosition.TopLeft, 0, 0)]
    [InlineData(AdPosition.TopRight, 960, 0)]
    [InlineData(AdPosition.BottomLeft, 0, 670)]
    [InlineData(AdPosition.BottomRight, 960, 670)]
    [InlineData(AdPosition.Center, 480, 335)]
    public void A_loaded_banner_is_drawn_as_a_strip_at_its_anchored_position(AdPosition position, float x, float y)
    {
        var banner = network.CreateBannerView("banner", AdSize.Banner, position);

        banner.LoadAd(new AdRequest.Builder().Build());
        // Must be checked before Seconds runs: loading is not immediate, and no strip may show
        // until it completes.
        Assert.Empty(Strips());
        Seconds(0.6);

        var strip = Assert.Single(Strips());
        Assert.Equal(new Rect(x, y, 320, 50), strip.rect);
        Assert.Equal(new Rect(x, y, 320, 50), strip.CanvasRect);
        Assert.Contains("AD", strip.GetComponentsInChildren<Text>().Select(t => t.text));
        Assert.Contains(new DriverAdView("banner", "banner"), ((IDriverAds)network).Loaded);
    }

    [Fact]
    public void A_full_width_banner_spans_the_screen()
    {
        Assert.Equal(new Rect(0, 660, 1280, 60), AdBannerStrips.Placement(AdSize.FullWidth, AdPosition.Bottom));
    }

    [Fact]
    public void A_destroyed_banner_leaves_the_screen_and_an_offline_one_never_appears()
    {
        var kept = network.CreateBannerView("kept", AdSize.Banner, AdPosition.Top);
        var destroyed = network.CreateBannerView("destroyed", AdSize.Banner, AdPosition.Bottom);
        kept.LoadAd(new AdRequest.Builder().Build());
        destroyed.LoadAd(new AdRequest.Builder().Build());
        Seconds(0.6);
        Assert.Equal(2, Strips().Length);

        destroyed.Destroy();
        // Set only after the first two banners have loaded, so it affects the third load and not
        // the strip already on screen.
        Network.internetReachability = NetworkReachability.NotReachable;
        var offline = network.CreateBannerView("offline", AdSize.Banner, AdPosition.Center);
        offline.LoadAd(new AdRequest.Builder().Build());
        Seconds(0.6);

        var strip = Assert.Single(Strips());
        // y = 0 identifies the strip as the Top banner; the destroyed one would be at 670 and the
        // offline one at 335.
        Assert.Equal(0, strip.rect.y);
        Assert.False(offline.IsLoaded());
    }
}
