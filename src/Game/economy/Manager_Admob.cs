using Engine;
using Engine.Ads;
using Engine.Net;

namespace Terrarium;

/// <summary>
/// The ad manager on the run-long object "Manager_Admob": one rewarded ad, one interstitial and one
/// banner over the engine's ads service. Its event handlers run on the main thread (the service
/// delivers them between frames), so they may spawn objects and change the music.
/// <para>
/// The ad unit ids come from the config (ad_unit_rewarded, ad_unit_interstitial, ad_unit_banner);
/// with none configured the service reports each load as failed, which is only logged.
/// </para>
/// </summary>
public sealed class Manager_Admob : Component
{
    public const string ObjectName = "Manager_Admob";
    public const string RewardPanelName = "Panel_ChallengesRewardAd";

    /// <summary>The challenges panel, looked up by <see cref="RewardPanelName"/> at each reward.</summary>
    public CanvasGroup? Gui_menu_Challenges;
    /// <summary>The reward chest in its ad variant.</summary>
    public Template? prefab_RewardAd_reward;
    public InterstitialAd? interstitial;
    public RewardedAd? rewardedAd;
    public BannerAd? bannerView;
    public Manager_Stats? managerStats;

    IAdsService Ads => World.Ads();

    string UnitRewarded => GameServices.Of(World).Config.AdUnitRewarded;
    string UnitInterstitial => GameServices.Of(World).Config.AdUnitInterstitial;
    string UnitBanner => GameServices.Of(World).Config.AdUnitBanner;

    protected override void Awake() =>
        managerStats = World.Find<Manager_Stats>(Manager_Stats.ObjectName);

    protected override void Start()
    {
        World.DontDestroyOnLoad(SceneObject);
        // The game does not wait for the ad network to come up.
        Ads.Initialize(() => { });
        CreateAndLoadRewardedAd();
    }

    // ---- operations ----

    public void CreateAndLoadRewardedAd()
    {
        var ad = Ads.CreateRewarded(UnitRewarded);
        rewardedAd = ad;
        ad.Loaded += HandleRewardedAdLoaded;
        ad.FailedToLoad += HandleRewardedAdFailedToLoad;
        ad.Opening += HandleRewardedAdOpening;
        ad.FailedToShow += HandleRewardedAdFailedToShow;
        ad.EarnedReward += HandleUserEarnedReward;
        ad.Closed += HandleRewardedAdClosed;
        ad.Load();
    }

    public const string NoAdReady = "No reward ad could be loaded; try again later";

    /// <summary>Shows the rewarded ad if one has loaded; otherwise the player is told none came.</summary>
    public void UserChoseToWatchAd()
    {
        if (rewardedAd is { IsLoaded: true }) rewardedAd.Show();
        else Notice.Show(World, NoAdReady);
    }

    public void RequestInterstitial()
    {
        var ad = Ads.CreateInterstitial(UnitInterstitial);
        interstitial = ad;
        Subscribe(ad);
        ad.Load();
    }

    public void Load_Interstitial()
    {
        if (interstitial is { IsLoaded: true }) interstitial.Show();
    }

    public void DestroyInter() => interstitial?.Destroy();

    public void RequestBanner()
    {
        // A banner still up from an earlier request goes first: the network would otherwise keep
        // showing it with nothing left to take it down.
        if (bannerView is { IsDestroyed: false }) bannerView.Destroy();
        var ad = Ads.CreateBanner(UnitBanner, AdSize.Banner, AdPosition.Bottom);
        bannerView = ad;
        Subscribe(ad);
        ad.Load();
    }

    public void DestroyBanner() => bannerView?.Destroy();

    public void LoadBannerAd() { }

    void Subscribe(Ad ad)
    {
        ad.Loaded += HandleOnAdLoaded;
        ad.FailedToLoad += HandleOnAdFailedToLoad;
        ad.Opening += HandleOnAdOpened;
        ad.Closed += HandleOnAdClosed;
        ad.LeavingApplication += HandleOnAdLeavingApplication;
    }

    // ---- rewarded ad events ----

    public void HandleRewardedAdLoaded() => Log.Info("HandleRewardedAdLoaded event received");

    public void HandleRewardedAdFailedToLoad(string message) =>
        Log.Info("HandleRewardedAdFailedToLoad event received with message: " + message);

    public void HandleRewardedAdOpening()
    {
        Log.Info("HandleRewardedAdOpening event received");
        StopMusic();
    }

    public void HandleRewardedAdFailedToShow(string message) =>
        Log.Info("HandleRewardedAdFailedToShow event received with message: " + message);

    public void HandleUserEarnedReward(AdReward reward)
    {
        Log.Info("HandleRewardedAdRewarded event received for " + reward.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + reward.Type);
        if (prefab_RewardAd_reward is null)
            Log.Error($"{ObjectName}: no reward chest template is set; the ad's reward cannot be shown.");
        else
            World.Instantiate(prefab_RewardAd_reward, Transform.Position, System.Numerics.Quaternion.Identity);
        var panel = World.Find(RewardPanelName);
        if (panel is null) return;
        Gui_menu_Challenges = panel.GetComponent<CanvasGroup>();
        if (Gui_menu_Challenges is null) return;
        Gui_menu_Challenges.Alpha = 1f;
        Gui_menu_Challenges.Interactable = true;
        Gui_menu_Challenges.BlocksRaycasts = true;
    }

    public void HandleRewardedAdClosed()
    {
        CreateAndLoadRewardedAd();
        RandomizeMusic();
    }

    // ---- interstitial and banner events ----

    public void HandleOnAdLoaded() => Log.Info("HandleAdLoaded event received");

    public void HandleOnAdFailedToLoad(string message) =>
        Log.Info("HandleFailedToReceiveAd event received with message: " + message);

    public void HandleOnAdOpened()
    {
        Log.Info("HandleAdOpened event received");
        StopMusic();
    }

    public void HandleOnAdClosed()
    {
        Log.Info("HandleAdClosed event received");
        RandomizeMusic();
    }

    public void HandleOnAdLeavingApplication() => Log.Info("HandleAdLeavingApplication event received");

    void StopMusic()
    {
        if (managerStats.Alive()) managerStats!.StopMusic();
    }

    void RandomizeMusic()
    {
        if (managerStats.Alive()) managerStats!.RandomizeMusic();
    }
}
