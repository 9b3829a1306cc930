namespace Game.Tests.Core;

/// <summary>A folder of save files that outlives one run of the game and is removed after the test.</summary>
public sealed class SaveFolder : IDisposable
{
    public string Path { get; private init; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "terrarium-state-" + Guid.NewGuid().ToString("N"));

    /// <summary>A folder that already has its place (another process's, for one).</summary>
    public static SaveFolder At(string path) => new() { Path = path };

    public string File(string name) => Path + name;

    /// <summary>The members of a save file in the folder, by name, as the framework's own reader finds them.</summary>
    public Dictionary<string, object?> Saved(string name) =>
        FrameworkReader.Read(File(name)).Members.ToDictionary(m => m.Name, m => m.Value);

    public void Dispose()
    {
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }
}
