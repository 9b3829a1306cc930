namespace Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The developer log. Messages go out verbatim; tests read <see cref="Entries"/> to check them.
/// </summary>
public sealed class Log
{
    readonly List<LogEntry> entries = new();
    readonly object gate = new();

    /// <summary>Where messages go besides the in-memory list (the console in the window host).</summary>
    public Action<LogEntry>? Sink { get; set; }

    /// <summary>How many entries are kept in memory; older ones are dropped.</summary>
    public int Capacity { get; set; } = 10_000;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (gate)
        {
            if (entries.Count >= Capacity) entries.RemoveRange(0, entries.Count / 2);
            entries.Add(entry);
        }
        Sink?.Invoke(entry);
    }

    public IReadOnlyList<LogEntry> Entries { get { lock (gate) return entries.ToArray(); } }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Clear() { lock (gate) entries.Clear(); }
}
