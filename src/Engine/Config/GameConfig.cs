using System.Globalization;
using System.Text.Json;
using Engine.Ads;

namespace Engine.Config;

/// <summary>
/// What the game leaves to whoever installs it: web endpoints, the HTTP time limit and the stand-in ads.
/// Read from the optional config file, then <c>TERRARIUM_&lt;KEY&gt;</c> environment variables (the key in upper case)
/// override single entries. Every entry has a safe default: an endpoint left empty makes its feature behave as
/// if the network were unreachable. A bad file or value is logged and the default kept; nothing here throws.
/// </summary>
public sealed record GameConfig
{
    /// <summary>Base address of the web time source (scheme and host); its script path is appended.</summary>
    public string TimeSourceUrl { get; init; } = "";
    /// <summary>Base address the music paths are appended to.</summary>
    public string MusicUrl { get; init; } = "";
    /// <summary>Full address of the downloaded picture.</summary>
    public string PictureUrl { get; init; } = "";
    /// <summary>The store page opened in the browser.</summary>
    public string StoreUrl { get; init; } = "";
    public double HttpTimeLimitSeconds { get; init; } = 10;
    public AdFill AdsFill { get; init; } = AdFill.Always;
    public double AdsFailRate { get; init; } = 0.25;
    public double AdsLoadDelaySeconds { get; init; } = 1.0;
    public string AdUnitRewarded { get; init; } = "";
    public string AdUnitInterstitial { get; init; } = "";
    public string AdUnitBanner { get; init; } = "";

    public static GameConfig Defaults { get; } = new();

    /// <summary>The file and JSON key of each entry; the environment variable is TERRARIUM_ and the key in upper case.</summary>
    public static IReadOnlyList<string> Keys { get; } =
    [
        "time_source_url", "music_url", "picture_url", "store_url", "http_time_limit",
        "ads_fill", "ads_fail_rate", "ads_load_delay", "ad_unit_rewarded", "ad_unit_interstitial", "ad_unit_banner",
    ];

    public TimeSpan HttpTimeLimit => TimeSpan.FromSeconds(HttpTimeLimitSeconds);

    public Net.HttpServiceOptions HttpOptions => new() { TimeLimit = HttpTimeLimit };

    public StandInAdsOptions StandInAds => new() { Fill = AdsFill, FailRate = AdsFailRate, LoadDelaySeconds = AdsLoadDelaySeconds };

    /// <summary>A base address and a path that begins with "/"; empty when the base is (an unconfigured endpoint stays unreachable).</summary>
    public static string Endpoint(string baseUrl, string path)
        => string.IsNullOrWhiteSpace(baseUrl) ? "" : baseUrl.TrimEnd('/') + path;

    /// <summary>Reads the config file (if there is one) and the environment.</summary>
    public static GameConfig Load(Log log, Func<string, string?>? env = null, string? file = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        file ??= EnginePaths.ConfigFile(env);
        string? json = null;
        try
        {
            var info = new FileInfo(file);
            if (info.Exists)
            {
                if (info.Length > 1024 * 1024) log.Error($"Config file {file} is larger than 1 MB; using defaults.");
                else json = File.ReadAllText(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Cannot read config file {file}: {e.Message}; using defaults.");
        }
        return Parse(json, log, env, file);
    }

    /// <summary>Builds the config from JSON text (null for no file) and the environment.</summary>
    public static GameConfig Parse(string? json, Log log, Func<string, string?>? env = null, string source = "config")
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!string.IsNullOrWhiteSpace(json))
        {
            try
            {
                using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 8 });
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                    log.Error($"Config {source} is not a JSON object; using defaults.");
                else
                    foreach (var p in doc.RootElement.EnumerateObject())
                    {
                        if (!Keys.Contains(p.Name)) { log.Warning($"Config {source}: unknown entry \"{p.Name}\" ignored."); continue; }
                        switch (p.Value.ValueKind)
                        {
                            case JsonValueKind.String: values[p.Name] = p.Value.GetString()!; break;
                            case JsonValueKind.Number: values[p.Name] = p.Value.GetRawText(); break;
                            case JsonValueKind.Null: break;
                            default: log.Warning($"Config {source}: entry \"{p.Name}\" must be a string or a number; ignored."); break;
                        }
                    }
            }
            catch (JsonException e)
            {
                log.Error($"Config {source} is not valid JSON ({e.Message}); using defaults.");
                values.Clear();
            }
        }
        if (env != null)
            foreach (var key in Keys)
                if (env("TERRARIUM_" + key.ToUpperInvariant()) is { } v) values[key] = v;

        var d = Defaults;
        return new GameConfig
        {
            TimeSourceUrl = Url("time_source_url"),
            MusicUrl = Url("music_url"),
            PictureUrl = Url("picture_url"),
            StoreUrl = Url("store_url"),
            HttpTimeLimitSeconds = Number("http_time_limit", d.HttpTimeLimitSeconds, 0.1, 300),
            AdsFill = Fill(),
            AdsFailRate = Number("ads_fail_rate", d.AdsFailRate, 0, 1),
            AdsLoadDelaySeconds = Number("ads_load_delay", d.AdsLoadDelaySeconds, 0, 60),
            AdUnitRewarded = Text("ad_unit_rewarded"),
            AdUnitInterstitial = Text("ad_unit_interstitial"),
            AdUnitBanner = Text("ad_unit_banner"),
        };

        string Text(string key) => values.TryGetValue(key, out var v) ? v.Trim() : "";

        string Url(string key)
        {
            string v = Text(key);
            if (v.Length == 0) return "";
            if (Uri.TryCreate(v, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)) return v;
            log.Warning($"Config: \"{key}\" is not an http or https address; the feature stays offline.");
            return "";
        }

        double Number(string key, double fallback, double min, double max)
        {
            if (!values.TryGetValue(key, out var v)) return fallback;
            if (double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double n) && n >= min && n <= max) return n;
            log.Warning($"Config: \"{key}\" must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; using {fallback.ToString(CultureInfo.InvariantCulture)}.");
            return fallback;
        }

        AdFill Fill()
        {
            if (!values.TryGetValue("ads_fill", out var v)) return d.AdsFill;
            switch (v.Trim().ToLowerInvariant())
            {
                case "always": return AdFill.Always;
                case "never": return AdFill.Never;
                case "random": return AdFill.Random;
                default:
                    log.Warning("Config: \"ads_fill\" must be always, never or random; using always.");
                    return d.AdsFill;
            }
        }
    }
}
