using Engine.Ads;
using Engine.Config;

namespace Engine.Tests.Settings;

public class GameConfigTests
{
    readonly Log log = new();

    static Func<string, string?> Env(params (string key, string value)[] vars)
    {
        var d = vars.ToDictionary(v => v.key, v => v.value);
        return k => d.GetValueOrDefault(k);
    }

    [Fact]
    public void Without_a_file_every_entry_takes_its_safe_default()
    {
        var config = GameConfig.Load(log, Env(), Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "config.json"));
        Assert.Equal(GameConfig.Defaults, config);
        Assert.Equal(TimeSpan.FromSeconds(10), config.HttpTimeLimit);
        Assert.Equal("", config.MusicUrl);
        Assert.Equal("", GameConfig.Endpoint(config.MusicUrl, "/music/fairymelody.ogg"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void The_file_sets_entries_and_the_environment_overrides_them()
    {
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
        var config = GameConfig.Parse(json, log, Env(("TERRARIUM_HTTP_TIME_LIMIT", "2"), ("TERRARIUM_AD_UNIT_BANNER", "unit/3")));
        Assert.Equal("https://time.example", config.TimeSourceUrl);
        Assert.Equal("http://music.example/music/HarpStyle", GameConfig.Endpoint(config.MusicUrl, "/music/HarpStyle"));
        Assert.Equal(2, config.HttpTimeLimitSeconds);
        Assert.Equal((AdFill.Random, 0.5), (config.AdsFill, config.AdsFailRate));
        Assert.Equal(("unit/1", "", "unit/3"), (config.AdUnitRewarded, config.AdUnitInterstitial, config.AdUnitBanner));
        Assert.Equal(TimeSpan.FromSeconds(2), config.HttpOptions.TimeLimit);
        Assert.Empty(log.Entries);
    }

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
        var config = GameConfig.Parse(json, log, Env());
        Assert.Equal(GameConfig.Defaults, config);
        Assert.Single(log.Entries, e => e.Level == level);
    }

    [Fact]
    public void Folders_follow_the_xdg_variables_and_ignore_relative_ones()
    {
        var home = Env(("HOME", "/home/player"));
        Assert.Equal("/home/player/.local/share/terrarium", EnginePaths.DataFolder(home));
        Assert.Equal("/home/player/.config/terrarium/config.json", EnginePaths.ConfigFile(home));

        var xdg = Env(("HOME", "/home/player"), ("XDG_DATA_HOME", "/data"), ("XDG_CONFIG_HOME", "relative/config"));
        Assert.Equal("/data/terrarium", EnginePaths.DataFolder(xdg));
        Assert.Equal("/home/player/.config/terrarium/config.json", EnginePaths.ConfigFile(xdg));

        Assert.Equal("/tmp/t", EnginePaths.DataFolder(Env(("TERRARIUM_DATA_DIR", "/tmp/t"), ("XDG_DATA_HOME", "/data"))));
    }
}
