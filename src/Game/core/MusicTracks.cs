using Engine.Audio;
using Engine.Audio.Synth;

namespace Terrarium;

/// <summary>
/// The three built-in background tracks, composed here and rendered once per run on the thread
/// pool (a minute and a half of stereo reverb is too much for a frame), as 16-bit samples. Each is
/// written to loop: what rings past its end is folded back onto its start. A run with no sound
/// device renders none of them: each track is silence of its length under its name, so playlists
/// and what shows the playing track go on as before.
/// <list type="number">
/// <item>"Meadow Morning": a calm piano in C major pentatonic over a soft bass, 66 bpm.</item>
/// <item>"Firefly Dance": a plucked harp arpeggio in A minor with a flute line, 96 bpm.</item>
/// <item>"Glass Garden": slow pads in D lydian with bells drifting above, 56 bpm.</item>
/// </list>
/// </summary>
public static class MusicTracks
{
    public const int Count = 3;
    public const int SampleRate = 44100;

    public static readonly string[] Names = ["Meadow Morning", "Firefly Dance", "Glass Garden"];

    /// <summary>Each track's tempo and length in bars; a track loops after exactly that many.</summary>
    static readonly (int Bpm, int Bars)[] Measures = [(66, 22), (96, 32), (56, 21)];

    static readonly object gate = new();
    static readonly Task<AudioClip>?[] renders = new Task<AudioClip>?[Count];

    /// <summary>The track's render, started on first ask and shared for the rest of the run.</summary>
    public static Task<AudioClip> Get(int index)
    {
        if (index < 0 || index >= Count) throw new ArgumentOutOfRangeException(nameof(index));
        lock (gate)
            return renders[index] ??= PlaybackDevice.Audible ? Task.Run(() => Render(index)) : Task.FromResult(Silence(index));
    }

    /// <summary>The track's length of silence, under its name.</summary>
    internal static AudioClip Silence(int index)
    {
        var (bpm, bars) = Measures[index];
        int frames = (int)Math.Round(new Tempo(bpm).Bars(bars) * SampleRate);
        return AudioClip.Silence(Names[index], frames, 2, SampleRate);
    }

    /// <summary>The track when its render has finished; null while it is still being made (or failed).</summary>
    public static AudioClip? TryGet(int index)
    {
        var task = Get(index);
        return task.IsCompletedSuccessfully ? task.Result : null;
    }

    /// <summary>Starts all three renders so the first draw rarely has to wait.</summary>
    public static void Warm()
    {
        for (int i = 0; i < Count; i++) Get(i);
    }

    /// <summary>Composes and renders one track on the calling thread.</summary>
    public static AudioClip Render(int index) => index switch
    {
        0 => MeadowMorning(),
        1 => FireflyDance(),
        2 => GlassGarden(),
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    static readonly Instrument Piano = new()
    {
        Envelope = new(0.003f, 2.4f, 0f, 0.9f),
        Partials = [1f, 0.45f, 0.22f, 0.12f, 0.06f],
        PartialRatios = [1f, 2.002f, 3.005f, 4.01f, 5.02f],
        PartialDamping = 1.6f,
        Gain = 0.55f,
    };

    static readonly Instrument Pad = Instrument.WarmPad with { Gain = 0.32f, LowPassHz = 1400f };
    static readonly Instrument Bass = Instrument.SoftBass with { Gain = 0.45f };
    static readonly Instrument Harp = Instrument.Harp with { Gain = 0.55f };
    static readonly Instrument Flute = Instrument.Flute with { Gain = 0.3f };
    static readonly Instrument Bell = Instrument.Bell with { Gain = 0.28f };

    // ---- 1: piano ----

    static AudioClip MeadowMorning()
    {
        var (tempo, bars) = Measure(0);
        double beat = tempo.Beat, length = tempo.Bars(bars);
        var buf = new SynthBuffer(length + 4, SampleRate) { Seed = 0x1F2E3D4Cu };
        int root = Note.Midi("C4");
        // I - vi - IV - V, then IV - I - ii - V for the second phrase.
        int[][] phrases = [[0, 5, 3, 4], [3, 0, 1, 4]];
        var rng = new Random(11);
        int degree = 4; // a scale step of the pentatonic, counted from C4
        for (int bar = 0; bar < bars; bar++)
        {
            int chordDegree = phrases[bar / 4 % 2][bar % 4];
            double t0 = bar * 4 * beat;
            var chord = Note.Chord(root - 12, Note.Major, chordDegree);
            // Left hand: a rolled chord and a bass note.
            buf.Note(Bass, t0, 3.6 * beat, chord[0] - 12, 0.7f);
            for (int i = 0; i < chord.Length; i++)
                buf.Note(Piano, t0 + i * 0.06, 3.5 * beat, chord[i], 0.42f, -0.35f + i * 0.1f);
            buf.Note(Piano, t0 + 2 * beat, 1.8 * beat, chord[1] + 12, 0.3f, -0.1f);
            // Right hand: a pentatonic line that rests every fourth bar.
            if (bar % 4 == 3 || bar >= bars - 1)
            {
                buf.Note(Piano, t0, 3.5 * beat, Note.InScale(root, Note.MajorPentatonic, degree), 0.5f, 0.25f);
                continue;
            }
            double[] rhythm = rng.Next(3) switch
            {
                0 => [0, 1, 2, 3],
                1 => [0, 1.5, 2, 3],
                _ => [0, 0.5, 1, 2, 3.5],
            };
            for (int n = 0; n < rhythm.Length; n++)
            {
                degree = Math.Clamp(degree + rng.Next(-2, 3), 2, 9);
                double held = (n + 1 < rhythm.Length ? rhythm[n + 1] : 4) - rhythm[n];
                int midi = Note.InScale(root, Note.MajorPentatonic, degree);
                buf.Note(Piano, t0 + rhythm[n] * beat, held * beat * 0.95, midi, n == 0 ? 0.6f : 0.48f, 0.25f);
            }
        }
        return Finish(buf, length, "Meadow Morning", reverb: 0.3f);
    }

    // ---- 2: plucked arpeggio ----

    static AudioClip FireflyDance()
    {
        var (tempo, bars) = Measure(1);
        double beat = tempo.Beat, length = tempo.Bars(bars);
        var buf = new SynthBuffer(length + 4, SampleRate) { Seed = 0x5A17C0DEu };
        int root = Note.Midi("A3");
        // i - VI - III - VII in A natural minor.
        int[] progression = [0, 5, 2, 6];
        int[] pattern = [0, 1, 2, 3, 2, 1, 2, 3];
        var rng = new Random(23);
        for (int bar = 0; bar < bars; bar++)
        {
            int chordDegree = progression[bar % 4];
            var chord = Note.Chord(root, Note.Minor, chordDegree, 3);
            int[] voices = [chord[0], chord[1], chord[2], chord[0] + 12];
            double t0 = bar * 4 * beat;
            buf.Note(Bass, t0, 1.9 * beat, chord[0] - 12, 0.65f);
            buf.Note(Bass, t0 + 2 * beat, 1.9 * beat, chord[0] - 12, 0.5f);
            for (int s = 0; s < 8; s++)
            {
                float pan = s % 2 == 0 ? -0.3f : 0.3f;
                buf.Note(Harp, t0 + s * beat / 2, beat, voices[pattern[s]], s == 0 ? 0.65f : 0.5f, pan);
            }
            // The flute joins for the middle half and answers itself every other bar.
            if (bar >= 8 && bar < 24 && bar % 2 == 0)
            {
                int start = Note.InScale(root + 12, Note.MinorPentatonic, rng.Next(0, 4));
                buf.Note(Flute, t0, 1.5 * beat, start, 0.6f, 0.15f);
                buf.Note(Flute, t0 + 1.5 * beat, 0.5 * beat, start + (rng.Next(2) == 0 ? 2 : -2), 0.5f, 0.15f);
                buf.Note(Flute, t0 + 2 * beat, 3.8 * beat, chord[2] + 12, 0.55f, 0.15f);
            }
        }
        buf.Delay(beat * 0.75, feedback: 0.25f, mix: 0.18f, pingPong: true);
        return Finish(buf, length, "Firefly Dance", reverb: 0.22f);
    }

    // ---- 3: pads and bells ----

    static AudioClip GlassGarden()
    {
        var (tempo, bars) = Measure(2);
        double beat = tempo.Beat, length = tempo.Bars(bars);
        var buf = new SynthBuffer(length + 5, SampleRate) { Seed = 0x0B0E11A5u };
        int root = Note.Midi("D3");
        // I - II - vii - I in lydian: the raised fourth gives the floating colour.
        int[] progression = [0, 1, 6, 0, 4, 1, 3, 0];
        var rng = new Random(5);
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = Note.Chord(root, Note.Lydian, progression[bar % progression.Length], 4);
            double t0 = bar * 4 * beat;
            for (int i = 0; i < chord.Length; i++)
                buf.Note(Pad, t0, 3.9 * beat, chord[i], 0.5f, -0.4f + i * 0.27f);
            buf.Note(Bass, t0, 3.8 * beat, chord[0] - 12, 0.45f);
            // Two or three bells per bar on chord tones an octave or two up.
            int bells = 2 + rng.Next(2);
            for (int b = 0; b < bells; b++)
            {
                double at = t0 + (b * 4.0 / bells + rng.Next(2) * 0.5) * beat;
                int midi = chord[rng.Next(chord.Length)] + 12 * (1 + rng.Next(2));
                buf.Note(Bell, at, 1.5 * beat, midi, 0.45f, (float)(rng.NextDouble() * 1.2 - 0.6));
            }
        }
        buf.Delay(beat, feedback: 0.3f, mix: 0.2f, pingPong: true);
        return Finish(buf, length, "Glass Garden", reverb: 0.38f);
    }

    static (Tempo Tempo, int Bars) Measure(int index) => (new Tempo(Measures[index].Bpm), Measures[index].Bars);

    static AudioClip Finish(SynthBuffer buf, double length, string name, float reverb)
    {
        buf.Reverb(roomSize: 0.75f, damping: 0.45f, mix: reverb);
        buf.FoldLoop(length);
        buf.HighPass(30f);
        buf.Normalize(0.8f).SoftLimit(0.95f);
        return buf.ToClip(name);
    }
}
