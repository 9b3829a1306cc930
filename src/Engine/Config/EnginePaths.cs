namespace Engine.Config;

/// <summary>
/// Where the game keeps its files, after the XDG base-directory rules: data in <c>$XDG_DATA_HOME/&lt;folder&gt;</c>
/// (default <c>~/.local/share/&lt;folder&gt;</c>), the optional config file in <c>$XDG_CONFIG_HOME/&lt;folder&gt;/config.json</c>
/// (default <c>~/.config/&lt;folder&gt;/config.json</c>), the folder being the game's (<see cref="AppIdentity"/>). A
/// relative XDG value is ignored, as the rules say. <c>&lt;prefix&gt;DATA_DIR</c> and <c>&lt;prefix&gt;CONFIG_FILE</c>
/// point elsewhere outright (tests, portable installs). This is the one rule for the data folder: the save files
/// and the settings store both take theirs from here.
/// </summary>
public static class EnginePaths
{
    public static string DataFolder(AppIdentity app, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (Absolute(env(app.Variable("DATA_DIR"))) is { } direct) return direct;
        return Path.Combine(Absolute(env("XDG_DATA_HOME")) ?? Path.Combine(Home(env), ".local", "share"), app.Folder);
    }

    public static string ConfigFile(AppIdentity app, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (Absolute(env(app.Variable("CONFIG_FILE"))) is { } direct) return direct;
        return Path.Combine(Absolute(env("XDG_CONFIG_HOME")) ?? Path.Combine(Home(env), ".config"), app.Folder, "config.json");
    }

    static string Home(Func<string, string?> env)
        => Absolute(env("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    static string? Absolute(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathRooted(path) ? path : null;
}
