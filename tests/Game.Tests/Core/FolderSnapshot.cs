using System.Collections;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Game.Tests.Core;

/// <summary>
/// Everything the game has written to a data folder, read back: each save file member by member
/// through the framework's own reader, the settings store key by key, any other file by its bytes.
/// Two snapshots give what moved between them, as "file:member" keys.
/// </summary>
public sealed class FolderSnapshot
{
    public IReadOnlyDictionary<string, object?> Values { get; }

    FolderSnapshot(Dictionary<string, object?> values) => Values = values;

    public static FolderSnapshot Take(string folder)
    {
        var values = new Dictionary<string, object?>();
        if (!Directory.Exists(folder)) return new(values);
        foreach (string path in Directory.GetFiles(folder).Order(StringComparer.Ordinal))
        {
            string file = Path.GetFileName(path);
            if (file.EndsWith(".tmp", StringComparison.Ordinal)) continue;
            if (file.EndsWith(".dat", StringComparison.Ordinal))
            {
                var read = FrameworkReader.Read(path);
                values[file] = string.Join(",", read.Classes);
                foreach (var (name, _, value) in read.Members) values[$"{file}:{name}"] = value;
            }
            else if (file == "settings.json")
            {
                using var json = JsonDocument.Parse(File.ReadAllText(path));
                values[file] = "";
                Flatten(json.RootElement, file + ":", values);
            }
            else values[file] = Convert.ToHexString(File.ReadAllBytes(path));
        }
        return new(values);
    }

    static void Flatten(JsonElement element, string prefix, Dictionary<string, object?> into)
    {
        if (element.ValueKind == JsonValueKind.Object)
            foreach (var property in element.EnumerateObject())
                Flatten(property.Value, prefix + property.Name + ".", into);
        else into[prefix.TrimEnd('.')] = element.GetRawText();
    }

    public object? this[string key] => Values.GetValueOrDefault(key);

    /// <summary>The keys whose value differs, or that one side lacks.</summary>
    public IReadOnlyList<string> MovedSince(FolderSnapshot before) =>
        Values.Keys.Union(before.Values.Keys)
            .Where(k => !Same(Values.GetValueOrDefault(k, Missing), before.Values.GetValueOrDefault(k, Missing)))
            .Order(StringComparer.Ordinal).ToList();

    static readonly object Missing = new();

    static bool Same(object? a, object? b) =>
        a is IStructuralEquatable sa ? sa.Equals(b, StructuralComparisons.StructuralEqualityComparer) : Equals(a, b);

    /// <summary>
    /// Asserts that every key that moved since <paramref name="before"/> matches one of the
    /// patterns (anchored regular expressions over "file:member"), and that each of
    /// <paramref name="required"/> moved. Returns what moved.
    /// </summary>
    public IReadOnlyList<string> OnlyMoved(FolderSnapshot before, string step, string[] allowed, params string[] required)
    {
        var moved = MovedSince(before);
        var patterns = allowed.Concat(required).Select(p => new Regex("^(" + p + ")$")).ToArray();
        // A file that came or went stands for all its members.
        var whole = moved.Where(k => !k.Contains(':') && (before[k] is null || this[k] is null)).ToHashSet();
        var stray = moved.Where(k => !(k.Contains(':') && whole.Contains(k[..k.IndexOf(':')])))
            .Where(k => !patterns.Any(p => p.IsMatch(k))).ToList();
        Assert.True(stray.Count == 0, $"{step}: moved unexpectedly ({stray.Count}): " + string.Join(", ", stray.Take(40).Select(k => $"{k} {Show(before[k])} -> {Show(this[k])}")));
        var still = required.Where(r => !moved.Any(k => Regex.IsMatch(k, "^(" + r + ")$"))).ToList();
        Assert.True(still.Count == 0, $"{step}: did not move: " + string.Join(", ", still));
        return moved;
    }

    static string Show(object? value) => value switch
    {
        null => "(none)",
        string s when s.Length > 40 => s[..40] + "…",
        _ => value.ToString() ?? "",
    };
}
