using System.Globalization;
using System.Text.Json;
using Engine.Ads;
using Engine.IO;

namespace Engine.Config;

/// <summary>
/// What the game leaves to whoever installs it: web endpoints, the HTTP time limit and the stand-in ads.
/// Read from the optional config file, then the game's <c>&lt;prefix&gt;&lt;KEY&gt;</c> environment variables (the key in upper case)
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
    /// <summary>
    /// "auto" (the default: what the machine's network interfaces say), or "none", "carrier" or "local" to
    /// say it outright; a test against a loopback server on a machine with no other network says "local".
    /// </summary>
    public Net.NetworkReachability? Reachability { get; init; }

    public static GameConfig Defaults { get; } = new();

    /// <summary>The file and JSON key of each entry; the environment variable is the game's prefix and the key in upper case.</summary>
    public static IReadOnlyList<string> Keys { get; } =
    [
        "time_source_url", "music_url", "picture_url", "store_url", "http_time_limit",
        "ads_fill", "ads_fail_rate", "ads_load_delay", "ad_unit_rewarded", "ad_unit_interstitial", "ad_unit_banner",
        "network_reachability",
    ];

    public TimeSpan HttpTimeLimit => TimeSpan.FromSeconds(HttpTimeLimitSeconds);

    public Net.HttpServiceOptions HttpOptions => new() { TimeLimit = HttpTimeLimit, Reachability = Reachability };

    public StandInAdsOptions StandInAds => new() { Fill = AdsFill, FailRate = AdsFailRate, LoadDelaySeconds = AdsLoadDelaySeconds };

    /// <summary>A base address and a path that begins with "/"; empty when the base is (an unconfigured endpoint stays unreachable).</summary>
    public static string Endpoint(string baseUrl, string path)
        => string.IsNullOrWhiteSpace(baseUrl) ? "" : baseUrl.TrimEnd('/') + path;

    /// <summary>Reads the config file (if there is one) and the environment.</summary>
    public static GameConfig Load(Log log, AppIdentity app, Func<string, string?>? env = null, string? file = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        file ??= EnginePaths.ConfigFile(app, env);
        string? json = null;
        try
        {
            switch (SafeFiles.KindOf(file))
            {
                case FileKind.Missing:
                    break;
                case FileKind.Regular:
                    // Counted as it arrives: a file that grows while we read is cut off all the same.
                    if (SafeFiles.ReadAtMost(file, MaxFileBytes) is { } bytes)
                        json = new StreamReader(new MemoryStream(bytes), detectEncodingFromByteOrderMarks: true).ReadToEnd();
                    else
                        log.Error($"Config file {file} is larger than 1 MB; using defaults.");
                    break;
                default:
                    // A FIFO would stall the start and a device never ends; neither is opened.
                    log.Error($"Config file {file} is not a regular file; using defaults.");
                    break;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Cannot read config file {file}: {e.Message}; using defaults.");
        }
        return Parse(json, log, app, env, file);
    }

    /// <summary>Builds the config from JSON text (null for no file) and the environment.</summary>
    public static GameConfig Parse(string? json, Log log, AppIdentity app, Func<string, string?>? env = null, string source = "config")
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
        var d = Defaults;
        return new GameConfig
        {
            TimeSourceUrl = Url("time_source_url"),
            MusicUrl = Url("music_url"),
            PictureUrl = Url("picture_url"),
            StoreUrl = Url("store_url"),
            HttpTimeLimitSeconds = Number("http_time_limit", d.HttpTimeLimitSeconds, 0.1, 300),
            AdsFill = Pick("ads_fill", d.AdsFill, TryFill, "must be always, never or random"),
            AdsFailRate = Number("ads_fail_rate", d.AdsFailRate, 0, 1),
            AdsLoadDelaySeconds = Number("ads_load_delay", d.AdsLoadDelaySeconds, 0, 60),
            AdUnitRewarded = Text("ad_unit_rewarded"),
            AdUnitInterstitial = Text("ad_unit_interstitial"),
            AdUnitBanner = Text("ad_unit_banner"),
            Reachability = Pick("network_reachability", d.Reachability, TryReachability, "must be auto, none, carrier or local"),
        };

        // The environment beats the file, and a bad value gives way to the next source rather than
        // straight to the built-in default: a typo in a variable must not undo a good file.
        T Pick<T>(string key, T fallback, Reader<T> read, string rule)
        {
            string variable = app.Variable(key);
            if (env?.Invoke(variable) is { } overridden)
            {
                if (read(overridden.Trim(), out T value)) return value;
                log.Warning($"Config: {variable} {rule}; ignored.");
            }
            if (values.TryGetValue(key, out var written))
            {
                if (read(written.Trim(), out T value)) return value;
                log.Warning($"Config {source}: \"{key}\" {rule}; ignored.");
            }
            return fallback;
        }

        string Text(string key) => Pick(key, "", (string v, out string text) => { text = v; return true; }, "");

        string Url(string key) => Pick(key, "", TryUrl, "is not an http or https address");

        double Number(string key, double fallback, double min, double max)
            => Pick(key, fallback, (string v, out double n) => double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out n) && n >= min && n <= max,
                $"must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
    }

    delegate bool Reader<T>(string text, out T value);

    const int MaxFileBytes = 1024 * 1024;

    /// <summary>An empty address is fine: it leaves the feature offline on purpose.</summary>
    static bool TryUrl(string text, out string url)
    {
        url = text;
        return text.Length == 0
            || Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
    }

    static bool TryReachability(string text, out Net.NetworkReachability? reachability)
    {
        (bool ok, reachability) = text.ToLowerInvariant() switch
        {
            "auto" => (true, (Net.NetworkReachability?)null),
            "none" => (true, Net.NetworkReachability.NotReachable),
            "carrier" => (true, Net.NetworkReachability.ViaCarrierData),
            "local" => (true, Net.NetworkReachability.ViaLocalArea),
            _ => (false, null),
        };
        return ok;
    }

    static bool TryFill(string text, out AdFill fill)
    {
        fill = text.ToLowerInvariant() switch
        {
            "always" => AdFill.Always,
            "never" => AdFill.Never,
            "random" => AdFill.Random,
            _ => (AdFill)(-1),
        };
        return Enum.IsDefined(fill);
    }
}
