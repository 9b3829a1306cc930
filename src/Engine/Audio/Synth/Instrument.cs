namespace Engine.Audio.Synth;

/// <summary>
/// How one note is made. A sine instrument may add partials (harmonic or, with <see cref="PartialRatios"/>, bell-like),
/// whose upper members can die away faster than the fundamental; any waveform may take phase modulation (FM),
/// a chorus detune, a delayed vibrato and a per-note low-pass. <see cref="Plucked"/> switches to a plucked string instead.
/// </summary>
public sealed record Instrument
{
    public Waveform Waveform { get; init; } = Waveform.Sine;
    public Envelope Envelope { get; init; } = new(0.01f, 0.3f, 0.7f, 0.3f);
    /// <summary>Amplitude of each partial, the fundamental first (sine only).</summary>
    public float[] Partials { get; init; } = [1f];
    /// <summary>Frequency ratio of each partial; null means 1, 2, 3…</summary>
    public float[]? PartialRatios { get; init; }
    /// <summary>Per second and per partial index, how much faster the upper partials fade (0: no extra fading).</summary>
    public float PartialDamping { get; init; }
    public float FmRatio { get; init; }
    public float FmIndex { get; init; }
    /// <summary>The modulation index falls as exp(-t × this), brightening only the attack.</summary>
    public float FmDecay { get; init; }
    /// <summary>Above 0, the note is played twice, this many cents apart and spread in stereo.</summary>
    public float DetuneCents { get; init; }
    public float VibratoRate { get; init; }
    public float VibratoCents { get; init; }
    public float VibratoDelay { get; init; }
    /// <summary>Per-note one-pole low-pass cutoff in Hz; 0 leaves the tone alone.</summary>
    public float LowPassHz { get; init; }
    public float Gain { get; init; } = 1f;
    /// <summary>A plucked string (Karplus-Strong) instead of an oscillator.</summary>
    public bool Plucked { get; init; }
    /// <summary>For a plucked string: 0 dull to 1 bright.</summary>
    public float Brightness { get; init; } = 0.5f;
    /// <summary>For a plucked string: how long it rings, near 1 is longer (0.9 to 0.9999).</summary>
    public float Sustain { get; init; } = 0.996f;

    public static Instrument SoftPad => new()
    {
        Waveform = Waveform.Saw, Envelope = new(0.8f, 1.5f, 0.7f, 1.8f), DetuneCents = 9f,
        LowPassHz = 1100f, Gain = 0.35f,
    };

    public static Instrument WarmPad => new()
    {
        Waveform = Waveform.Triangle, Envelope = new(0.6f, 1.2f, 0.8f, 1.5f), DetuneCents = 7f,
        VibratoRate = 0.3f, VibratoCents = 4f, LowPassHz = 1800f, Gain = 0.45f,
    };

    public static Instrument Bell => new()
    {
        Envelope = new(0.002f, 2.8f, 0f, 1.2f),
        Partials = [1f, 0.55f, 0.35f, 0.22f, 0.12f], PartialRatios = [1f, 2.01f, 2.76f, 4.07f, 5.43f],
        PartialDamping = 1.2f, Gain = 0.5f,
    };

    public static Instrument ElectricPiano => new()
    {
        Envelope = new(0.004f, 1.6f, 0.25f, 0.5f), FmRatio = 1f, FmIndex = 1.6f, FmDecay = 3f, Gain = 0.55f,
    };

    public static Instrument Marimba => new()
    {
        Envelope = new(0.001f, 0.7f, 0f, 0.25f),
        Partials = [1f, 0.35f, 0.12f], PartialRatios = [1f, 3.93f, 9.2f], PartialDamping = 6f, Gain = 0.6f,
    };

    public static Instrument Harp => new() { Plucked = true, Brightness = 0.45f, Sustain = 0.997f, Envelope = new(0.001f, 3f, 0.4f, 0.6f), Gain = 0.7f };

    public static Instrument Flute => new()
    {
        Envelope = new(0.08f, 0.3f, 0.8f, 0.25f), Partials = [1f, 0.18f, 0.07f],
        VibratoRate = 5f, VibratoCents = 12f, VibratoDelay = 0.25f, Gain = 0.45f,
    };

    public static Instrument SoftBass => new()
    {
        Waveform = Waveform.Triangle, Envelope = new(0.01f, 0.4f, 0.6f, 0.25f), LowPassHz = 600f, Gain = 0.6f,
    };
}
