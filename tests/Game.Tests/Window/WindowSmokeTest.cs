using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// Starts the real game in a window on a virtual screen (its own Xvfb when the binary is there,
/// else the desktop's DISPLAY), lets it run 120 frames with software OpenGL, and checks the
/// screenshot it saves shows a drawn, lit scene rather than an empty or one-colour frame.
/// </summary>
public sealed class WindowSmokeTest(ITestOutputHelper output)
{
    const int Frames = 120;
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [DisplayFact]
    public void The_game_opens_its_window_and_draws_the_first_scene()
    {
        // The last screenshot stays behind for a person to look at; each run replaces it.
        var folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "terrarium-smoke"));
        var screenshot = Path.Combine(folder.FullName, "first-scene.png");
        File.Delete(screenshot);
        using var screen = VirtualScreen.Start(output);
        var display = screen?.Display ?? Environment.GetEnvironmentVariable("DISPLAY");
        Assert.False(string.IsNullOrEmpty(display), "No display to open the window on.");

        var game = Path.Combine(AppContext.BaseDirectory, "Terrarium.dll");
        Assert.True(File.Exists(game), $"The built game is missing: {game}");
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder.FullName,
        };
        start.ArgumentList.Add(game);
        start.Environment["DISPLAY"] = display;
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        start.Environment["TERRARIUM_SCREENSHOT"] = screenshot;
        start.Environment["TERRARIUM_EXIT_AFTER_FRAMES"] = Frames.ToString();
        // Whatever the game stores stays in the test's folder.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(folder.FullName, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder.FullName, "config");

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        bool exited = process.WaitForExit(Timeout);
        if (!exited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        var log = stdout.Result + stderr.Result;
        output.WriteLine(string.Join('\n', log.Split('\n').Where(l => !l.StartsWith("ALSA lib"))));

        Assert.True(exited, $"The game did not end within {Timeout.TotalSeconds} s.");
        Assert.Equal(0, process.ExitCode);
        Assert.Contains("Screenshot saved", log);
        Assert.True(File.Exists(screenshot), "No screenshot was written.");
        output.WriteLine($"Screenshot: {screenshot}");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(screenshot);
        try
        {
            Assert.True(image.Width >= 640 && image.Height >= 360, $"Screenshot is {image.Width}x{image.Height}.");
            var (distinct, contrast) = Variety(image);
            output.WriteLine($"{distinct} distinct colours sampled, contrast {contrast:0.00}");
            Assert.True(distinct >= 24, $"Only {distinct} distinct colours: the frame looks blank.");
            Assert.True(contrast >= 0.3, $"Brightness varies by only {contrast:0.00}: the frame looks flat.");
            // The terrarium fills the middle: many colours there, where a sky alone is a smooth gradient.
            var (middle, _) = Variety(image, 0.35f, 0.35f, 0.65f, 0.7f);
            output.WriteLine($"{middle} distinct colours in the middle");
            Assert.True(middle >= 16, $"Only {middle} distinct colours in the middle: no scene drawn there.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Colours (to 5 bits a channel) and brightness range over a grid of samples in a region.</summary>
    static (int Distinct, float Contrast) Variety(Image image, float x0 = 0, float y0 = 0, float x1 = 1, float y1 = 1)
    {
        var colours = new HashSet<int>();
        float min = 1, max = 0;
        for (int gy = 0; gy < 36; gy++)
            for (int gx = 0; gx < 64; gx++)
            {
                int x = (int)((x0 + (x1 - x0) * gx / 64f) * image.Width);
                int y = (int)((y0 + (y1 - y0) * gy / 36f) * image.Height);
                var c = Raylib.GetImageColor(image, x, y);
                colours.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
                float luma = (0.299f * c.R + 0.587f * c.G + 0.114f * c.B) / 255f;
                min = Math.Min(min, luma);
                max = Math.Max(max, luma);
            }
        return (colours.Count, max - min);
    }

    static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}

/// <summary>Runs only where a window can open: an Xvfb binary to start, or a DISPLAY to use.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (VirtualScreen.Binary() is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display: neither Xvfb nor DISPLAY is available (./test.sh installs Xvfb).";
    }
}

/// <summary>An Xvfb server of our own on a free display number, stopped on dispose.</summary>
public sealed class VirtualScreen : IDisposable
{
    readonly Process process;

    public string Display { get; }

    VirtualScreen(Process process, string display)
    {
        this.process = process;
        Display = display;
    }

    public static string? Binary()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, "Xvfb");
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>Null when there is no Xvfb; then the caller falls back to DISPLAY.</summary>
    public static VirtualScreen? Start(ITestOutputHelper output)
    {
        var binary = Binary();
        if (binary is null) return null;
        for (int n = 90; n < 200; n++)
        {
            if (InUse(n)) continue;
            var start = new ProcessStartInfo(binary)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var arg in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) start.ArgumentList.Add(arg);
            var process = Process.Start(start)!;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !process.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!process.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                output.WriteLine($"Started Xvfb on :{n}");
                return new VirtualScreen(process, $":{n}");
            }
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }
        return null;
    }

    /// <summary>
    /// A display is taken while the server named in its lock file lives. A server that was killed
    /// outright leaves its lock and socket behind; a new server clears those itself.
    /// </summary>
    static bool InUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{n}");
        try
        {
            if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || pid <= 0) return true;
            // Signal 0 only asks whether the process exists.
            return kill(pid, 0) == 0 || Marshal.GetLastPInvokeError() != 3 /* ESRCH */;
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                // A polite stop lets the server remove its lock file and socket.
                kill(process.Id, 15 /* SIGTERM */);
                if (!process.WaitForExit(3000)) process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        process.Dispose();
    }
}
