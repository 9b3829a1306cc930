using Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.RaylibHost;

/// <summary>
/// Plays the engine's voices on Raylib sounds. Each clip is uploaded once; every voice is an alias
/// of it, so one-shots of the same clip overlap. Raylib sounds do not loop, so looping voices are
/// restarted from the pump when they run out.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    sealed class Voice
    {
        public Sound Sound;
        public bool Loop;
    }

    readonly Dictionary<AudioClip, Sound> clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> voices = new();
    int nextId = 1;

    public int StartVoice(AudioClip clip, VoiceSettings settings)
    {
        var alias = LoadSoundAlias(Upload(clip));
        var voice = new Voice { Sound = alias, Loop = settings.Loop };
        Apply(alias, settings);
        PlaySound(alias);
        int id = nextId++;
        voices[id] = voice;
        return id;
    }

    Sound Upload(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var sound)) return sound;
        // A 16-bit clip goes up as it is; only float ones need a converted copy.
        var pcm = clip.Format == SampleFormat.Pcm16 && !clip.IsSilence ? clip.Pcm16Data : clip.ToPcm16();
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Frames,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // LoadSoundFromWave copies the samples into the device's buffer.
            sound = LoadSoundFromWave(wave);
        }
        clips[clip] = sound;
        return sound;
    }

    static void Apply(Sound sound, VoiceSettings settings)
    {
        SetSoundVolume(sound, settings.Volume);
        SetSoundPitch(sound, settings.Pitch);
    }

    public void UpdateVoice(int voice, VoiceSettings settings)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Loop = settings.Loop;
        Apply(v.Sound, settings);
    }

    public void StopVoice(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        StopSound(v.Sound);
        UnloadSoundAlias(v.Sound);
    }

    public void Pump()
    {
        foreach (var v in voices.Values)
            if (v.Loop && !IsSoundPlaying(v.Sound)) PlaySound(v.Sound);
    }

    public void Dispose()
    {
        foreach (var id in voices.Keys.ToArray()) StopVoice(id);
        foreach (var sound in clips.Values) UnloadSound(sound);
        clips.Clear();
    }
}
