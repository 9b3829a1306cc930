namespace Engine.Audio;

/// <summary>
/// One emitter: a main clip that plays, stops and may loop, plus any number of overlapping one-shots.
/// The engine calls <see cref="Advance"/> once per frame with the frame time; that is what ends a
/// non-looping clip (its play head passes the clip's length, scaled by pitch) and retires finished one-shots.
/// The component layer wraps this class and calls <see cref="Release"/> when its object is destroyed.
/// </summary>
public sealed class AudioSource
{
    /// <summary>A clip sounding on this source.</summary>
    public sealed class Voice
    {
        internal Voice(AudioClip clip, float volumeScale, bool oneShot) { Clip = clip; VolumeScale = volumeScale; IsOneShot = oneShot; }
        public AudioClip Clip { get; }
        public float VolumeScale { get; }
        public bool IsOneShot { get; }
        /// <summary>Play head in seconds of clip time.</summary>
        public float Time { get; internal set; }
        internal int Handle;
    }

    public const float MinPitch = 0.05f, MaxPitch = 4f;

    readonly IAudioBackend backend;
    readonly List<Voice> oneShots = new();
    Voice? main;
    AudioClip? clip;
    float volume = 1f, pitch = 1f;
    bool loop, mute, released;

    public AudioSource(IAudioBackend backend) => this.backend = backend ?? throw new ArgumentNullException(nameof(backend));

    /// <summary>The main clip. Giving a different clip stops the main clip that was playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(value, clip)) return;
            StopMain();
            clip = value;
        }
    }

    public bool Loop { get => loop; set { loop = value; Retune(); } }
    /// <summary>0 to 1.</summary>
    public float Volume { get => volume; set { volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); Retune(); } }
    /// <summary>Playback speed, <see cref="MinPitch"/> to <see cref="MaxPitch"/>; also shortens or stretches how long a clip plays.</summary>
    public float Pitch { get => pitch; set { pitch = Math.Clamp(float.IsNaN(value) ? 1f : value, MinPitch, MaxPitch); Retune(); } }
    /// <summary>Silences the source; its clips go on advancing.</summary>
    public bool Mute { get => mute; set { mute = value; Retune(); } }

    /// <summary>Whether the main clip is playing (one-shots do not count).</summary>
    public bool IsPlaying => main != null;
    /// <summary>Play head of the main clip in seconds, 0 when stopped.</summary>
    public float Time => main?.Time ?? 0f;
    public IReadOnlyList<Voice> OneShots => oneShots;
    public bool IsReleased => released;

    /// <summary>Plays the main clip from its start, replacing what the main clip was doing. Without a clip, nothing plays.</summary>
    public void Play()
    {
        if (released) return;
        StopMain();
        if (clip == null || clip.Frames == 0) return;
        main = new Voice(clip, 1f, oneShot: false);
        main.Handle = backend.StartVoice(clip, SettingsFor(main));
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var v in oneShots) backend.StopVoice(v.Handle);
        oneShots.Clear();
    }

    /// <summary>Plays a clip once on top of whatever sounds; overlapping calls overlap.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (released || oneShot == null || oneShot.Frames == 0) return;
        var v = new Voice(oneShot, Math.Clamp(float.IsNaN(volumeScale) ? 0f : volumeScale, 0f, 1f), oneShot: true);
        v.Handle = backend.StartVoice(oneShot, SettingsFor(v));
        oneShots.Add(v);
    }

    /// <summary>Moves every play head on by <paramref name="dt"/> seconds of frame time.</summary>
    public void Advance(float dt)
    {
        if (dt <= 0f || float.IsNaN(dt)) return;
        float step = dt * pitch;
        if (main != null)
        {
            main.Time += step;
            float length = main.Clip.Length;
            if (main.Time >= length)
            {
                if (loop) main.Time = length > 0 ? main.Time % length : 0f;
                else StopMain();
            }
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var v = oneShots[i];
            v.Time += step;
            if (v.Time >= v.Clip.Length)
            {
                backend.StopVoice(v.Handle);
                oneShots.RemoveAt(i);
            }
        }
    }

    /// <summary>Silences the source for good: its object is gone. Later calls to play do nothing.</summary>
    public void Release()
    {
        Stop();
        released = true;
    }

    void StopMain()
    {
        if (main == null) return;
        backend.StopVoice(main.Handle);
        main = null;
    }

    VoiceSettings SettingsFor(Voice v)
        => new(mute ? 0f : volume * v.VolumeScale, pitch, !v.IsOneShot && loop);

    void Retune()
    {
        if (main != null) backend.UpdateVoice(main.Handle, SettingsFor(main));
        foreach (var v in oneShots) backend.UpdateVoice(v.Handle, SettingsFor(v));
    }
}
