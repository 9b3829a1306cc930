/*
 * Drives ads through load, show and close on two services and compares the events they raise with
 * an expected order. FakeAdsService is scripted call by call, while StandInAdsService follows its
 * options and a clock the test sets. On both, calls on an ad or the service only request work, and
 * events reach handlers during Pump, so each test alternates requests with pumps. Record turns the
 * events into strings, which lets one list comparison check content, order and absence of extras.
 */
using Engine.Ads;

namespace Engine.Tests.Ads;

public class AdsServiceTests
{
    /// <summary>Subscribes to every event of an ad and writes what arrives, in order.</summary>
    static List<string> Record(Ad ad)
    {
        var seen = new List<string>();
        ad.Loaded += () => seen.Add("loaded");
        ad.FailedToLoad += m => seen.Add("failed to load: " + m);
        ad.Opening += () => seen.Add("opening");
        ad.FailedToShow += m => seen.Add("failed to show: " + m);
        ad.Closed += () => seen.Add("closed");
        ad.LeavingApplication += () => seen.Add("leaving");
        // Only rewarded ads have this event, so other kinds record the shared ones alone.
        if (ad is RewardedAd r) r.EarnedReward += reward => seen.Add($"reward {reward.Amount} {reward.Type}");
        return seen;
    }

    [Fact]
    public void A_rewarded_ad_loads_shows_pays_and_closes_in_order_and_only_at_the_pump()
    {
        var ads = new FakeAdsService { Reward = new("Golden Seeds", 10) };
        var ad = ads.CreateRewarded("unit/rewarded");
        var seen = Record(ad);

        ad.Load();
        // Load by itself raises nothing and leaves IsLoaded false; both change at the pump.
        Assert.Empty(seen);
        Assert.False(ad.IsLoaded);
        ads.Pump();
        Assert.Equal(["loaded"], seen);
        Assert.True(ad.IsLoaded);

        ad.Show();
        // ShownAd is already set before the pump that raises "opening".
        Assert.Same(ad, ads.ShownAd);
        ads.Pump();
        ads.CloseShownAd();
        // The close was requested after the last pump, so neither the reward nor "closed" has
        // arrived yet.
        Assert.Equal(["loaded", "opening"], seen);
        ads.Pump();
        Assert.Equal(["loaded", "opening", "reward 10 Golden Seeds", "closed"], seen);
        Assert.Null(ads.ShownAd);
        Assert.False(ad.IsLoaded);

        // Used up: showing again fails.
        ad.Show();
        ads.Pump();
        Assert.Equal("failed to show: The ad has not loaded", seen[^1]);
        // The refused second Show is still listed, which is why "Show Rewarded" appears twice.
        Assert.Equal(["Create Rewarded unit/rewarded", "Load Rewarded", "Show Rewarded", "Show Rewarded"], ads.Calls);
    }

    [Fact]
    public void Closed_without_a_reward_pays_nothing_and_a_close_handler_may_load_the_next_ad()
    {
        var ads = new FakeAdsService();
        var first = ads.CreateRewarded("unit/rewarded");
        var seen = Record(first);
        RewardedAd? next = null;
        List<string>? nextSeen = null;
        // This handler runs inside Pump, so creating and loading an ad there must not disturb the
        // delivery in progress.
        first.Closed += () =>
        {
            next = ads.CreateRewarded("unit/rewarded");
            nextSeen = Record(next);
            next.Load();
        };
        first.Load();
        ads.Pump();
        first.Show();
        // No pump separates Show from the close, so "opening" and "closed" both arrive in the next
        // one.
        ads.CloseShownAd(earnReward: false);
        ads.Pump();

        Assert.Equal(["loaded", "opening", "closed"], seen);
        // A load started during a pump is not delivered by that same pump; the next ad's "loaded"
        // needs another.
        Assert.Empty(nextSeen!);
        ads.Pump();
        Assert.Equal(["loaded"], nextSeen!);
    }

    [Fact]
    public void Load_failures_show_failures_and_manual_loads()
    {
        var ads = new FakeAdsService();
        ads.SetLoad(AdKind.Interstitial, FakeAdLoad.NoFill);
        ads.SetLoad(AdKind.Rewarded, FakeAdLoad.Manual);

        var inter = ads.CreateInterstitial("unit/inter");
        var interSeen = Record(inter);
        inter.Load();
        // Show is called before the load's outcome is known, so one pump reports both failures, in
        // the order of the calls.
        inter.Show();
        ads.Pump();
        Assert.Equal(["failed to load: No fill", "failed to show: The ad has not loaded"], interSeen);
        // The failed show does not overwrite the state left by the failed load.
        Assert.Equal(AdState.FailedToLoad, inter.State);

        var rewarded = ads.CreateRewarded("unit/rewarded");
        var seen = Record(rewarded);
        rewarded.Load();
        // Repeated pumps show that a Manual load waits for FinishLoad rather than for a number of
        // pumps.
        for (int i = 0; i < 3; i++) ads.Pump();
        Assert.False(rewarded.IsLoaded);
        ads.FinishLoad(rewarded);
        ads.Pump();
        Assert.True(rewarded.IsLoaded);

        ads.ShowFailure = "Internal error";
        rewarded.Show();
        ads.Pump();
        Assert.Equal(["loaded", "failed to show: Internal error"], seen);
        Assert.Null(ads.ShownAd);

        // Rewarded loads are still set to Manual here, yet this failure arrives without a
        // FinishLoad call.
        var unconfigured = ads.CreateRewarded("");
        var unconfiguredSeen = Record(unconfigured);
        unconfigured.Load();
        ads.Pump();
        Assert.Equal(["failed to load: No ad unit id configured"], unconfiguredSeen);
    }

    [Fact]
    public void A_banner_shows_once_loaded_until_destroyed_and_its_overlay_opens_and_closes()
    {
        var ads = new FakeAdsService();
        var banner = ads.CreateBanner("unit/banner", AdSize.Banner);
        var seen = Record(banner);
        banner.Load();
        ads.Pump();
        // A banner needs no Show call: the pump that loads it also makes it visible.
        Assert.Equal([banner], ads.VisibleBanners);
        Assert.Equal((320, 50, AdPosition.Bottom), (banner.Size.Width, banner.Size.Height, banner.Position));

        ads.PressBanner(banner);
        ads.LeaveApplication();
        // Closes the overlay opened by the press; the banner itself stays visible.
        ads.CloseShownAd();
        ads.Pump();
        Assert.Equal(["loaded", "opening", "leaving", "closed"], seen);
        Assert.True(banner.IsVisible);

        banner.Destroy();
        // Destroy takes effect at once, with no pump in between.
        Assert.Empty(ads.VisibleBanners);

        // A destroyed ad raises nothing more, even what was already queued.
        var late = ads.CreateBanner("unit/banner", AdSize.Banner);
        var lateSeen = Record(late);
        late.Load();
        late.Destroy();
        ads.Pump();
        Assert.Empty(lateSeen);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_events_still_arrive()
    {
        var log = new Log();
        var ads = new FakeAdsService(log);
        var initialised = false;
        ads.Initialize(() => initialised = true);
        var ad = ads.CreateInterstitial("unit/inter");
        // Subscribed before Record, so it throws first. A plain multicast invoke would stop there,
        // so "loaded" in the recorded list proves that each handler is called on its own.
        ad.Loaded += () => throw new InvalidOperationException("handler bug");
        var seen = Record(ad);
        ad.Load();
        ad.Show();
        // The initialisation callback waits for the pump like the ad events do.
        Assert.False(initialised);
        ads.Pump();
        Assert.True(initialised && ads.IsInitialized);
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("handler bug"));
        Assert.Equal(["loaded", "failed to show: The ad has not loaded"], seen);
    }
}

public class StandInAdsServiceTests
{
    /// <summary>
    /// The clock lambda reads this field, so assigning it moves the service's time. xUnit creates a
    /// new instance per test case, so each starts at 0.
    /// </summary>
    double now;

    StandInAdsService Make(AdFill fill, double failRate = 0) => new(new StandInAdsOptions
    {
        Fill = fill, FailRate = failRate, LoadDelaySeconds = 1, Reward = new("Reward", 1), Seed = 7,
    }, clock: () => now);

    [Fact]
    public void Loads_take_the_configured_delay_and_the_card_pays_when_closed()
    {
        var ads = Make(AdFill.Always);
        var ad = ads.CreateRewarded("unit/rewarded");
        AdReward? paid = null;
        var order = new List<string>();
        ad.EarnedReward += r => { paid = r; order.Add("reward"); };
        ad.Closed += () => order.Add("closed");
        ad.Load();
        now = 0.5; ads.Pump();
        Assert.False(ad.IsLoaded);
        // The delay is inclusive: a load requested at 0 with a delay of 1 is ready at exactly 1.0.
        now = 1.0; ads.Pump();
        Assert.True(ad.IsLoaded);

        ad.Show();
        ads.Pump();
        Assert.Same(ad, ads.ShownAd);
        ads.CloseShownAd();
        ads.Pump();
        Assert.Equal(new AdReward("Reward", 1), paid);
        Assert.Equal(["reward", "closed"], order);
        Assert.Null(ads.ShownAd);
    }

    /// <summary>
    /// Always ignores the fail rate, while Random obeys it. Rates of 0 and 1 make all 20 loads
    /// succeed or fail, so the result does not hang on the seed.
    /// </summary>
    [Theory]
    [InlineData(AdFill.Never, 0.0, 0)]
    [InlineData(AdFill.Always, 1.0, 20)]
    [InlineData(AdFill.Random, 1.0, 0)]
    [InlineData(AdFill.Random, 0.0, 20)]
    public void Fill_follows_the_config(AdFill fill, double failRate, int expectedLoaded)
    {
        var ads = Make(fill, failRate);
        var banners = Enumerable.Range(0, 20).Select(_ => ads.CreateBanner("unit/banner", AdSize.Banner)).ToList();
        banners.ForEach(b => b.Load());
        // Time 2 is past the one-second delay, so a single pump settles all the loads.
        now = 2; ads.Pump();
        Assert.Equal(expectedLoaded, banners.Count(b => b.IsLoaded));
        Assert.Equal(expectedLoaded, ads.VisibleBanners.Count());
    }
}
