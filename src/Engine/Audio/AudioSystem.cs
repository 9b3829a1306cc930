namespace Engine.Audio;

/// <summary>
/// Owns the sound backend and moves every live audio source on by the frame's time after the late
/// steps. Headless (and where no sound device opens) the backend is the null one, which keeps the
/// same state so tests can read it.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    readonly List<AudioPlayer> players = new();

    public IAudioBackend Backend { get; set; } = new NullAudioBackend();

    internal void Add(AudioPlayer player) => players.Add(player);
    internal void Remove(AudioPlayer player) => players.Remove(player);

    public override void EndFrame()
    {
        float dt = World.Time.DeltaTime;
        foreach (var p in players) p.Source.Advance(dt);
        Backend.Pump();
    }
}

/// <summary>An audio source on a scene object; it goes silent with its object.</summary>
public sealed class AudioPlayer : Component
{
    AudioSource? source;
    AudioSystem? system;

    /// <summary>The underlying source; made on first use against the world's backend.</summary>
    public AudioSource Source
    {
        get
        {
            if (source is null)
            {
                system = World.Audio();
                source = new AudioSource(system.Backend);
                system.Add(this);
            }
            return source;
        }
    }

    public AudioClip? Clip { get => Source.Clip; set => Source.Clip = value; }
    public bool Loop { get => Source.Loop; set => Source.Loop = value; }
    public float Volume { get => Source.Volume; set => Source.Volume = value; }
    public float Pitch { get => Source.Pitch; set => Source.Pitch = value; }
    public bool Mute { get => Source.Mute; set => Source.Mute = value; }
    public bool IsPlaying => IsAlive && source is not null && source.IsPlaying;

    public void Play() => Source.Play();
    public void Stop() => source?.Stop();
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f) => Source.PlayOneShot(clip, volumeScale);

    protected internal override void OnDestroy()
    {
        if (source is null) return;
        source.Release();
        system?.Remove(this);
    }
}

public static class AudioWorldExtensions
{
    /// <summary>The world's audio system; added on first use with the null backend.</summary>
    public static AudioSystem Audio(this World world) =>
        world.GetSystem<AudioSystem>() ?? world.AddSystem(new AudioSystem());
}
