using Engine.Audio;
using Engine.Audio.Synth;

namespace Terrarium.Content;

/// <summary>
/// The game's sound effects, made in code once per run: short, soft and a little woody, so they sit
/// under the music. Each is a few tenths of a second; all of them are made together on the thread
/// pool, so the first scene shows while they render. A run with no sound device makes silence of
/// each one's length instead.
/// </summary>
internal static class SoundBank
{
    const int SampleRate = 44100;

    sealed record Sound(string Name, double Seconds, Action<SynthBuffer> Compose);

    // The order is the accessors' below; the rewards come last, in their steps' order.
    static readonly Sound[] Sounds =
    [
        new("Click", 0.18, b =>
        {
            b.Sweep(Waveform.Sine, 0, 0.05, 1250, 720, new Envelope(0.001f, 0.05f, 0f, 0.03f), 0.55f);
            b.Note(Instrument.Marimba, 0, 0.08, Note.Midi("E6"), 0.35f);
        }),
        new("Shutter", 0.25, b =>
        {
            b.Noise(0, 0.03, Envelope.Click, 0.5f, lowPassHz: 6000, highPassHz: 900);
            b.Noise(0.09, 0.04, Envelope.Click, 0.45f, lowPassHz: 5000, highPassHz: 700);
            b.Sweep(Waveform.Triangle, 0.0, 0.03, 500, 300, Envelope.Click, 0.3f);
        }),
        new("ItemAdded", 0.5, b =>
        {
            b.Note(Instrument.Marimba, 0, 0.1, Note.Midi("C5"), 0.6f);
            b.Note(Instrument.Marimba, 0.07, 0.1, Note.Midi("G5"), 0.5f);
        }),
        new("ItemRemoved", 0.5, b =>
        {
            b.Sweep(Waveform.Triangle, 0, 0.22, 520, 180, new Envelope(0.005f, 0.2f, 0f, 0.08f), 0.45f);
            b.Noise(0, 0.18, new Envelope(0.01f, 0.16f, 0f, 0.05f), 0.15f, lowPassHz: 1800);
        }),
        new("Shop", 0.9, b =>
        {
            b.Note(Instrument.Bell, 0, 0.1, Note.Midi("B5"), 0.5f, -0.2f);
            b.Note(Instrument.Bell, 0.09, 0.2, Note.Midi("E6"), 0.6f, 0.2f);
            b.Noise(0, 0.05, Envelope.Click, 0.12f, highPassHz: 4000);
        }),
        new("BugSpray", 0.6, b =>
            b.Noise(0, 0.42, new Envelope(0.02f, 0.1f, 0.7f, 0.12f), 0.35f, lowPassHz: 9000, highPassHz: 2500)),
        new("BugDecay", 0.7, b =>
        {
            b.Sweep(Waveform.Square, 0, 0.35, 420, 90, new Envelope(0.005f, 0.3f, 0.2f, 0.1f), 0.18f);
            b.Noise(0.05, 0.3, new Envelope(0.01f, 0.3f, 0f, 0.05f), 0.12f, lowPassHz: 900);
        }),
        new("Reward_Chime", 1.0, b =>
            b.Note(Instrument.Bell, 0, 0.2, Note.Midi("A5"), 0.6f)),
        new("Reward_Lid", 0.6, b =>
        {
            b.Sweep(Waveform.Triangle, 0, 0.3, 140, 260, new Envelope(0.02f, 0.25f, 0f, 0.08f), 0.35f);
            b.Note(Instrument.Marimba, 0.25, 0.1, Note.Midi("G4"), 0.5f);
        }),
        new("Reward_Sparkle", 1.0, b =>
        {
            int[] notes = [Note.Midi("C6"), Note.Midi("E6"), Note.Midi("G6"), Note.Midi("C7")];
            for (int i = 0; i < notes.Length; i++) b.Note(Instrument.Bell, i * 0.06, 0.1, notes[i], 0.35f, (i - 1.5f) * 0.3f);
        }),
        new("Reward_Fanfare", 1.4, b =>
        {
            b.Note(Instrument.ElectricPiano, 0, 0.15, Note.Midi("C5"), 0.5f);
            b.Note(Instrument.ElectricPiano, 0.12, 0.15, Note.Midi("E5"), 0.5f);
            b.Note(Instrument.ElectricPiano, 0.24, 0.5, Note.Midi("G5"), 0.55f);
            b.Note(Instrument.Bell, 0.24, 0.5, Note.Midi("C6"), 0.4f);
        }),
        new("Reward_Experience", 0.9, b =>
        {
            for (int i = 0; i < 5; i++) b.Note(Instrument.Marimba, i * 0.05, 0.08, Note.Midi("D5") + Note.MajorPentatonic[i], 0.45f);
        }),
    ];

    // Reward steps: 0 a chime, 1 the chest's lid, 2 a sparkle, 3 a small fanfare, 4 experience.
    const int FirstReward = 7;

    static readonly object gate = new();
    static Task<AudioClip[]>? made;

    /// <summary>Every effect, in the table's order; started on first ask and shared for the rest of the run.</summary>
    public static Task<AudioClip[]> Warm()
    {
        lock (gate)
            return made ??= PlaybackDevice.Audible ? Task.Run(RenderAll) : Task.FromResult(Silent());
    }

    public static AudioClip Click => Get(0);
    public static AudioClip Shutter => Get(1);
    public static AudioClip ItemAdded => Get(2);
    public static AudioClip ItemRemoved => Get(3);
    public static AudioClip Shop => Get(4);
    public static AudioClip BugSpray => Get(5);
    public static AudioClip BugDecay => Get(6);
    public static IEnumerable<AudioClip> Rewards => Warm().Result[FirstReward..];

    /// <summary>One effect; waits for the renders when they are not done yet.</summary>
    static AudioClip Get(int index) => Warm().Result[index];

    internal static AudioClip[] RenderAll()
    {
        var clips = new AudioClip[Sounds.Length];
        Parallel.For(0, Sounds.Length, i => clips[i] = Render(Sounds[i]));
        return clips;
    }

    static AudioClip Render(Sound sound)
    {
        var buffer = new SynthBuffer(sound.Seconds, SampleRate);
        sound.Compose(buffer);
        return buffer.Reverb(0.25f, 0.5f, 0.12f).SoftLimit().FadeOut(0.03).ToClip(sound.Name);
    }

    /// <summary>Silence of each effect's length, under its name.</summary>
    internal static AudioClip[] Silent() => Sounds.Select(Silence).ToArray();

    static AudioClip Silence(Sound sound) =>
        AudioClip.Silence(sound.Name, (int)Math.Round(sound.Seconds * SampleRate), 2, SampleRate);
}
