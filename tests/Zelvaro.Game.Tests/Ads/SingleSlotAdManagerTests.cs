/*
 * Checks AdmobAdsManager, which keeps one interstitial and four rewarded ads, each in its own
 * field. Adding the manager and running one frame requests all five, and the tests then fill them
 * or make them fail. A reward is paid as soon as the ad reports it, and a replacement is requested
 * at that moment; an ad closed without a reward is replaced at its close. Reflection picks the
 * field and the show method from a short name, so one theory can cover all four rewards.
 */
using Zelvaro.Engine;
using Zelvaro.Game.Tests.Ads.Support;

namespace Zelvaro.Game.Tests.Ads;

public sealed class SingleSlotAdManagerTests : AdTestBed
{
    static AdmobAdsManager StartedManager()
    {
        var manager = new GameObject("AdmobAdsManager").AddComponent<AdmobAdsManager>();
        // The ads are requested when the manager starts, which takes a frame after the component
        // is added.
        Frames(1);
        return manager;
    }

    /// <summary>
    /// Pairs the ending of each rewardedAd_ field with the one game action its video must trigger.
    /// </summary>
    public static TheoryData<string, string> Rewards => new()
    {
        { "Gold", "VideoWatchReward" },
        { "Weapons", "WatchedVideo" },
        { "DoubleGold", "Watched_DoubleGold" },
        { "SkipLevel", "UnlockCurrentLevel" },
    };

    static ScriptedAd Field(AdmobAdsManager manager, string ad) =>
        (ScriptedAd)typeof(AdmobAdsManager).GetField("rewardedAd_" + ad)!.GetValue(manager)!;

    static void Show(AdmobAdsManager manager, string ad)
    {
        // The field ends in Weapons but its method in Weapon, so this name cannot be built like
        // the others.
        var name = ad == "Weapons" ? "ShowRewardedAd_Weapon" : "ShowRewardedAd_" + ad;
        typeof(AdmobAdsManager).GetMethod(name)!.Invoke(manager, null);
    }

    [Fact]
    public void The_scene_start_loads_the_interstitial_and_the_four_rewarded_ads_with_the_game_keyword()
    {
        StartedManager();

        Assert.Equal(new[] { AdKind.Interstitial, AdKind.Rewarded, AdKind.Rewarded, AdKind.Rewarded, AdKind.Rewarded }, network.Ads.Select(a => a.Kind));
        // Five different ids mean that no two placements share one.
        Assert.Equal(5, network.Ads.Select(a => a.AdUnitId).Distinct().Count());
        Assert.All(network.Ads, ad =>
        {
            Assert.Equal(new[] { "game" }, ad.LastRequest!.Keywords);
            Assert.Equal("9B30FF", ad.LastRequest.Extras["color_bg"]);
        });
        Assert.Equal(true, network.PauseAppWhileShowing);
    }

    [Theory]
    [MemberData(nameof(Rewards))]
    public void Each_reward_is_granted_when_reported_logged_with_amount_and_type_and_its_ad_loaded_again(string ad, string action)
    {
        var manager = StartedManager();
        network.FillAll();
        var watched = Field(manager, ad);

        Show(manager, ad);
        watched.RaiseReward();
        // The repeated report must neither pay again nor request another ad.
        watched.RaiseReward();

        Assert.Equal(new[] { action }, game.Calls);
        Assert.Contains("HandleRewardedAdRewarded event received for 1 coins", Log);
        var fresh = Field(manager, ad);
        Assert.NotSame(watched, fresh);
        Assert.True(fresh.Loading);
        // The reward comes while the video is still on screen, so its ad has to live on until the
        // close although the field already holds the next one.
        Assert.False(watched.Destroyed);
    }

    [Theory]
    [InlineData("Gold")]
    [InlineData("Weapons")]
    [InlineData("DoubleGold")]
    [InlineData("SkipLevel")]
    public void A_rewarded_ad_closed_early_grants_nothing_and_another_is_loaded_for_the_next_tap(string ad)
    {
        var manager = StartedManager();
        network.FillAll();
        var closed = Field(manager, ad);

        Show(manager, ad);
        closed.RaiseClosed();

        var fresh = Field(manager, ad);
        Assert.NotSame(closed, fresh);
        Assert.True(closed.Destroyed);
        Assert.True(fresh.Loading);
        Assert.Empty(game.Calls);

        // The replacement is only loading at this point; without the fill, the second tap would
        // log that the ad is not ready.
        fresh.Fill();
        Show(manager, ad);
        Assert.Equal(1, fresh.ShowCount);
        Assert.DoesNotContain("Rewarded ad is not ready yet", Log);
    }

    [Fact]
    public void A_watched_video_closed_after_its_reward_does_not_load_a_second_time()
    {
        var manager = StartedManager();
        network.FillAll();
        var watched = Field(manager, "Weapons");

        manager.ShowRewardedAd_Weapon();
        watched.RaiseReward();
        // Taken between reward and close: the reward has already requested this ad, so the close
        // must leave it in place and not discard it for another.
        var fresh = Field(manager, "Weapons");
        watched.RaiseClosed();

        Assert.Same(fresh, Field(manager, "Weapons"));
        Assert.Equal(new[] { "WatchedVideo" }, game.Calls);
    }

    [Fact]
    public void Ads_that_failed_to_load_offline_are_loaded_again_once_the_network_is_back()
    {
        // Set before the manager starts, so that the first requests are made offline.
        Network.internetReachability = NetworkReachability.NotReachable;
        var manager = StartedManager();
        // A copy, because the network's list grows once the retries start and these five must stay
        // apart from the new ones.
        var failed = network.Ads.ToArray();
        foreach (var ad in failed) ad.RaiseFailedToLoad();
        Seconds(3);
        // Three seconds offline must add no requests, so the count stays at the first five.
        Assert.Equal(5, network.Ads.Count);

        Network.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Seconds(1.1);

        // Five failed ads plus one replacement for each make ten.
        Assert.Equal(10, network.Ads.Count);
        Assert.All(failed, ad => Assert.True(ad.Destroyed));
        Assert.All(network.Ads.Skip(5), ad => Assert.True(ad.Loading));
        Assert.Contains("The network is back: loading the ads that failed to load", Log);
        network.FillAll();
        manager.ShowRewardedAd_Weapon();
        Assert.Equal(1, Field(manager, "Weapons").ShowCount);

        // Each failure is retried once per return, not every frame.
        Seconds(3);
        Assert.Equal(10, network.Ads.Count);
    }

    /// <summary>
    /// Permission is checked before readiness: with ads not allowed nothing is logged, loaded or
    /// not, and the not-ready line appears only when ads are allowed but none is loaded.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0, null)]
    [InlineData(true, false, 0, "Interstitial is not ready yet")]
    [InlineData(true, true, 1, null)]
    [InlineData(false, true, 0, null)]
    public void The_interstitial_shows_only_when_the_feed_allows_ads(bool canShowAds, bool loaded, int shows, string? logged)
    {
        var manager = StartedManager();
        if (loaded) network.FillAll();
        GameData.canShowAds = canShowAds;
        // Counted after startup, so that only the lines written by ShowInterstitial are compared.
        var linesBefore = Log.Count;

        manager.ShowInterstitial();

        Assert.Equal(shows, manager.interstitial is ScriptedAd ad ? ad.ShowCount : 0);
        Assert.Equal(logged == null ? Array.Empty<string>() : new[] { logged }, Log.Skip(linesBefore));
    }

    [Fact]
    public void A_closed_interstitial_is_destroyed_and_requested_again_once_even_when_the_close_is_repeated()
    {
        var manager = StartedManager();
        network.FillAll();
        GameData.canShowAds = true;
        var first = (ScriptedAd)manager.interstitial!;

        manager.ShowInterstitial();
        first.RaiseClosed();
        first.RaiseClosed();

        Assert.True(first.Destroyed);
        Assert.Equal(1, LogCount("HandleInterstitialClosed event received"));
        // The first interstitial and one replacement; the repeated close must not add a third.
        Assert.Equal(2, network.Ads.Count(a => a.Kind == AdKind.Interstitial));
    }

    [Fact]
    public void With_two_managers_in_one_scene_the_latest_is_the_agent_and_both_load_their_own_ads()
    {
        var first = StartedManager();
        var second = StartedManager();

        Assert.Same(second, AdmobAdsManager.Agent);
        Assert.NotSame(first.rewardedAd_Gold, second.rewardedAd_Gold);
        // Two managers with five ads each; the second takes over as Agent but does not reuse the
        // first one's ads.
        Assert.Equal(10, network.Ads.Count);
    }

    [Fact]
    public void Leaving_the_scene_destroys_the_manager_ads_except_one_still_on_screen()
    {
        var manager = StartedManager();
        network.FillAll();
        var onScreen = Field(manager, "Weapons");
        manager.ShowRewardedAd_Weapon();

        // Loading an empty scene removes the manager while its weapons video is still showing.
        Zelvaro.Engine.GameEngine.Current.LoadNow(new SceneDefinition(1, "Level", () => { }));

        Assert.False(onScreen.Destroyed);
        // Of the five ads, the four that are not on screen are destroyed; the open video has to
        // survive the change of scene.
        Assert.Equal(4, network.Ads.Count(a => a.Destroyed));
    }
}
