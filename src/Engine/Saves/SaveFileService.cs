using Engine.Config;
using Engine.IO;

namespace Engine.Saves;

/// <summary>What a load found.</summary>
public enum LoadResult
{
    /// <summary>No file of that name: the normal first run. Nothing changed, nothing logged.</summary>
    Missing,

    /// <summary>The file held the expected record; the values now hold it.</summary>
    Loaded,

    /// <summary>
    /// The file was there but gave no record (damaged, cut short, another class, or unreadable).
    /// Nothing changed and one error was logged; go on as if it were missing.
    /// </summary>
    Damaged,
}

/// <summary>
/// Save files in the data folder, one record per file.
/// <list type="bullet">
/// <item>Names begin with "/" and are appended to the folder as text ("/Slot_1_tmrs.dat").</item>
/// <item>A save writes "&lt;name&gt;.tmp" beside the file, flushes it to disk and renames it over the old
/// file, so a crash or a full disk leaves either the old save or the new one, never half of one.
/// A failed save is logged and returned as false; the old file stays.</item>
/// <item>A load tells a missing file from a damaged one. A damaged file is kept beside the original
/// as "&lt;name&gt;.damaged" for a later look (a file too big to be a record is moved there instead),
/// one error naming it is logged, and the values are left as they were. The next save replaces
/// the original.</item>
/// <item>Anything at a save's path but a regular file (a FIFO, a device, a socket, a folder, or a link
/// to one) counts as damaged and is moved to "&lt;name&gt;.damaged" unopened: nothing here ever blocks
/// on a FIFO or streams a device.</item>
/// </list>
/// Everything runs synchronously on the caller's thread.
/// </summary>
public sealed class SaveFileService
{
    private readonly NrbfRecordWriter writer;
    private readonly Action<string> logError;

    /// <param name="writer">Writes every record with the game's library name.</param>
    /// <param name="logError">Where failures go; the engine's error log.</param>
    /// <param name="dataFolder">The folder for the files: the game's (<see cref="EnginePaths.DataFolder"/>); tests pass a temporary one.</param>
    public SaveFileService(NrbfRecordWriter writer, Action<string> logError, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(logError);
        this.writer = writer;
        this.logError = logError;
        string folder = dataFolder;
        ArgumentException.ThrowIfNullOrEmpty(folder, nameof(dataFolder));
        DataFolder = folder.Length > 1 ? folder.TrimEnd('/') : folder;
    }

    public string DataFolder { get; }

    /// <summary>Runs after the temporary file is written and closed, before the rename; lets tests cut a save short there.</summary>
    internal Action<string>? AfterTemporaryWrite { get; set; }

    /// <summary>The file's path: the folder with the name appended as it is.</summary>
    public string PathOf(string name)
    {
        CheckName(name);
        return (DataFolder == "/" ? "" : DataFolder) + name;
    }

    public bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>Writes the record whole, replacing the file. False, with the error logged, when it could not.</summary>
    public bool Save(string name, RecordValues values)
    {
        ArgumentNullException.ThrowIfNull(values);
        string path = PathOf(name);
        string temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(DataFolder);
            using (var stream = SafeFiles.CreateFresh(temporary, bufferSize: 0))
            {
                writer.Write(stream, values);
                stream.Flush(flushToDisk: true);
            }
            AfterTemporaryWrite?.Invoke(temporary);
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SafeFiles.TryDelete(temporary);
            logError($"Could not save {path}: {ex.Message}");
            return false;
        }
    }

    /// <summary>Reads the record into the values, which change only when the result is <see cref="LoadResult.Loaded"/>.</summary>
    public LoadResult Load(string name, RecordValues values)
    {
        ArgumentNullException.ThrowIfNull(values);
        string path = PathOf(name);
        FileKind kind = SafeFiles.KindOf(path);
        if (kind == FileKind.Missing)
            return LoadResult.Missing;
        if (kind != FileKind.Regular)
        {
            // Opening a FIFO would stall the start for good and a device would never end, so we only
            // rename it: the next save then writes a real file in its place.
            logError($"Save file {path} is not a regular file but a {kind.ToString().ToLowerInvariant()}; {Keep(path, move: true)}, going on without it");
            return LoadResult.Damaged;
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            NrbfRecordReader.Read(stream, values);
            return LoadResult.Loaded;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return LoadResult.Missing;
        }
        catch (SaveFileFormatException ex)
        {
            // A file too big to be a record of ours is moved aside rather than copied, so a runaway
            // file cannot fill the disk twice over. It is a regular file, so its length is true.
            bool oversized = new FileInfo(path).Length > NrbfRecordReader.MaxLength(values.Schema);
            logError($"Save file {path} is damaged ({ex.Message}); {Keep(path, oversized)}, going on without it");
            return LoadResult.Damaged;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logError($"Could not read save file {path} ({ex.Message}); going on without it");
            return LoadResult.Damaged;
        }
    }

    /// <summary>Keeps the damaged file beside the original for a later look; says what became of it, for the log line.</summary>
    private static string Keep(string path, bool move)
    {
        string copy = path + ".damaged";
        try
        {
            if (move)
            {
                SafeFiles.MoveAside(path, copy);
                return $"moved it to {copy}";
            }
            SafeFiles.CopyFresh(path, copy);
            return $"kept a copy as {copy}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"could not keep a copy as {copy} ({ex.Message})";
        }
    }

    /// <summary>
    /// Names are fixed texts of the game, but a name that could leave the data folder would be a
    /// fault worth failing loudly on: exactly one "/" at the start, no other separator, no "..".
    /// </summary>
    private static void CheckName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length < 2 || name[0] != '/')
            throw new ArgumentException($"save file name \"{name}\" must start with \"/\"", nameof(name));
        if (name.IndexOfAny(['/', '\\', '\0'], 1) >= 0 || name.Contains("..", StringComparison.Ordinal))
            throw new ArgumentException($"save file name \"{name}\" must name a file directly in the data folder", nameof(name));
    }
}
