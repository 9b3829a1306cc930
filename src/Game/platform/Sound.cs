using Engine;
using Engine.Audio;

namespace Terrarium;

/// <summary>
/// The world's sound: the device behind every audio source (none by default, so a headless run and a
/// machine without a sound card stay silent and go on), and the frame's end, where each live source
/// moves its play heads on by the frame time and the device catches up.
/// </summary>
public sealed class SoundSystem : EngineSystem
{
    readonly List<AudioSourceComponent> sources = new();
    IAudioBackend backend = new NullAudioBackend();

    /// <summary>The sound device; the window host sets it before the first scene loads.</summary>
    public IAudioBackend Backend
    {
        get => backend;
        set => backend = value ?? new NullAudioBackend();
    }

    public static SoundSystem Of(World world) => world.GetSystem<SoundSystem>() ?? world.AddSystem(new SoundSystem());

    internal void Add(AudioSourceComponent source) => sources.Add(source);
    internal void Remove(AudioSourceComponent source) => sources.Remove(source);

    public override void EndFrame()
    {
        float dt = World.Time.DeltaTime;
        foreach (var s in sources.ToArray())
            if (s.IsAlive) s.Source.Advance(dt);
        backend.Pump();
    }
}

/// <summary>
/// An audio source on a scene object: its main clip plays, stops and may loop, one-shots overlap on
/// top. Destroying the object silences it for good; a held reference can test <see cref="Component.IsAlive"/>.
/// </summary>
public sealed class AudioSourceComponent : Component
{
    AudioSource? source;
    SoundSystem? system;

    /// <summary>Preset before the object wakes, as scene data would.</summary>
    public bool PlayLoop { get; init; }
    public float StartVolume { get; init; } = 1f;

    /// <summary>The engine source; a destroyed component answers with a silent, released one.</summary>
    public AudioSource Source => source ??= Create();

    AudioSource Create()
    {
        system = SoundSystem.Of(World);
        var made = new AudioSource(system.Backend) { Loop = PlayLoop, Volume = StartVolume };
        if (IsAlive) system.Add(this);
        else made.Release();
        return made;
    }

    public AudioClip? Clip { get => Source.Clip; set => Source.Clip = value; }
    public bool Loop { get => Source.Loop; set => Source.Loop = value; }
    public float Volume { get => Source.Volume; set => Source.Volume = value; }
    public bool IsPlaying => Source.IsPlaying;
    public void Play() => Source.Play();
    public void Stop() => Source.Stop();
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f) => Source.PlayOneShot(clip, volumeScale);

    protected override void Awake() => _ = Source;

    protected override void OnDestroy()
    {
        source?.Release();
        system?.Remove(this);
    }
}
