namespace Game.Tests.Core;

/// <summary>A folder of save files that outlives one run of the game and is removed after the test.</summary>
public sealed class SaveFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "terrarium-state-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => Path + name;

    public void Dispose()
    {
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }
}
