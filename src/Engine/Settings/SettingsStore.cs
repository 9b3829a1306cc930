using System.Globalization;
using System.Text.Json;
using Engine.IO;

namespace Engine.Settings;

/// <summary>
/// The persistent key-value settings: string, int and float keys in one JSON file in the data folder.
/// A key holds one type at a time; reading it as another type, or reading an absent key, gives the default
/// ("" , 0, 0). Every change is written at once, atomically: a temporary file in the same folder is flushed to disk
/// and renamed over the old one, whose last good copy is kept as "&lt;name&gt;.bak". A damaged file is moved aside
/// as "&lt;name&gt;.damaged" with one logged error, and the store falls back to the backup or starts empty; anything
/// at the path but a regular file (a FIFO, a device, a folder) counts as damaged and is never opened.
/// Disk errors on writing are logged; the values stay in memory and the next change tries again.
/// </summary>
public sealed class SettingsStore
{
    public const string DefaultFileName = "settings.json";
    const int MaxFileBytes = 16 * 1024 * 1024;

    enum Kind : byte { String, Int, Float }
    readonly record struct Entry(Kind Kind, string S, int I, float F);

    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    readonly Log log;
    int batchDepth;
    bool dirty;

    public string FilePath { get; }
    string TempPath => FilePath + ".tmp";
    string BackupPath => FilePath + ".bak";
    string DamagedPath => FilePath + ".damaged";

    /// <summary>
    /// Opens (or starts) the store in <paramref name="folder"/>, creating the folder when it first writes.
    /// The file name must name a file directly in the folder, as save names must.
    /// </summary>
    public SettingsStore(string folder, Log log, string fileName = DefaultFileName)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(fileName);
        if (fileName.Length == 0 || fileName.IndexOfAny(['/', '\\', '\0']) >= 0 || fileName is "." || fileName.Contains("..", StringComparison.Ordinal))
            throw new ArgumentException($"settings file name \"{fileName}\" must name a file directly in the folder", nameof(fileName));
        this.log = log;
        FilePath = Path.Combine(folder, fileName);
        Load();
    }

    public IReadOnlyCollection<string> Keys => entries.Keys;

    public bool HasKey(string key) => entries.ContainsKey(key ?? throw new ArgumentNullException(nameof(key)));

    public string GetString(string key, string defaultValue = "")
        => entries.TryGetValue(key ?? throw new ArgumentNullException(nameof(key)), out var e) && e.Kind == Kind.String ? e.S : defaultValue;

    public int GetInt(string key, int defaultValue = 0)
        => entries.TryGetValue(key ?? throw new ArgumentNullException(nameof(key)), out var e) && e.Kind == Kind.Int ? e.I : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => entries.TryGetValue(key ?? throw new ArgumentNullException(nameof(key)), out var e) && e.Kind == Kind.Float ? e.F : defaultValue;

    public void SetString(string key, string value) => Put(key, new Entry(Kind.String, value ?? "", 0, 0));
    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, "", value, 0));
    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, "", 0, value));

    public void DeleteKey(string key)
    {
        if (entries.Remove(key ?? throw new ArgumentNullException(nameof(key)))) Changed();
    }

    public void DeleteAll()
    {
        if (entries.Count == 0) return;
        entries.Clear();
        Changed();
    }

    /// <summary>Writes the file now. False when the disk refused (already logged).</summary>
    public bool Save()
    {
        dirty = false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = SafeFiles.CreateFresh(TempPath))
            {
                Write(stream);
                stream.Flush(flushToDisk: true);
            }
            if (SafeFiles.KindOf(FilePath) == FileKind.Regular) SafeFiles.CopyFresh(FilePath, BackupPath);
            File.Move(TempPath, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            dirty = true;
            if (SafeFiles.KindOf(TempPath) == FileKind.Regular) SafeFiles.TryDelete(TempPath);
            log.Error($"Cannot write settings file {FilePath}: {e.Message}");
            return false;
        }
    }

    /// <summary>Groups many changes into one write when disposed (batches nest).</summary>
    public IDisposable Batch()
    {
        batchDepth++;
        return new BatchScope(this);
    }

    sealed class BatchScope(SettingsStore store) : IDisposable
    {
        bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            if (--store.batchDepth == 0 && store.dirty) store.Save();
        }
    }

    void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.TryGetValue(key, out var old) && old.Equals(entry) && !(entry.Kind == Kind.Float && float.IsNaN(entry.F))) return;
        entries[key] = entry;
        Changed();
    }

    void Changed()
    {
        dirty = true;
        if (batchDepth == 0) Save();
    }

    void Write(Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("version", 1);
        w.WriteStartObject("strings");
        foreach (var (k, e) in entries) if (e.Kind == Kind.String) w.WriteString(k, e.S);
        w.WriteEndObject();
        w.WriteStartObject("ints");
        foreach (var (k, e) in entries) if (e.Kind == Kind.Int) w.WriteNumber(k, e.I);
        w.WriteEndObject();
        w.WriteStartObject("floats");
        foreach (var (k, e) in entries)
        {
            if (e.Kind != Kind.Float) continue;
            if (float.IsFinite(e.F)) w.WriteNumber(k, e.F);
            else w.WriteString(k, e.F.ToString(CultureInfo.InvariantCulture));
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    void Load()
    {
        // A temporary file is a write that never reached its rename; the main file still holds the state before it.
        SafeFiles.TryDelete(TempPath);
        if (SafeFiles.KindOf(FilePath) == FileKind.Missing) return;
        if (TryRead(FilePath, out var loaded, out string error))
        {
            Replace(loaded);
            return;
        }
        string kept;
        try { kept = $"kept as {SafeFiles.MoveAside(FilePath, DamagedPath)}"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { kept = $"could not move it to {DamagedPath} ({e.Message})"; }
        log.Error($"Settings file {FilePath} is damaged ({error}); {kept}.");

        if (SafeFiles.KindOf(BackupPath) != FileKind.Missing && TryRead(BackupPath, out var backup, out _))
        {
            Replace(backup);
            log.Warning($"Settings restored from {BackupPath}.");
            Save();
        }
    }

    void Replace(Dictionary<string, Entry> loaded)
    {
        entries.Clear();
        foreach (var (k, v) in loaded) entries[k] = v;
    }

    static bool TryRead(string path, out Dictionary<string, Entry> result, out string error)
    {
        result = new Dictionary<string, Entry>(StringComparer.Ordinal);
        try
        {
            // A FIFO would stall the start and a device never ends: only a regular file is opened, and
            // read up to the cap by what arrives, whatever length the file system reports.
            if (SafeFiles.KindOf(path) != FileKind.Regular) { error = "not a regular file"; return false; }
            if (SafeFiles.ReadAtMost(path, MaxFileBytes) is not { } bytes) { error = "larger than 16 MB"; return false; }
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 4 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return false; }
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v) || v != 1) { error = "unknown version"; return false; }
            foreach (var (section, kind) in new[] { ("strings", Kind.String), ("ints", Kind.Int), ("floats", Kind.Float) })
            {
                if (!root.TryGetProperty(section, out var map)) continue;
                if (map.ValueKind != JsonValueKind.Object) { error = $"\"{section}\" is not an object"; return false; }
                foreach (var p in map.EnumerateObject())
                {
                    if (!TryEntry(kind, p.Value, out var entry)) { error = $"bad value for \"{p.Name}\""; return false; }
                    result[p.Name] = entry;
                }
            }
            error = "";
            return true;
        }
        catch (Exception e)
        {
            // Whatever a damaged file makes the parser throw (a bad number type, a lone surrogate,
            // bytes that are not UTF-8 in a name) is a damaged file, never a failed start.
            error = e.Message;
        }
        return false;
    }

    static bool TryEntry(Kind kind, JsonElement value, out Entry entry)
    {
        entry = default;
        switch (kind)
        {
            case Kind.String when value.ValueKind == JsonValueKind.String:
                entry = new Entry(kind, value.GetString()!, 0, 0);
                return true;
            case Kind.Int when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i):
                entry = new Entry(kind, "", i, 0);
                return true;
            case Kind.Float when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f):
                entry = new Entry(kind, "", 0, f);
                return true;
            case Kind.Float when value.ValueKind == JsonValueKind.String
                && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float g) && !float.IsFinite(g):
                entry = new Entry(kind, "", 0, g);
                return true;
        }
        return false;
    }
}
