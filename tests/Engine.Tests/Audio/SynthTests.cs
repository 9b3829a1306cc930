/*
 * Covers the synthesizer from note names up to finished clips. Notes, scales, chords and tempo are
 * checked as plain arithmetic; sound is checked by rendering into a SynthBuffer and measuring the
 * samples, for pitch, level, finiteness and repeatability. Buffer calls work in place and in
 * order, so effects act on whatever was rendered before them.
 */
using Engine.Audio;
using Engine.Audio.Synth;

namespace Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Octave -1 starts at 0 and each octave adds 12: F#3 is 48 + 6 = 54, Bb2 is 36 + 10 = 46. The
    /// letter may be lower case.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb2", 46)]
    [InlineData("C-1", 0)]
    [InlineData("g9", 127)]
    public void Note_names_map_to_midi_numbers(string name, int midi) => Assert.Equal(midi, Note.Midi(name));

    /// <summary>
    /// Refused for an empty name, an unknown letter, a missing octave, and a number above 127 (C10
    /// would be 132).
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C10")]
    public void Bad_note_names_are_refused(string name) => Assert.Throws<FormatException>(() => Note.Midi(name));

    [Fact]
    public void Pitches_scales_and_chords()
    {
        Assert.Equal(440f, Note.Frequency(69), 3);
        Assert.Equal(261.63f, Note.Frequency("C4"), 1);
        // Degrees count from 0 and run past the scale's ends: 7 is the C an octave up, -1 the B
        // below.
        Assert.Equal(72, Note.InScale(60, Note.Major, 7));
        Assert.Equal(59, Note.InScale(60, Note.Major, -1));
        Assert.Equal([69, 72, 76], Note.Chord(60, Note.Major, 5));
        Assert.Equal(2.0, new Tempo(120).Bars(1));
    }

    /// <summary>Pitch by autocorrelation over a window, refined between lags; works on bright tones where zero crossings do not.</summary>
    static double MeasuredFrequency(SynthBuffer b, double from, double to, double expected)
    {
        int start = (int)(from * b.SampleRate), length = (int)((to - from) * b.SampleRate);
        // Searches from 2/3 to 3/2 of the expected period. For 440 Hz at 44100 that is lags 66 to
        // 150 around 100.2, which leaves out the double period near 200, where a steady tone
        // matches itself just as well.
        int minLag = (int)(b.SampleRate / (expected * 1.5)), maxLag = (int)(b.SampleRate / (expected / 1.5));
        double Correlation(int lag)
        {
            double sum = 0;
            for (int i = 0; i < length; i++) sum += b.Left[start + i] * b.Left[start + i + lag];
            return sum;
        }
        // Holds one lag more at either end, so best - 1 and best + 1 exist even when the peak lies
        // on the edge of the search.
        var c = Enumerable.Range(minLag - 1, maxLag - minLag + 3).ToDictionary(l => l, Correlation);
        int best = Enumerable.Range(minLag, maxLag - minLag + 1).MaxBy(l => c[l]);
        double a = c[best - 1], m = c[best], z = c[best + 1];
        // Top of the parabola through the three points. With a = 8, m = 10, z = 9 it gives 0.5 ×
        // -1 / -3, about 0.17 of a sample towards the higher neighbour.
        double shift = 0.5 * (a - z) / (a - 2 * m + z);
        return b.SampleRate / (best + shift);
    }

    [Theory]
    [InlineData("sine", 220)]
    [InlineData("pluck", 440)]
    [InlineData("pluck", 110)]
    [InlineData("flute", 660)]
    public void Instruments_play_in_tune(string instrument, float hz)
    {
        var ins = instrument switch { "pluck" => Instrument.Harp, "flute" => Instrument.Flute with { VibratoCents = 0 }, _ => new Instrument() };
        var b = new SynthBuffer(1.2, 44100);
        b.Note(ins, 0, 1.0, hz);
        // Half a percent is under 9 cents; whole lags alone would be too coarse at 660 Hz, where a
        // period is about 67 samples.
        Assert.InRange(MeasuredFrequency(b, 0.2, 0.6, hz), hz * 0.995, hz * 1.005);
    }

    [Fact]
    public void A_busy_mix_through_the_effects_stays_finite_audible_and_under_the_ceiling()
    {
        var b = new SynthBuffer(3.0, 22050);
        var presets = new[] { Instrument.SoftPad, Instrument.WarmPad, Instrument.Bell, Instrument.ElectricPiano, Instrument.Marimba, Instrument.Harp, Instrument.Flute, Instrument.SoftBass };
        for (int i = 0; i < presets.Length; i++)
            foreach (int n in Note.Chord(Note.Midi("D3") + 12 * (i % 3), Note.Dorian, i))
                b.Note(presets[i], i * 0.2, 1.0, n, 1f, i % 2 == 0 ? -0.5f : 0.5f);
        b.Sweep(Waveform.Sine, 0.5, 0.15, 300, 1200, Envelope.Click, 0.8f);
        b.Noise(1.0, 0.4, Envelope.Pluck, 0.5f, lowPassHz: 3000, highPassHz: 200);
        // The gain comes just before the limiter to push the mix hard against the 0.9 ceiling
        // checked below.
        b.Delay(0.3, 0.4f, 0.3f, pingPong: true).Reverb(0.7f, 0.4f, 0.3f).Gain(4f).SoftLimit(0.9f);

        Assert.All(b.Left.Concat(b.Right), v => Assert.True(float.IsFinite(v)));
        Assert.InRange(b.Peak, 0.5f, 0.9f);
        var clip = b.ToClip("mix");
        Assert.Equal((2, 22050, b.Frames), (clip.Channels, clip.SampleRate, clip.Frames));
    }

    [Fact]
    public void Folding_a_loop_carries_the_tail_over_the_seam()
    {
        var b = new SynthBuffer(1.5, 8000);
        // The note runs from 0.9 s to 1.2 s, so folding at 1.0 s moves 0.2 s, or 1600 samples,
        // onto the start.
        b.Note(new Instrument { Envelope = new(0.001f, 0f, 1f, 0.001f) }, 0.9, 0.3, 200f, 1f);
        b.FoldLoop(1.0);
        Assert.Equal(8000, b.Frames);
        Assert.True(b.Left.Take(1600).Any(v => Math.Abs(v) > 0.3f), "the part past one second lands at the start");
    }

    [Fact]
    public void Rendering_is_repeatable()
    {
        static float[] Render()
        {
            var b = new SynthBuffer(0.5, 8000);
            b.Note(Instrument.Harp, 0, 0.3, 330f);
            b.Noise(0.1, 0.2, Envelope.Pluck);
            return b.Left;
        }
        // Two separate buffers must agree sample by sample, noise included.
        Assert.Equal(Render(), Render());
    }
}
