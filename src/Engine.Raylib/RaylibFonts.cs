using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibHost;

/// <summary>
/// The game's text font: a TrueType font found on the system that covers what the game writes
/// (Latin-1, the en dash, quotes, bullets, the euro), or Raylib's built-in font when none is found.
/// Loaded once the window is open.
/// </summary>
public static class RaylibFonts
{
    /// <summary>Size the glyphs are rasterised at; mipmaps keep smaller text smooth.</summary>
    public const int BaseSize = 64;

    static Font main;
    static bool loaded;
    static bool ownsMain;

    /// <summary>The font the UI draws with; the built-in font until <see cref="Load"/> has run.</summary>
    public static Font Main => loaded ? main : GetFontDefault();

    /// <summary>The file the main font came from, or null for the built-in font.</summary>
    public static string? MainPath { get; private set; }

    /// <summary>Every character the game's texts use beyond ASCII.</summary>
    public const string ExtraCharacters = "–—‘’‚“”„•…€′″‹›←↑→↓★☆♥♪✓✗×÷−≤≥∞";

    static readonly string[] KnownFonts =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    public static int[] Codepoints()
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        for (int c = 160; c < 384; c++) set.Add(c); // Latin-1 and Latin Extended-A
        foreach (var rune in ExtraCharacters.EnumerateRunes()) set.Add(rune.Value);
        return set.ToArray();
    }

    /// <summary>Finds and loads the font; needs an open window. Safe to call again.</summary>
    public static void Load(Log log)
    {
        if (loaded) return;
        var codepoints = Codepoints();
        foreach (var path in Candidates())
        {
            var font = LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (!IsFontValid(font) || font.Texture.Id == GetFontDefault().Texture.Id) continue;
            GenTextureMipmaps(ref font.Texture);
            SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            main = font;
            ownsMain = true;
            MainPath = path;
            loaded = true;
            log.Info($"Text font: {path}");
            return;
        }
        main = GetFontDefault();
        loaded = true;
        log.Info("No TrueType font found on the system; text uses the built-in font.");
    }

    public static void Unload()
    {
        if (ownsMain) UnloadFont(main);
        ownsMain = false;
        loaded = false;
        MainPath = null;
    }

    /// <summary>Fontconfig's choice first (asked for a sans face with the en dash), then well-known files.</summary>
    static IEnumerable<string> Candidates()
    {
        var seen = new HashSet<string>();
        foreach (var path in FontconfigMatches().Concat(KnownFonts))
        {
            var ext = Path.GetExtension(path).ToLowerInvariant();
            if (ext is not (".ttf" or ".otf") || !File.Exists(path) || !seen.Add(path)) continue;
            yield return path;
        }
    }

    static IEnumerable<string> FontconfigMatches()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) yield break;
        string? found = null;
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("--format=%{file}");
            start.ArgumentList.Add("sans-serif:charset=2013");
            using var process = Process.Start(start);
            if (process is not null)
            {
                var output = process.StandardOutput.ReadToEndAsync();
                if (process.WaitForExit(3000) && output.Wait(1000)) found = output.Result.Trim();
                else process.Kill();
            }
        }
        catch (Exception)
        {
            // No fontconfig here; the known paths follow.
        }
        if (!string.IsNullOrEmpty(found)) yield return found;
    }
}
