using System.Diagnostics;

namespace Engine.Ads;

public enum AdFill { Always, Never, Random }

public sealed record StandInAdsOptions
{
    public AdFill Fill { get; init; } = AdFill.Always;
    /// <summary>With <see cref="AdFill.Random"/>, the chance that a load fails (0 to 1).</summary>
    public double FailRate { get; init; } = 0.25;
    /// <summary>How long a load takes, as the network would.</summary>
    public double LoadDelaySeconds { get; init; } = 1.0;
    public AdReward Reward { get; init; } = new("Reward", 1);
    public int? Seed { get; init; }
}

/// <summary>
/// The window's ads: no network, just a full-screen card for a shown rewarded or interstitial ad and a box for
/// each visible banner, which the renderer draws from <see cref="AdsService.ShownAd"/> and <see cref="AdsService.VisibleBanners"/>.
/// Loads finish after a delay with the configured fill; closing a shown rewarded ad pays its reward.
/// </summary>
public sealed class StandInAdsService : AdsService
{
    readonly StandInAdsOptions options;
    readonly Func<double> clock;
    readonly Random random;
    readonly List<(Ad ad, double due)> loading = new();

    /// <param name="clock">Seconds on a steady clock; real time by default.</param>
    public StandInAdsService(StandInAdsOptions? options = null, Log? log = null, Func<double>? clock = null) : base(log)
    {
        this.options = options ?? new StandInAdsOptions();
        if (clock == null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }
        this.clock = clock;
        random = this.options.Seed is int seed ? new Random(seed) : new Random();
    }

    public StandInAdsOptions Options => options;

    protected override void OnLoad(Ad ad) => loading.Add((ad, clock() + Math.Max(0, options.LoadDelaySeconds)));

    protected override void OnPump()
    {
        double now = clock();
        for (int i = 0; i < loading.Count; i++)
        {
            var (ad, due) = loading[i];
            if (due > now) continue;
            loading.RemoveAt(i--);
            if (ad.IsDestroyed) continue;
            bool fills = options.Fill switch
            {
                AdFill.Always => true,
                AdFill.Never => false,
                _ => random.NextDouble() >= Math.Clamp(options.FailRate, 0, 1),
            };
            if (fills) CompleteLoad(ad);
            else FailLoad(ad, "No fill");
        }
    }

    /// <summary>The card's close button: a rewarded ad pays, then every shown ad reports closed.</summary>
    public void CloseShownAd() => CloseShown(options.Reward);

    /// <summary>A press on a visible banner opens its overlay card.</summary>
    public void PressBanner(BannerAd banner) => OpenBanner(banner);
}
