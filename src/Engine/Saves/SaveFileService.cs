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
/// <item>Saves made inside a <see cref="Group"/> reach the disk together when it ends: either every
/// file of the group holds its new record or, to whoever loads next, none does. When more than one
/// file changes, their new bytes first go into one journal, <see cref="JournalName"/>, which is
/// renamed into place before any file is touched and removed once all are written. A start that
/// finds the journal writes its files again (<see cref="Recover"/>); a journal cut short never got
/// its name, so the files it would have changed still hold the state before it. While a journal
/// cannot be written through (a full disk), loads read its files from it.</item>
/// <item>A load tells a missing file from a damaged one. A damaged file is moved aside as
/// "&lt;name&gt;.damaged" for a later look (so the next visit neither reports it again nor copies
/// it), one error naming it is logged, and the values are left as they were. The next save writes
/// a sound file in its place.</item>
/// <item>Anything at a save's path but a regular file (a FIFO, a device, a socket, a folder, or a link
/// to one) counts as damaged and is moved to "&lt;name&gt;.damaged" unopened: nothing here ever blocks
/// on a FIFO or streams a device.</item>
/// <item>With <see cref="WritesBehind"/> on (the game's own run), a save takes the record's bytes on the
/// caller's thread and leaves the disk work (the journal, each temporary file flushed to disk and
/// renamed) to a writer thread of its own, which takes the saves in the order they were made: what
/// reaches the disk is always a state some save left. Saves made while the writer is busy are
/// written together once it is free, each file with its newest bytes, in one journal when more than
/// one changes; a state a later save replaced before its turn is never written. Loads wait for the
/// writer first, and the process does not end while it writes.</item>
/// </list>
/// Otherwise everything runs synchronously on the caller's thread.
/// </summary>
public sealed class SaveFileService
{
    /// <summary>The journal of a group whose files are not all written yet; a file of this service's own.</summary>
    public const string JournalName = "/saves.journal";

    // "TSJ1", then per file its name and bytes, then a SHA-256 of all before it.
    private static ReadOnlySpan<byte> JournalMagic => "TSJ1"u8;
    private const int MaxJournalBytes = 64 * 1024 * 1024;

    private readonly NrbfRecordWriter writer;
    private readonly Action<string> logError;

    // Saves of the open group, by name, in the order first made.
    private List<(string Name, byte[] Bytes)>? staged;
    private int groupDepth;

    // Files a journal holds that are not all on disk yet (a write failed, or the start found the
    // journal and could not finish it): loads read them from here, and the next group carries them.
    private readonly Dictionary<string, byte[]> pending = new(StringComparer.Ordinal);

    // What this service last wrote to each file, with the file's length and time just after, so a
    // group leaves a file alone that already holds its bytes.
    private readonly Dictionary<string, (byte[] Bytes, long Length, DateTime Time)> written = new(StringComparer.Ordinal);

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

    // The writer thread's work: the saves it has not begun, each file with its newest bytes, and
    // whether it runs. Guarded by the gate; the journal and file state below belong to the writer
    // while it runs, so everything else that reads them waits for it first (Flush).
    private readonly object gate = new();
    private List<(string Name, byte[] Bytes)>? queued;
    private bool writing, committing;
    private bool writesBehind;

    // How long the writer waits for the next save before it ends. Saves that come a frame apart
    // (each item's capture while a full terrarium comes back) keep the one thread busy instead of
    // starting a thread for each, which on a loaded machine held the frame for milliseconds.
    private const int WriterLingerMilliseconds = 250;

    /// <summary>
    /// Saves reach the disk on a writer thread, in order, while the caller goes on (see the class
    /// summary); a save then reports true once its bytes are taken, and a failure is logged when the
    /// writer meets it. Turning it off waits for the writer.
    /// </summary>
    public bool WritesBehind
    {
        get => writesBehind;
        set
        {
            if (!value) Flush();
            writesBehind = value;
        }
    }

    /// <summary>Waits until every save made so far is on disk (or has failed and been logged); at once when nothing is being written.</summary>
    public void Flush()
    {
        lock (gate)
            while (queued is not null || committing) Monitor.Wait(gate);
    }

    /// <summary>Runs after a temporary file is written and closed, before the rename; lets tests cut a save short there.</summary>
    internal Action<string>? AfterTemporaryWrite { get; set; }

    /// <summary>The file's path: the folder with the name appended as it is.</summary>
    public string PathOf(string name)
    {
        CheckName(name);
        return (DataFolder == "/" ? "" : DataFolder) + name;
    }

    public bool Exists(string name)
    {
        Flush();
        return pending.ContainsKey(name) || File.Exists(PathOf(name));
    }

    /// <summary>True while a group is open: saves wait for its end.</summary>
    public bool InGroup => groupDepth > 0;

    /// <summary>Whether the last group to end reached the disk whole (writing behind: whether it was taken for the writer, which is always).</summary>
    public bool LastGroupSaved { get; private set; } = true;

    /// <summary>
    /// Opens a group: the saves made until it is disposed are written together at its end, as one
    /// change (groups nest; the outermost one writes). Each save inside takes the record's values
    /// at the moment it is made and reports true; the group's outcome is <see cref="LastGroupSaved"/>.
    /// </summary>
    public IDisposable Group()
    {
        groupDepth++;
        staged ??= [];
        return new GroupScope(this);
    }

    private sealed class GroupScope(SaveFileService saves) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            if (--saves.groupDepth > 0) return;
            var files = saves.staged!;
            saves.staged = null;
            saves.LastGroupSaved = saves.Commit(files);
        }
    }

    /// <summary>Writes the record whole, replacing the file. False, with the error logged, when it could not.</summary>
    public bool Save(string name, RecordValues values)
    {
        ArgumentNullException.ThrowIfNull(values);
        PathOf(name);
        var bytes = new MemoryStream();
        writer.Write(bytes, values);
        if (staged is not null)
        {
            int at = staged.FindIndex(f => f.Name == name);
            if (at >= 0) staged[at] = (name, bytes.ToArray());
            else staged.Add((name, bytes.ToArray()));
            return true;
        }
        return Commit([(name, bytes.ToArray())]);
    }

    /// <summary>
    /// Writes the files whose bytes differ from what they hold, through the journal when more than
    /// one does. Files of an unfinished journal go along, so the journal that replaces it holds them too.
    /// </summary>
    private bool Commit(List<(string Name, byte[] Bytes)> files)
    {
        if (!writesBehind) return CommitNow(files);
        lock (gate)
        {
            queued ??= [];
            foreach (var file in files)
            {
                int at = queued.FindIndex(f => f.Name == file.Name);
                if (at >= 0) queued[at] = file;
                else queued.Add(file);
            }
            if (!writing)
            {
                writing = true;
                // Not a background thread: the process waits for the saves it made before it ends.
                new Thread(WriteQueued) { Name = "Save writer", IsBackground = false }.Start();
            }
            else Monitor.PulseAll(gate);
        }
        return true;
    }

    /// <summary>The writer thread: commits what is queued, oldest first, until nothing has come for a moment.</summary>
    private void WriteQueued()
    {
        try
        {
            while (true)
            {
                List<(string Name, byte[] Bytes)> files;
                lock (gate)
                {
                    if (queued is null) Monitor.Wait(gate, WriterLingerMilliseconds);
                    if (queued is null)
                    {
                        // Ended under the gate: a save made from here on starts a new writer.
                        writing = false;
                        Monitor.PulseAll(gate);
                        return;
                    }
                    files = queued;
                    queued = null;
                    committing = true;
                }
                try
                {
                    CommitNow(files);
                }
                catch (Exception ex)
                {
                    logError($"Could not save {string.Join(", ", files.Select(f => PathOf(f.Name)))}: {ex.Message}");
                }
                finally
                {
                    lock (gate)
                    {
                        committing = false;
                        Monitor.PulseAll(gate);
                    }
                }
            }
        }
        catch
        {
            lock (gate)
            {
                writing = committing = false;
                Monitor.PulseAll(gate);
            }
            throw;
        }
    }

    private bool CommitNow(List<(string Name, byte[] Bytes)> files)
    {
        var all = new List<(string Name, byte[] Bytes)>();
        foreach (var (name, bytes) in pending)
            if (!files.Exists(f => f.Name == name)) all.Add((name, bytes));
        all.AddRange(files);
        var changed = all.Where(f => pending.ContainsKey(f.Name) || !Holds(f.Name, f.Bytes)).ToList();
        if (changed.Count == 0) return true;

        string journal = PathOf(JournalName);
        bool journaled = changed.Count > 1;
        try
        {
            Directory.CreateDirectory(DataFolder);
            if (journaled) WriteAtomically(journal, JournalBytes(changed));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logError($"Could not save {string.Join(", ", changed.Select(f => PathOf(f.Name)))}: {ex.Message}");
            return false;
        }
        if (journaled)
            foreach (var (name, bytes) in changed) pending[name] = bytes;

        bool ok = true;
        foreach (var (name, bytes) in changed) ok &= WriteFile(name, bytes);
        if (ok && journaled)
        {
            SafeFiles.TryDelete(journal);
            pending.Clear();
        }
        return ok;
    }

    /// <summary>Whether the file still holds exactly the bytes this service last wrote there.</summary>
    private bool Holds(string name, byte[] bytes)
    {
        if (!written.TryGetValue(name, out var last) || !last.Bytes.AsSpan().SequenceEqual(bytes)) return false;
        var info = new FileInfo(PathOf(name));
        return info.Exists && info.LinkTarget is null && info.Length == last.Length && info.LastWriteTimeUtc == last.Time;
    }

    private bool WriteFile(string name, byte[] bytes)
    {
        string path = PathOf(name);
        try
        {
            WriteAtomically(path, bytes);
            var info = new FileInfo(path);
            written[name] = (bytes, info.Length, info.LastWriteTimeUtc);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            written.Remove(name);
            logError($"Could not save {path}: {ex.Message}");
            return false;
        }
    }

    /// <summary>The bytes into "&lt;path&gt;.tmp", flushed, then renamed over the path; no temporary file is left on failure.</summary>
    private void WriteAtomically(string path, byte[] bytes)
    {
        string temporary = path + ".tmp";
        try
        {
            using (var stream = SafeFiles.CreateFresh(temporary, bufferSize: 0))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            AfterTemporaryWrite?.Invoke(temporary);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (SafeFiles.KindOf(temporary) == FileKind.Regular) SafeFiles.TryDelete(temporary);
            throw;
        }
    }

    private static byte[] JournalBytes(List<(string Name, byte[] Bytes)> files)
    {
        var body = new MemoryStream();
        using (var w = new BinaryWriter(body, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(JournalMagic);
            w.Write(files.Count);
            foreach (var (name, bytes) in files)
            {
                w.Write(name);
                w.Write(bytes.Length);
                w.Write(bytes);
            }
        }
        body.Write(System.Security.Cryptography.SHA256.HashData(body.GetBuffer().AsSpan(0, (int)body.Length)));
        return body.ToArray();
    }

    /// <summary>The journal's files, or null when it is not one whole journal of ours.</summary>
    private List<(string Name, byte[] Bytes)>? ReadJournal(byte[] data)
    {
        const int Hash = 32;
        if (data.Length < JournalMagic.Length + 4 + Hash || !data.AsSpan(0, JournalMagic.Length).SequenceEqual(JournalMagic)) return null;
        var body = data.AsSpan(0, data.Length - Hash);
        if (!System.Security.Cryptography.SHA256.HashData(body).AsSpan().SequenceEqual(data.AsSpan(data.Length - Hash))) return null;
        try
        {
            using var r = new BinaryReader(new MemoryStream(data, JournalMagic.Length, body.Length - JournalMagic.Length), System.Text.Encoding.UTF8);
            int count = r.ReadInt32();
            if (count < 1 || count > 1024) return null;
            var files = new List<(string, byte[])>(count);
            for (int k = 0; k < count; k++)
            {
                string name = r.ReadString();
                PathOf(name);
                int length = r.ReadInt32();
                if (length < 0 || length > body.Length) return null;
                files.Add((name, r.ReadBytes(length)));
            }
            return r.BaseStream.Position == r.BaseStream.Length ? files : null;
        }
        catch (Exception ex) when (ex is EndOfStreamException or IOException or ArgumentException or FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// What a start does before the first load: a journal left by a group that never finished is
    /// written through (or, if that fails again, its files are read from it until it can be), a
    /// journal that is not whole is moved aside with one error, and temporary files left beside the
    /// named saves and the journal by a write that never reached its rename are removed.
    /// </summary>
    public void Recover(IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        Flush();
        foreach (string name in names.Append(JournalName))
        {
            string temporary = PathOf(name) + ".tmp";
            if (SafeFiles.KindOf(temporary) == FileKind.Regular) SafeFiles.TryDelete(temporary);
        }

        string journal = PathOf(JournalName);
        var kind = SafeFiles.KindOf(journal);
        if (kind == FileKind.Missing) return;
        List<(string Name, byte[] Bytes)>? files = null;
        try
        {
            if (kind == FileKind.Regular && SafeFiles.ReadAtMost(journal, MaxJournalBytes) is { } data) files = ReadJournal(data);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logError($"Could not read save journal {journal} ({ex.Message}); going on without it");
            return;
        }
        if (files is null)
        {
            logError($"Save journal {journal} is damaged; {Keep(journal)}, going on without it");
            return;
        }
        foreach (var (name, bytes) in files) pending[name] = bytes;
        bool ok = true;
        foreach (var (name, bytes) in files) ok &= WriteFile(name, bytes);
        if (ok)
        {
            SafeFiles.TryDelete(journal);
            pending.Clear();
        }
    }

    /// <summary>Reads the record into the values, which change only when the result is <see cref="LoadResult.Loaded"/>.</summary>
    public LoadResult Load(string name, RecordValues values)
    {
        ArgumentNullException.ThrowIfNull(values);
        string path = PathOf(name);
        Flush();
        if (pending.TryGetValue(name, out var journaled))
        {
            try
            {
                NrbfRecordReader.Read(new MemoryStream(journaled, writable: false), values);
                return LoadResult.Loaded;
            }
            catch (SaveFileFormatException ex)
            {
                logError($"Save file {path} in the journal does not hold its record ({ex.Message}); going on without it");
                return LoadResult.Damaged;
            }
        }
        FileKind kind = SafeFiles.KindOf(path);
        if (kind == FileKind.Missing)
            return LoadResult.Missing;
        if (kind != FileKind.Regular)
        {
            // Opening a FIFO would stall the start for good and a device would never end, so we only
            // rename it: the next save then writes a real file in its place.
            logError($"Save file {path} is not a regular file but a {kind.ToString().ToLowerInvariant()}; {Keep(path)}, going on without it");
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
            logError($"Save file {path} is damaged ({ex.Message}); {Keep(path)}, going on without it");
            return LoadResult.Damaged;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logError($"Could not read save file {path} ({ex.Message}); going on without it");
            return LoadResult.Damaged;
        }
    }

    /// <summary>
    /// Moves the rejected file aside for a later look, so it is reported once and never copied (a
    /// rename takes no room on a full disk); says what became of it, for the log line.
    /// </summary>
    private static string Keep(string path)
    {
        string aside = path + ".damaged";
        try
        {
            return $"moved it to {SafeFiles.MoveAside(path, aside)}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"could not move it to {aside} ({ex.Message})";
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
