namespace Engine.Audio;

/// <summary>What a playing voice should sound like right now. Volume already includes mute and one-shot scale.</summary>
public readonly record struct VoiceSettings(float Volume, float Pitch, bool Loop);

/// <summary>
/// The sound device as the audio sources see it: it starts, retunes and stops voices, nothing more.
/// The sources keep the truth about what is playing (they advance their own play heads each frame),
/// so a backend never has to report back and the null backend can stand in for it in tests.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clip"/> from its beginning; returns a handle for the calls below.</summary>
    int StartVoice(AudioClip clip, VoiceSettings settings);
    void UpdateVoice(int voice, VoiceSettings settings);
    /// <summary>Stops a voice; an unknown or finished handle is ignored.</summary>
    void StopVoice(int voice);
    /// <summary>Once per frame after the sources have advanced; a device that cannot loop a sound natively restarts its looping voices here.</summary>
    void Pump();
}

/// <summary>No sound device: remembers which voices would be playing, with their settings, so tests can look.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public sealed record Voice(int Id, AudioClip Clip)
    {
        public VoiceSettings Settings { get; internal set; }
    }

    readonly Dictionary<int, Voice> active = new();
    readonly List<Voice> started = new();
    int nextId = 1;

    /// <summary>Voices playing now, in start order.</summary>
    public IReadOnlyList<Voice> Active => active.Values.OrderBy(v => v.Id).ToArray();
    /// <summary>Every voice ever started, in order.</summary>
    public IReadOnlyList<Voice> Started => started;

    public int StartVoice(AudioClip clip, VoiceSettings settings)
    {
        var voice = new Voice(nextId++, clip) { Settings = settings };
        active[voice.Id] = voice;
        started.Add(voice);
        return voice.Id;
    }

    public void UpdateVoice(int voice, VoiceSettings settings)
    {
        if (active.TryGetValue(voice, out var v)) v.Settings = settings;
    }

    public void StopVoice(int voice) => active.Remove(voice);

    public void Pump() { }
}
