using Engine.Audio;
using static Raylib_cs.Raylib;

namespace Engine.RaylibHost;

/// <summary>
/// The sound device. A machine without one runs the game silent; nothing else changes. Playback
/// (the engine's audio backend on Raylib's streams) plugs in through <see cref="RaylibHost.Started"/>
/// and <see cref="RaylibHost.AfterFrame"/> once it exists.
/// </summary>
public static class RaylibAudio
{
    public static bool Ready { get; private set; }

    public static void Open(Log log)
    {
        if (Ready) return;
        // Opening a device where there is none prints the sound library's whole search; look first.
        if (!PlaybackDevice.Likely())
        {
            PlaybackDevice.Audible = false;
            log.Info("No sound device; the game runs silent.");
            return;
        }
        try
        {
            InitAudioDevice();
            Ready = IsAudioDeviceReady();
        }
        catch (Exception e)
        {
            Ready = false;
            PlaybackDevice.Audible = false;
            log.Info($"No sound device ({e.GetType().Name}); the game runs silent.");
            return;
        }
        PlaybackDevice.Audible = Ready;
        if (!Ready) log.Info("No sound device; the game runs silent.");
    }

    public static void Close()
    {
        if (Ready) CloseAudioDevice();
        Ready = false;
        // Outside a window run sounds are made as if heard; the next window looks again.
        PlaybackDevice.Audible = true;
    }
}
