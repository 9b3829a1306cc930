namespace Engine.Config;

/// <summary>
/// Where the game keeps its files, after the XDG base-directory rules: data in <c>$XDG_DATA_HOME/terrarium</c>
/// (default <c>~/.local/share/terrarium</c>), the optional config file in <c>$XDG_CONFIG_HOME/terrarium/config.json</c>
/// (default <c>~/.config/terrarium/config.json</c>). A relative XDG value is ignored, as the rules say.
/// <c>TERRARIUM_DATA_DIR</c> and <c>TERRARIUM_CONFIG_FILE</c> point elsewhere outright (tests, portable installs).
/// This is the one rule for the data folder: the save files and the settings store both take theirs from here.
/// </summary>
public static class EnginePaths
{
    public const string AppFolder = "terrarium";

    public static string DataFolder(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (Absolute(env("TERRARIUM_DATA_DIR")) is { } direct) return direct;
        return Path.Combine(Absolute(env("XDG_DATA_HOME")) ?? Path.Combine(Home(env), ".local", "share"), AppFolder);
    }

    public static string ConfigFile(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (Absolute(env("TERRARIUM_CONFIG_FILE")) is { } direct) return direct;
        return Path.Combine(Absolute(env("XDG_CONFIG_HOME")) ?? Path.Combine(Home(env), ".config"), AppFolder, "config.json");
    }

    static string Home(Func<string, string?> env)
        => Absolute(env("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    static string? Absolute(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathRooted(path) ? path : null;
}
