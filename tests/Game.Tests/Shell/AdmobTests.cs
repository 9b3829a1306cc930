/*
 * Checks how the ad manager requests, shows and replaces ads, using the hub of a ShellGame and an
 * ad service that records its calls and lets a test close the ad on screen. Ads come from two
 * places: the manager's own start loads a rewarded ad, and the hub's request three seconds later
 * creates a rewarded and an interstitial. Tests step the host after an action before they check
 * its results, and keep a reference to an ad that the manager will replace.
 */
using Engine;
using Engine.Ads;
using Game.Tests.Core;
using Engine.Audio;

namespace Game.Tests.Shell;

public sealed class AdmobTests
{
    [Fact]
    public void Ads_use_the_configured_units_and_the_hub_requests_them_three_seconds_after_it_starts()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).ToHub();
        var admob = game.Admob;
        // The manager's own start loaded a rewarded ad; the hub's request has not come yet.
        Assert.Equal("test/rewarded", admob.rewardedAd!.UnitId);
        Assert.Null(admob.interstitial);
        // The two runs bracket the three-second delay: nothing at 2.9 s, the interstitial there by
        // 3.1 s.
        game.Host.RunFor(2.9);
        Assert.Null(admob.interstitial);
        game.Host.RunFor(0.2);
        Assert.Equal("test/interstitial", admob.interstitial!.UnitId);
        // Skips to the first rewarded ad, then drops its create and load, which belong to the
        // manager's start. The four calls left are the hub's request, which makes a second
        // rewarded ad before the interstitial.
        var calls = game.Ads.Calls.SkipWhile(c => c != "Create Rewarded test/rewarded").Skip(2).ToArray();
        Assert.Equal(["Create Rewarded test/rewarded", "Load Rewarded", "Create Interstitial test/interstitial", "Load Interstitial"], calls);
    }

    [Fact]
    public void Without_configured_units_no_ad_loads_and_nothing_fails()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder, adUnits: false).ToHub();
        // Runs past the hub's request at 3 s, so both ad objects exist and the checks below can
        // read that neither has loaded.
        game.Host.RunFor(3.2);
        Assert.False(game.Admob.rewardedAd!.IsLoaded);
        Assert.False(game.Admob.interstitial!.IsLoaded);
        Assert.Contains(game.World.Log.Messages(LogLevel.Info), m => m.StartsWith("HandleFailedToReceiveAd event received with message: "));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_second_banner_request_takes_the_first_banner_down()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).ToHub();
        game.Admob.RequestBanner();
        // Held here because the second request puts another banner in the manager's field.
        var first = game.Admob.bannerView!;
        game.Host.Step();
        game.Admob.RequestBanner();
        game.Host.Step();
        Assert.True(first.IsDestroyed);
        Assert.Single(game.Ads.VisibleBanners);
        game.Admob.DestroyBanner();
        Assert.Empty(game.Ads.VisibleBanners);
    }

    [Fact]
    public void A_rewarded_ad_stops_the_music_pays_a_chest_and_reloads_with_a_track_after_it_closes()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).ToHub();
        var admob = game.Admob;
        game.Host.Step();
        admob.UserChoseToWatchAd();
        game.Host.Step();
        var music = game.Stats.GetComponent<AudioPlayer>()!;
        Assert.False(music.IsPlaying);
        // Taken before the ad closes, since closing makes the manager put a fresh rewarded ad in
        // the same field.
        var shown = admob.rewardedAd;
        game.Ads.CloseShownAd(earnReward: true);
        game.Host.Step();
        Assert.NotNull(game.World.Find("Reward_Ad_Chest(Clone)"));
        Assert.NotSame(shown, admob.rewardedAd);
        Assert.True(music.IsPlaying);
        Assert.Contains("HandleRewardedAdRewarded event received for 1 Reward", game.World.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void An_interstitial_left_up_past_the_hubs_next_request_still_closes_and_brings_the_music_back()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).ToHub();
        // The hub's request must have run first, or there would be no interstitial for the loading
        // scene to show.
        game.Host.RunFor(3.2);
        var music = game.Stats.audioSource!;
        Assert.True(music.IsPlaying);
        game.Load(Scenes.Loading);
        game.Host.Step(2);
        var shown = game.Ads.ShownAd;
        Assert.Same(game.Admob.interstitial, shown);
        Assert.False(music.IsPlaying);

        // Back at the hub, whose request 3 s later destroys the interstitial still on screen.
        game.Host.RunFor(4.5);
        Assert.Equal(Scenes.MainMenu, game.World.ActiveScene);
        // The manager now holds a new interstitial while the old one is still on screen.
        Assert.NotSame(shown, game.Admob.interstitial);
        Assert.Same(shown, game.Ads.ShownAd);

        game.Ads.CloseShownAd();
        game.Host.Step();
        // Closing the old ad completes its destruction, and its closed event still reaches the
        // manager although the field holds another ad. Without that event the music would stay
        // off.
        Assert.True(shown!.IsDestroyed);
        Assert.Null(game.Ads.ShownAd);
        Assert.True(music.IsPlaying);
        Assert.Contains("HandleAdClosed event received", game.World.Log.Messages(LogLevel.Info));
    }
}
