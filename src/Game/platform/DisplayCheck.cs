namespace Terrarium;

/// <summary>
/// Whether a window can open here. On Linux the window library needs an X display and crashes
/// deep inside itself without one, so the game looks first and says plainly what is missing.
/// </summary>
public static class DisplayCheck
{
    /// <summary>The one line telling the player what is missing; null when a window can open.</summary>
    public static string? Missing(Func<string, string?> environment, bool isLinux)
    {
        if (!isLinux || !string.IsNullOrWhiteSpace(environment("DISPLAY"))) return null;
        return "Terrarium needs a screen: DISPLAY is not set. Start it from a desktop session, or under a virtual screen with xvfb-run.";
    }

    /// <summary>The check for this machine.</summary>
    public static string? Missing() => Missing(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux());
}
