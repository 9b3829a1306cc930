namespace Engine.Ads;

public enum AdKind { Rewarded, Interstitial, Banner }

public enum AdState { Created, Loading, Loaded, FailedToLoad, Showing, Closed, Destroyed }

public enum AdEventKind { Loaded, FailedToLoad, Opening, FailedToShow, EarnedReward, Closed, LeavingApplication }

public enum AdPosition { Bottom, Top }

public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard phone banner.</summary>
    public static AdSize Banner => new(320, 50);
}

public readonly record struct AdReward(string Type, double Amount);

/// <summary>One delivered event, as the services record it for tests.</summary>
public readonly record struct AdEvent(Ad Ad, AdEventKind Kind, string Message = "", AdReward Reward = default);

/// <summary>
/// An ad unit handle, as an SDK hands it out: load it, ask whether it loaded, show it (rewarded and interstitial),
/// destroy it. Events are raised on the main thread from the service's pump, to handlers in the order they were added.
/// A shown ad is used up: it reports closed once and must be replaced by a new one to show again.
/// </summary>
public abstract class Ad
{
    readonly AdsService service;

    private protected Ad(AdsService service, AdKind kind, string unitId)
    {
        this.service = service;
        Kind = kind;
        UnitId = unitId ?? "";
    }

    public AdKind Kind { get; }
    public string UnitId { get; }
    public AdState State { get; internal set; } = AdState.Created;
    public bool IsLoaded => State == AdState.Loaded;
    public bool IsDestroyed => State == AdState.Destroyed;
    /// <summary>Destroyed while on screen: it goes once the player has closed it.</summary>
    internal bool DestroyWhenClosed { get; set; }

    public event Action? Loaded;
    /// <summary>Carries the SDK's error text.</summary>
    public event Action<string>? FailedToLoad;
    /// <summary>Shown full screen (or a banner's overlay opened).</summary>
    public event Action? Opening;
    public event Action<string>? FailedToShow;
    public event Action? Closed;
    public event Action? LeavingApplication;

    /// <summary>Starts loading with an empty request. A loaded or loading ad ignores it; a failed or closed one tries again.</summary>
    public void Load() => service.RequestLoad(this);

    /// <summary>Removes the ad; no further events are raised for it. An ad on screen is removed once the player closes it.</summary>
    public void Destroy() => service.RequestDestroy(this);

    /// <summary>Calls each handler on its own, so one that throws does not keep the event from the others.</summary>
    internal virtual void Raise(AdEvent e, Action<Exception> onError)
    {
        switch (e.Kind)
        {
            case AdEventKind.Loaded: Each(Loaded, h => ((Action)h)(), onError); break;
            case AdEventKind.FailedToLoad: Each(FailedToLoad, h => ((Action<string>)h)(e.Message), onError); break;
            case AdEventKind.Opening: Each(Opening, h => ((Action)h)(), onError); break;
            case AdEventKind.FailedToShow: Each(FailedToShow, h => ((Action<string>)h)(e.Message), onError); break;
            case AdEventKind.Closed: Each(Closed, h => ((Action)h)(), onError); break;
            case AdEventKind.LeavingApplication: Each(LeavingApplication, h => ((Action)h)(), onError); break;
        }
    }

    private protected static void Each(Delegate? handlers, Action<Delegate> call, Action<Exception> onError)
    {
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { call(h); }
            catch (Exception ex) { onError(ex); }
        }
    }

    private protected void RequestShow() => service.RequestShow(this);

    public override string ToString() => $"{Kind} ad {UnitId} ({State})";
}

public sealed class RewardedAd : Ad
{
    internal RewardedAd(AdsService service, string unitId) : base(service, AdKind.Rewarded, unitId) { }

    public event Action<AdReward>? EarnedReward;

    /// <summary>Shows the ad if it has loaded; otherwise it reports failed to show.</summary>
    public void Show() => RequestShow();

    internal override void Raise(AdEvent e, Action<Exception> onError)
    {
        if (e.Kind == AdEventKind.EarnedReward) Each(EarnedReward, h => ((Action<AdReward>)h)(e.Reward), onError);
        else base.Raise(e, onError);
    }
}

public sealed class InterstitialAd : Ad
{
    internal InterstitialAd(AdsService service, string unitId) : base(service, AdKind.Interstitial, unitId) { }

    public void Show() => RequestShow();
}

/// <summary>A banner shows itself at its anchor once loaded, until destroyed.</summary>
public sealed class BannerAd : Ad
{
    internal BannerAd(AdsService service, string unitId, AdSize size, AdPosition position) : base(service, AdKind.Banner, unitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }
    /// <summary>Loaded and not destroyed: the window draws it.</summary>
    public bool IsVisible => State is AdState.Loaded or AdState.Showing;
}

/// <summary>
/// The advertising SDK as the game sees it. Every event is queued and delivered by <see cref="Pump"/>,
/// which the engine calls once per frame on the main thread, since the handlers spawn objects and change the music.
/// </summary>
public interface IAdsService
{
    /// <summary>Starts the SDK; <paramref name="onComplete"/> runs at a later pump. The game need not wait for it.</summary>
    void Initialize(Action? onComplete = null);
    bool IsInitialized { get; }
    RewardedAd CreateRewarded(string unitId);
    InterstitialAd CreateInterstitial(string unitId);
    BannerAd CreateBanner(string unitId, AdSize size, AdPosition position = AdPosition.Bottom);
    void Pump();
}
