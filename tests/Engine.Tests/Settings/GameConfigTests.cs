/*
 * Checks how a game's configuration is built from a JSON file, environment variables and defaults,
 * and where its folders lie. Variables are looked up through a delegate, so a test supplies its
 * own with Env instead of changing the process environment. Text goes straight to
 * GameConfig.Parse, while GameConfig.Load is given a path on disk; the result is then compared
 * with GameConfig.Defaults and the log is inspected. xUnit builds a new instance for each test
 * case, so the log starts empty and exact counts of its entries hold.
 */
using Engine.Ads;
using Engine.Config;

namespace Engine.Tests.Settings;

public class GameConfigTests
{
    readonly Log log = new();

    /// <summary>The engine is told whose files and variables these are.</summary>
    static readonly AppIdentity App = new("terrarium", "TERRARIUM_");

    /// <summary>
    /// A name that is not listed yields null, as an unset variable would. Name each variable once
    /// per call, since ToDictionary throws on a repeated key.
    /// </summary>
    static Func<string, string?> Env(params (string key, string value)[] vars)
    {
        var d = vars.ToDictionary(v => v.key, v => v.value);
        return k => d.GetValueOrDefault(k);
    }

    [Fact]
    public void Without_a_file_every_entry_takes_its_safe_default()
    {
        // The random folder is never created, so both the file and its parent are missing; that
        // counts as normal and must log nothing.
        var config = GameConfig.Load(log, App, Env(), Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "config.json"));
        Assert.Equal(GameConfig.Defaults, config);
        Assert.Equal(TimeSpan.FromSeconds(10), config.HttpTimeLimit);
        Assert.Equal("", config.MusicUrl);
        // With no base address the endpoint is empty too, not the bare path, so an unset address
        // cannot pass for a usable one.
        Assert.Equal("", GameConfig.Endpoint(config.MusicUrl, "/music/fairymelody.ogg"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void The_file_sets_entries_and_the_environment_overrides_them()
    {
        // The rate is a number in quotes and must still read as 0.5. The bare 4.5 is valid as
        // well, but the environment's 2 replaces it.
        string json = """
            {
              // comments and trailing commas are forgiven
              "time_source_url": "https://time.example",
              "music_url": "http://music.example/",
              "http_time_limit": 4.5,
              "ads_fill": "Random",
              "ads_fail_rate": "0.5",
              "ad_unit_rewarded": "unit/1",
            }
            """;
        var config = GameConfig.Parse(json, log, App, Env(("TERRARIUM_HTTP_TIME_LIMIT", "2"), ("TERRARIUM_AD_UNIT_BANNER", "unit/3")));
        Assert.Equal("https://time.example", config.TimeSourceUrl);
        // The base ends in a slash and the path begins with one; the joined address must hold just
        // one between them.
        Assert.Equal("http://music.example/music/HarpStyle", GameConfig.Endpoint(config.MusicUrl, "/music/HarpStyle"));
        Assert.Equal(2, config.HttpTimeLimitSeconds);
        Assert.Equal((AdFill.Random, 0.5), (config.AdsFill, config.AdsFailRate));
        Assert.Equal(("unit/1", "", "unit/3"), (config.AdUnitRewarded, config.AdUnitInterstitial, config.AdUnitBanner));
        Assert.Equal(TimeSpan.FromSeconds(2), config.HttpOptions.TimeLimit);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The first two rows cannot be read as a configuration object at all, which is an error. In
    /// the others the object reads but one entry is refused or unknown, which is a warning.
    /// </summary>
    [Theory]
    [InlineData("{ not json", LogLevel.Error)]
    [InlineData("[]", LogLevel.Error)]
    [InlineData("{\"music_url\": \"ftp://music.example\"}", LogLevel.Warning)]
    [InlineData("{\"picture_url\": \"file:///etc/passwd\"}", LogLevel.Warning)]
    [InlineData("{\"http_time_limit\": -1}", LogLevel.Warning)]
    [InlineData("{\"http_time_limit\": \"soon\"}", LogLevel.Warning)]
    [InlineData("{\"ads_fill\": \"sometimes\"}", LogLevel.Warning)]
    [InlineData("{\"ads_fail_rate\": 3}", LogLevel.Warning)]
    [InlineData("{\"music_url\": {\"nested\": true}}", LogLevel.Warning)]
    [InlineData("{\"musik_url\": \"http://typo.example\"}", LogLevel.Warning)]
    public void A_bad_file_or_value_is_logged_and_the_default_kept(string json, LogLevel level)
    {
        var config = GameConfig.Parse(json, log, App, Env());
        Assert.Equal(GameConfig.Defaults, config);
        Assert.Single(log.Entries, e => e.Level == level);
    }

    [Fact]
    public void The_folders_and_the_variables_are_the_named_games_own()
    {
        var other = new AppIdentity("meadow", "MEADOW_");
        // Each game has one variable here that the other must ignore: the prefix in AppIdentity
        // decides which are read, while HOME serves both.
        var env = Env(("HOME", "/home/player"), ("MEADOW_MUSIC_URL", "http://music.example"), ("TERRARIUM_DATA_DIR", "/tmp/t"));
        Assert.Equal("/home/player/.local/share/meadow", EnginePaths.DataFolder(other, env));
        Assert.Equal("/home/player/.config/meadow/config.json", EnginePaths.ConfigFile(other, env));
        Assert.Equal("/tmp/m", EnginePaths.DataFolder(other, Env(("MEADOW_DATA_DIR", "/tmp/m"))));
        // Null text means there is no file, which leaves the environment and the defaults.
        Assert.Equal("http://music.example", GameConfig.Parse(null, log, other, env).MusicUrl);
        Assert.Equal("", GameConfig.Parse(null, log, App, env).MusicUrl);
    }

    [Fact]
    public void Folders_follow_the_xdg_variables_and_ignore_relative_ones()
    {
        var home = Env(("HOME", "/home/player"));
        Assert.Equal("/home/player/.local/share/terrarium", EnginePaths.DataFolder(App, home));
        Assert.Equal("/home/player/.config/terrarium/config.json", EnginePaths.ConfigFile(App, home));

        // The absolute data path is used with the game's name appended; the relative config path
        // is skipped, so the folder falls back to the one under HOME.
        var xdg = Env(("HOME", "/home/player"), ("XDG_DATA_HOME", "/data"), ("XDG_CONFIG_HOME", "relative/config"));
        Assert.Equal("/data/terrarium", EnginePaths.DataFolder(App, xdg));
        Assert.Equal("/home/player/.config/terrarium/config.json", EnginePaths.ConfigFile(App, xdg));

        // The game's own variable names the data folder itself, so no game name is appended, and
        // it beats XDG_DATA_HOME. When it is relative, the next choice applies.
        Assert.Equal("/tmp/t", EnginePaths.DataFolder(App, Env(("TERRARIUM_DATA_DIR", "/tmp/t"), ("XDG_DATA_HOME", "/data"))));
        Assert.Equal("/data/terrarium", EnginePaths.DataFolder(App, Env(("TERRARIUM_DATA_DIR", "relative/t"), ("XDG_DATA_HOME", "/data"))));
    }
    [Theory]
    [MemberData(nameof(SpecialFiles.Kinds), MemberType = typeof(SpecialFiles))]
    public void A_special_file_at_the_config_path_logs_one_line_and_the_defaults_stand(string kind)
    {
        // The entry gets a random folder of its own because some kinds also leave a ".target"
        // beside it; deleting the folder clears both.
        string file = Path.Combine(Path.GetTempPath(), "terrarium-config-" + Guid.NewGuid().ToString("N"), "config.json");
        try
        {
            SpecialFiles.Make(kind, file);
            // The override must still apply although the file is unusable, and the time limit
            // turns a blocking open into a failure instead of a hung run.
            var config = SpecialFiles.ReturnsQuickly(() => GameConfig.Load(log, App, Env(("TERRARIUM_MUSIC_URL", "http://music.example")), file));
            Assert.Equal(GameConfig.Defaults with { MusicUrl = "http://music.example" }, config);
            Assert.Contains(file, Assert.Single(log.Entries).Message);
        }
        finally { Directory.Delete(Path.GetDirectoryName(file)!, recursive: true); }
    }

    [Fact]
    public void A_config_file_past_one_megabyte_is_refused_by_what_it_holds()
    {
        string file = Path.Combine(Path.GetTempPath(), "terrarium-config-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            // The padding is legal JSON whitespace, so size is the only ground for refusal:
            // 1,048,576 spaces and 37 other bytes make 1,048,613.
            File.WriteAllText(file, "{\"music_url\": \"http://music.example\"" + new string(' ', 1024 * 1024) + "}");
            Assert.Equal(GameConfig.Defaults, GameConfig.Load(log, App, Env(), file));
            Assert.Contains("larger than 1 MB", Assert.Single(log.Entries).Message);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_bad_override_gives_way_to_the_file_and_a_bad_file_value_to_the_default()
    {
        string json = """{ "http_time_limit": 4, "music_url": "http://music.example", "ads_fill": "never", "ads_fail_rate": 7 }""";
        // The bad time limit, address and fill each fall back to a good file value. For the fail
        // rate both -1 and the file's 7 are refused, which leaves the default and brings the
        // warnings to five. The load delay is valid and adds none.
        var config = GameConfig.Parse(json, log, App, Env(
            ("TERRARIUM_HTTP_TIME_LIMIT", "soon"), ("TERRARIUM_MUSIC_URL", "ftp://elsewhere"), ("TERRARIUM_ADS_FILL", "sometimes"),
            ("TERRARIUM_ADS_FAIL_RATE", "-1"), ("TERRARIUM_ADS_LOAD_DELAY", "2")));

        Assert.Equal((4.0, "http://music.example", AdFill.Never), (config.HttpTimeLimitSeconds, config.MusicUrl, config.AdsFill));
        Assert.Equal((GameConfig.Defaults.AdsFailRate, 2.0), (config.AdsFailRate, config.AdsLoadDelaySeconds));
        var warnings = log.Messages(LogLevel.Warning).ToList();
        Assert.Equal(5, warnings.Count);   // four bad overrides and the bad file value, each named once
        Assert.Contains(warnings, w => w.Contains("TERRARIUM_HTTP_TIME_LIMIT"));
        // The quoted lower-case key marks the warning about the file's entry; the override's
        // variable is spelled in capitals.
        Assert.Contains(warnings, w => w.Contains("\"ads_fail_rate\""));
    }
}
