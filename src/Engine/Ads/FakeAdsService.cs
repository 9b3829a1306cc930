namespace Engine.Ads;

public enum FakeAdLoad { Fill, NoFill, Manual }

/// <summary>
/// Scripted ads for tests: loads fill or fail at the next pump (or wait for <see cref="FinishLoad"/> in manual mode),
/// the test closes the shown ad with or without a reward, and every call the game made is kept in <see cref="Calls"/>.
/// <para>Part of the headless host (<see cref="HeadlessHost"/>): it ships in the engine so tests and the
/// headless host drive the real game; the window host never uses it.</para>
/// </summary>
public sealed class FakeAdsService : AdsService
{
    readonly Dictionary<AdKind, FakeAdLoad> loadResults = new();
    readonly List<string> calls = new();
    readonly List<Ad> manual = new();

    public FakeAdsService(Log? log = null) : base(log) { }

    public FakeAdLoad DefaultLoad { get; set; } = FakeAdLoad.Fill;
    public string NoFillMessage { get; set; } = "No fill";
    /// <summary>When set, showing a loaded ad fails with this message.</summary>
    public string? ShowFailure { get; set; }
    public AdReward Reward { get; set; } = new("Reward", 1);
    public IReadOnlyList<string> Calls => calls;
    /// <summary>Ads waiting in manual mode.</summary>
    public IReadOnlyList<Ad> PendingLoads => manual;

    public void SetLoad(AdKind kind, FakeAdLoad result) => loadResults[kind] = result;

    protected override void OnCall(string call) => calls.Add(call);

    protected override void OnLoad(Ad ad)
    {
        switch (loadResults.GetValueOrDefault(ad.Kind, DefaultLoad))
        {
            case FakeAdLoad.Fill: CompleteLoad(ad); break;
            case FakeAdLoad.NoFill: FailLoad(ad, NoFillMessage); break;
            default: manual.Add(ad); break;
        }
    }

    protected override string? ShowRefusal(Ad ad) => ShowFailure;

    /// <summary>Answers a manual load; the event arrives at the next pump.</summary>
    public void FinishLoad(Ad ad, bool fill = true, string? message = null)
    {
        if (!manual.Remove(ad)) return;
        if (fill) CompleteLoad(ad);
        else FailLoad(ad, message ?? NoFillMessage);
    }

    public void CloseShownAd(bool earnReward = true) => CloseShown(earnReward ? Reward : null);
    public void PressBanner(BannerAd banner) => OpenBanner(banner);
    public void LeaveApplication() => LeaveFromShown();
}
