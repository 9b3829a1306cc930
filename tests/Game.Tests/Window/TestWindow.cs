using System.Runtime.InteropServices;
using Raylib_cs;
using Xunit.Abstractions;
using static Raylib_cs.Raylib;
using Image = Raylib_cs.Image;

namespace Game.Tests;

/// <summary>A real window on a virtual screen (software OpenGL) for the drawing tests, and their picture comparison.</summary>
static class TestWindow
{
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetNative(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    static extern int UnsetNative(string name);

    /// <summary>Runs <paramref name="body"/> with a window of the given size open on a virtual screen, software OpenGL.</summary>
    public static void Open(ITestOutputHelper output, int width, int height, string title, Action body)
    {
        using var screen = VirtualScreen.Start(output);
        var display = screen?.Display ?? Environment.GetEnvironmentVariable("DISPLAY");
        Assert.False(string.IsNullOrEmpty(display), "No display to open the window on.");
        // The window library reads the process's own environment, which .NET does not write through to.
        var before = (Display: Environment.GetEnvironmentVariable("DISPLAY"), Software: Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE"));
        SetNative("DISPLAY", display!, 1);
        SetNative("LIBGL_ALWAYS_SOFTWARE", "1", 1);
        try
        {
            SetTraceLogLevel(TraceLogLevel.Warning);
            InitWindow(width, height, title);
            Assert.True(IsWindowReady(), "The window did not open.");
            try { body(); }
            finally { CloseWindow(); }
        }
        finally
        {
            Restore("DISPLAY", before.Display);
            Restore("LIBGL_ALWAYS_SOFTWARE", before.Software);
        }
    }

    static void Restore(string name, string? value)
    {
        if (value is null) UnsetNative(name);
        else SetNative(name, value, 1);
    }

    /// <summary>How many pixels of the two pictures differ by more than <paramref name="tolerance"/> in a channel, and the largest difference.</summary>
    public static (int Differing, int Worst) Compare(Image a, Image b, int width, int height, int tolerance)
    {
        int differing = 0, worst = 0;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int d = Distance(GetImageColor(a, x, y), GetImageColor(b, x, y));
                worst = Math.Max(worst, d);
                if (d > tolerance) differing++;
            }
        return (differing, worst);
    }

    public static int Distance(Raylib_cs.Color a, Raylib_cs.Color b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
}
