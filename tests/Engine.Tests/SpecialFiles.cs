using System.Diagnostics;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace Engine.Tests;

/// <summary>
/// Real special files where a player's file should be: what a script, a careless link or a
/// crashed tool leaves in a data folder. Each maker puts its entry at the path it is given.
/// </summary>
public static class SpecialFiles
{
    public static TheoryData<string> Kinds => new() { "fifo", "link to /dev/zero", "folder", "link to a fifo", "link loop", "link to a folder" };

    public static void Make(string kind, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "fifo":
                Assert.Equal(0, mkfifo(path, 0b110_110_110));
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "link to a fifo":
                Make("fifo", path + ".target");
                File.CreateSymbolicLink(path, path + ".target");
                break;
            case "link to a folder":
                Directory.CreateDirectory(path + ".target");
                File.CreateSymbolicLink(path, path + ".target");
                break;
            case "link loop":
                File.CreateSymbolicLink(path, path);
                break;
            default:
                throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Runs the call on a thread of its own and fails unless it returns within the time (a second
    /// unless told): a FIFO opened the ordinary way never returns, and a device copied never ends.
    /// </summary>
    public static T ReturnsQuickly<T>(Func<T> call, double seconds = 1)
    {
        T result = default!;
        ExceptionDispatchInfo? error = null;
        var thread = new Thread(() =>
        {
            try { result = call(); }
            catch (Exception e) { error = ExceptionDispatchInfo.Capture(e); }
        }) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(seconds)), $"the call did not return within {seconds} s");
        error?.Throw();
        return result;
    }

    [DllImport("libc.so.6", SetLastError = true)]
    static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}

/// <summary>A tiny tmpfs mounted on a folder, for a disk that fills up; only where the test may mount one.</summary>
public sealed class TinyDisk : IDisposable
{
    public string Path { get; }

    TinyDisk(string path) => Path = path;

    /// <summary>The disk mounted on the folder (made when missing), or null with the reason it could not be mounted.</summary>
    public static TinyDisk? TryMount(string path, int kilobytes, out string reason)
    {
        Directory.CreateDirectory(path);
        if (!OperatingSystem.IsLinux())
            reason = "mounting a tmpfs needs Linux";
        else if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path) is { } failure)
            reason = $"cannot mount a tmpfs here ({failure})";
        else
        {
            reason = "";
            return new TinyDisk(path);
        }
        return null;
    }

    /// <summary>Writes a filler file until the disk refuses another byte.</summary>
    public void Fill()
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[512];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Unmounts; the folder itself stays for its owner to remove.</summary>
    public void Dispose()
    {
        if (Run("umount", Path) != null) Run("umount", "-l", Path);
    }

    static string? Run(string command, params string[] arguments)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(command, arguments) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            string error = process.StandardError.ReadToEnd();
            if (!process.WaitForExit(10_000)) { process.Kill(); return "timed out"; }
            return process.ExitCode == 0 ? null : error.Trim();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return e.Message;
        }
    }
}
