namespace Engine.Audio;

/// <summary>
/// Whether this run has somewhere to send sound. Asking the sound library to open a device on a
/// machine that has none fills the console with its search, so the window host looks first, and a
/// run found silent says so once and lets built-in sounds skip making samples nobody will hear.
/// </summary>
public static class PlaybackDevice
{
    /// <summary>
    /// False once a window run has found no sound device. Headless runs keep it true, so tests get
    /// the real clips; a clip already made stays as it is.
    /// </summary>
    public static bool Audible { get; set; } = true;

    /// <summary>Whether opening a sound device is worth trying here, judged without opening one.</summary>
    public static bool Likely() =>
        !OperatingSystem.IsLinux() || LinuxHasOutput(Environment.GetEnvironmentVariable, "/");

    /// <summary>
    /// On Linux: a sound server's socket, an ALSA configuration of one's own (it may route anywhere),
    /// or a card with a playback device. <paramref name="root"/> stands for "/" (a test's folder).
    /// </summary>
    internal static bool LinuxHasOutput(Func<string, string?> environment, string root)
    {
        if (!string.IsNullOrEmpty(environment("PULSE_SERVER"))) return true;
        var runtime = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        var home = environment("HOME");
        if (File.Exists(Path.Combine(root, "etc", "asound.conf")) || (!string.IsNullOrEmpty(home) && File.Exists(Path.Combine(home, ".asoundrc"))))
            return true;
        // ALSA names playback devices pcmC<card>D<device>p; the ones ending in c only record.
        var devices = Path.Combine(root, "dev", "snd");
        return Directory.Exists(devices) && Directory.EnumerateFiles(devices, "pcmC*D*p").Any();
    }
}
