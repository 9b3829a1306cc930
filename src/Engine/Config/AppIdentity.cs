namespace Engine.Config;

/// <summary>
/// Who the engine is running: the folder name its data and config live under and the prefix of
/// its environment variables (<c>&lt;prefix&gt;DATA_DIR</c>, <c>&lt;prefix&gt;MUSIC_URL</c>, ...). The
/// game gives it; the engine names no game of its own.
/// </summary>
public sealed record AppIdentity(string Folder, string EnvironmentPrefix)
{
    /// <summary>The environment variable of a key: the prefix and the key in upper case.</summary>
    public string Variable(string key) => EnvironmentPrefix + key.ToUpperInvariant();
}
