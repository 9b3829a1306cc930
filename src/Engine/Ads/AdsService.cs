namespace Engine.Ads;

/// <summary>
/// The state machine both the window's stand-in and the tests' fake share. Calls from the game change state at once
/// (a shown ad is showing, a destroyed one is gone); what would come back from the ad network (a load finishing,
/// the player closing the ad) is queued by the subclass and applied when the pump delivers it.
/// An exception in a handler is logged and does not stop the other events.
/// </summary>
public abstract class AdsService : IAdsService
{
    readonly Queue<AdEvent> queue = new();
    readonly List<AdEvent> delivered = new();
    readonly List<Ad> ads = new();
    Action? initCallback;
    bool initPending;

    protected AdsService(Log? log) => Log = log;

    protected Log? Log { get; }
    public bool IsInitialized { get; private set; }
    /// <summary>The ad being shown full screen, if any.</summary>
    public Ad? ShownAd { get; private set; }
    /// <summary>Every event delivered so far, in order.</summary>
    public IReadOnlyList<AdEvent> Delivered => delivered;
    public IReadOnlyList<Ad> Ads => ads;
    public IEnumerable<BannerAd> VisibleBanners => ads.OfType<BannerAd>().Where(b => b.IsVisible);

    public void Initialize(Action? onComplete = null)
    {
        initCallback += onComplete;
        initPending = true;
    }

    public RewardedAd CreateRewarded(string unitId) => Track(new RewardedAd(this, unitId));
    public InterstitialAd CreateInterstitial(string unitId) => Track(new InterstitialAd(this, unitId));
    public BannerAd CreateBanner(string unitId, AdSize size, AdPosition position = AdPosition.Bottom) => Track(new BannerAd(this, unitId, size, position));

    T Track<T>(T ad) where T : Ad
    {
        OnCall($"Create {ad.Kind} {ad.UnitId}");
        ads.RemoveAll(a => a.IsDestroyed);
        ads.Add(ad);
        return ad;
    }

    internal void RequestLoad(Ad ad)
    {
        OnCall($"Load {ad.Kind}");
        if (ad.State is AdState.Loading or AdState.Loaded or AdState.Showing or AdState.Destroyed) return;
        ad.State = AdState.Loading;
        if (string.IsNullOrWhiteSpace(ad.UnitId)) { Enqueue(ad, AdEventKind.FailedToLoad, "No ad unit id configured"); return; }
        OnLoad(ad);
    }

    internal void RequestShow(Ad ad)
    {
        OnCall($"Show {ad.Kind}");
        if (ad.IsDestroyed) return;
        if (ad.State != AdState.Loaded) { Enqueue(ad, AdEventKind.FailedToShow, "The ad has not loaded"); return; }
        if (ShownAd != null) { Enqueue(ad, AdEventKind.FailedToShow, "Another ad is showing"); return; }
        if (ShowRefusal(ad) is { } refusal) { Enqueue(ad, AdEventKind.FailedToShow, refusal); return; }
        ad.State = AdState.Showing;
        ShownAd = ad;
        Enqueue(ad, AdEventKind.Opening);
        OnShow(ad);
    }

    internal void RequestDestroy(Ad ad)
    {
        OnCall($"Destroy {ad.Kind}");
        if (ad.IsDestroyed) return;
        // An ad on screen stays up until the player closes it, as on a phone; its close is still
        // reported (the game restarts its music on it) and the destroy follows.
        if (ReferenceEquals(ShownAd, ad)) { ad.DestroyWhenClosed = true; return; }
        ad.State = AdState.Destroyed;
    }

    /// <summary>A load has been asked for; answer later with <see cref="CompleteLoad"/> or <see cref="FailLoad"/>.</summary>
    protected abstract void OnLoad(Ad ad);
    /// <summary>The ad is now on screen.</summary>
    protected virtual void OnShow(Ad ad) { }
    /// <summary>A reason to fail a show of a loaded ad, or null to show it.</summary>
    protected virtual string? ShowRefusal(Ad ad) => null;
    /// <summary>Every operation the game calls, as a short text ("Load Rewarded").</summary>
    protected virtual void OnCall(string call) { }

    /// <summary>The player tapped a visible banner: its full-screen overlay opens until <see cref="CloseShown"/>.</summary>
    protected void OpenBanner(BannerAd banner)
    {
        if (!banner.IsVisible || banner.State == AdState.Showing || ShownAd != null) return;
        banner.State = AdState.Showing;
        ShownAd = banner;
        Enqueue(banner, AdEventKind.Opening);
    }

    /// <summary>The shown ad sent the player out of the game (a click through).</summary>
    protected void LeaveFromShown()
    {
        if (ShownAd != null) Enqueue(ShownAd, AdEventKind.LeavingApplication);
    }

    protected void CompleteLoad(Ad ad) => Enqueue(ad, AdEventKind.Loaded);
    protected void FailLoad(Ad ad, string message) => Enqueue(ad, AdEventKind.FailedToLoad, message);

    /// <summary>The player closed the shown ad; a rewarded one pays first when <paramref name="reward"/> is given.</summary>
    protected void CloseShown(AdReward? reward)
    {
        var ad = ShownAd;
        if (ad == null) return;
        ShownAd = null;
        // A banner stays at its anchor after its overlay closes; a full-screen ad is used up.
        ad.State = ad is BannerAd ? AdState.Loaded : AdState.Closed;
        if (ad is RewardedAd && reward is { } r) Enqueue(ad, AdEventKind.EarnedReward, reward: r);
        Enqueue(ad, AdEventKind.Closed);
    }

    protected void Enqueue(Ad ad, AdEventKind kind, string message = "", AdReward reward = default)
        => queue.Enqueue(new AdEvent(ad, kind, message, reward));

    /// <summary>Runs the subclass's timers, then delivers the queued events in order.</summary>
    public void Pump()
    {
        OnPump();
        if (initPending)
        {
            initPending = false;
            IsInitialized = true;
            var callback = initCallback;
            initCallback = null;
            Guard("initialisation callback", () => callback?.Invoke());
        }
        // Handlers may queue more (a close that loads the next ad); those wait for the next pump.
        for (int n = queue.Count; n > 0 && queue.Count > 0; n--)
        {
            var e = queue.Dequeue();
            if (e.Ad.IsDestroyed) continue;
            Apply(e);
            delivered.Add(e);
            e.Ad.Raise(e, ex => Log?.Error($"Exception in {e.Ad.Kind} ad {e.Kind} handler: {ex}"));
            if (e.Kind == AdEventKind.Closed && e.Ad.DestroyWhenClosed) e.Ad.State = AdState.Destroyed;
        }
    }

    protected virtual void OnPump() { }

    static void Apply(in AdEvent e)
    {
        var ad = e.Ad;
        if (e.Kind == AdEventKind.Loaded && ad.State == AdState.Loading) ad.State = AdState.Loaded;
        else if (e.Kind == AdEventKind.FailedToLoad && ad.State == AdState.Loading) ad.State = AdState.FailedToLoad;
    }

    void Guard(string what, Action action)
    {
        try { action(); }
        catch (Exception ex) { Log?.Error($"Exception in {what}: {ex}"); }
    }
}
