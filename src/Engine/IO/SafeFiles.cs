using System.Runtime.InteropServices;

namespace Engine.IO;

/// <summary>What stands at a path, links followed.</summary>
public enum FileKind
{
    /// <summary>Nothing, or a link that leads nowhere.</summary>
    Missing,
    Regular,
    Directory,
    /// <summary>A FIFO, a device, a socket or a link loop: never opened, since reading one can block for good or never end.</summary>
    Special,
}

/// <summary>
/// The file handling every reader of the player's folders goes through (saves, settings, config).
/// Those folders end up holding strange things: a FIFO a script left, a link to a device, a folder
/// where a file was. Opened the ordinary way, a FIFO blocks the start for good and /dev/zero streams
/// until memory or the disk runs out, so:
/// <list type="bullet">
/// <item><see cref="KindOf"/> looks before anything opens; only a <see cref="FileKind.Regular"/> file is read.</item>
/// <item><see cref="ReadAtMost"/> counts the bytes that arrive instead of trusting the reported length (a device reports 0).</item>
/// <item><see cref="CreateFresh"/> and <see cref="CopyFresh"/> remove whatever stood at the target first and create it
/// anew, so a link or a FIFO left there is replaced, never written through; a real folder there is renamed out of
/// the way rather than emptied; a copy that fails half way is removed.</item>
/// <item><see cref="MoveAside"/> renames the entry itself (a folder, a link to one), never reading what it leads to.</item>
/// </list>
/// </summary>
public static class SafeFiles
{
    public static FileKind KindOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsLinux() && LinuxKind(path) is { } kind)
            return kind;
        // Elsewhere a path the framework calls a file is one we can read.
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>The whole file, or null when it holds more than <paramref name="cap"/> bytes.</summary>
    public static byte[]? ReadAtMost(string path, int cap)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        var bytes = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = stream.Read(chunk)) > 0)
        {
            if (bytes.Length + read > cap) return null;
            bytes.Write(chunk, 0, read);
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// A new, empty file for writing, in place of whatever stood at the path. A real folder there (a
    /// temporary name nothing else should hold) is renamed to "&lt;path&gt;.damaged", so it never blocks
    /// every later write; what it holds is left alone.
    /// </summary>
    public static FileStream CreateFresh(string path, int bufferSize = 4096)
    {
        if (Directory.Exists(path) && !IsLink(path)) MoveAside(path, path + ".damaged");
        Clear(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize);
    }

    /// <summary>Copies a file to a fresh target; a copy cut short (a full disk) is removed rather than left half written.</summary>
    public static void CopyFresh(string source, string destination)
    {
        Clear(destination);
        try
        {
            File.Copy(source, destination, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (KindOf(destination) == FileKind.Regular) TryDelete(destination);
            throw;
        }
    }

    /// <summary>
    /// Renames the entry at the path, whatever it is (a link is renamed, not what it leads to). An
    /// older file or link at the destination is replaced; when a real folder stands there, the entry
    /// takes the first free name "&lt;destination&gt;.&lt;n&gt;" instead. Returns the name it took.
    /// </summary>
    public static string MoveAside(string path, string destination)
    {
        string target = destination;
        for (int n = 2; Directory.Exists(target) && !IsLink(target); n++) target = $"{destination}.{n}";
        // A link at the target is replaced itself, never what it leads to.
        if (new FileInfo(target).LinkTarget != null) File.Delete(target);
        if (Directory.Exists(path))
        {
            // A folder, or a link to one: the framework's file move refuses both; the folder move
            // renames the entry itself but wants a free destination.
            if (File.Exists(target)) File.Delete(target);
            Directory.Move(path, target);
        }
        else File.Move(path, target, overwrite: true);
        return target;
    }


    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Whoever writes here next replaces it anyway.
        }
    }

    static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    /// <summary>Removes whatever file, link or FIFO stands at the path; a real folder stays, so the create after it fails.</summary>
    static void Clear(string path)
    {
        if (!Directory.Exists(path) || IsLink(path)) File.Delete(path);
    }

    // statx has one layout on every Linux architecture, unlike stat; we need only its type bits.
    const int AtCurrentFolder = -100;
    const uint WantType = 0x1;
    const int ModeOffset = 28;
    const int NoSuchEntry = 2, NotAFolder = 20, LinkLoop = 40;

    [DllImport("libc.so.6", EntryPoint = "statx", SetLastError = true)]
    static extern int Statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] result);

    /// <summary>Null when the system cannot tell (no statx, no permission): the caller falls back on the framework's view.</summary>
    static FileKind? LinuxKind(string path)
    {
        var result = new byte[256];
        try
        {
            if (Statx(AtCurrentFolder, path, 0, WantType, result) != 0)
                return Marshal.GetLastPInvokeError() switch
                {
                    NoSuchEntry or NotAFolder => FileKind.Missing,
                    LinkLoop => FileKind.Special,
                    _ => null,
                };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        int type = BitConverter.ToUInt16(result, ModeOffset) & 0xF000;
        return type switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            _ => FileKind.Special,
        };
    }
}
