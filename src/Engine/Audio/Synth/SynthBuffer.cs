namespace Engine.Audio.Synth;

/// <summary>
/// A stereo float canvas that music and sound effects are composed on, then processed and turned into a clip.
/// Notes that run past the end are cut; for a seamless loop, make the buffer longer than the loop by the tail
/// you expect (release, delay, reverb) and finish with <see cref="FoldLoop"/>.
/// Everything is deterministic: the noise comes from <see cref="Seed"/>.
/// </summary>
public sealed class SynthBuffer
{
    public int SampleRate { get; }
    public float[] Left { get; private set; }
    public float[] Right { get; private set; }
    public int Frames => Left.Length;
    public double Seconds => (double)Frames / SampleRate;
    public uint Seed { get; set; } = 0x2545F491u;

    public SynthBuffer(double seconds, int sampleRate = 44100)
    {
        if (sampleRate < AudioLimits.MinSampleRate || sampleRate > AudioLimits.MaxSampleRate) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (!(seconds > 0) || seconds > AudioLimits.Default.MaxSeconds) throw new ArgumentOutOfRangeException(nameof(seconds));
        SampleRate = sampleRate;
        int frames = (int)Math.Ceiling(seconds * sampleRate);
        Left = new float[frames];
        Right = new float[frames];
    }

    public float Peak
    {
        get
        {
            float p = 0;
            for (int i = 0; i < Frames; i++) p = Math.Max(p, Math.Max(Math.Abs(Left[i]), Math.Abs(Right[i])));
            return p;
        }
    }

    public void Note(Instrument instrument, double start, double duration, int midi, float velocity = 0.8f, float pan = 0f)
        => Note(instrument, start, duration, Synth.Note.Frequency(midi), velocity, pan);

    /// <summary>Plays one note held for <paramref name="duration"/> seconds (its release rings on after). Pan -1 left to 1 right.</summary>
    public void Note(Instrument instrument, double start, double duration, float frequency, float velocity = 0.8f, float pan = 0f)
    {
        if (!(frequency > 0) || !(duration > 0)) return;
        float gain = velocity * instrument.Gain;
        if (instrument.Plucked) { Pluck(instrument, start, duration, frequency, gain, pan); return; }
        if (instrument.DetuneCents > 0)
        {
            float half = instrument.DetuneCents / 2;
            Tone(instrument, start, duration, Synth.Note.Detune(frequency, -half), gain * 0.6f, Math.Clamp(pan - 0.25f, -1, 1), 0.0);
            Tone(instrument, start, duration, Synth.Note.Detune(frequency, half), gain * 0.6f, Math.Clamp(pan + 0.25f, -1, 1), 0.37);
        }
        else Tone(instrument, start, duration, frequency, gain, pan, 0.0);
    }

    /// <summary>A tone whose pitch glides exponentially from one frequency to another: blips, drops, swooshes.</summary>
    public void Sweep(Waveform waveform, double start, double duration, float fromHz, float toHz, Envelope envelope, float gain = 0.5f, float pan = 0f)
    {
        if (!(fromHz > 0) || !(toHz > 0) || !(duration > 0)) return;
        var (first, count) = Span(start, envelope.Length(duration));
        var (gl, gr) = PanGains(pan);
        double phase = 0, ratio = Math.Log(toHz / fromHz);
        uint noise = NextSeed();
        for (int n = 0; n < count; n++)
        {
            double t = (double)n / SampleRate;
            double f = fromHz * Math.Exp(ratio * Math.Min(1.0, t / duration));
            double inc = f / SampleRate;
            float s = Oscillator.Sample(waveform, phase, inc, ref noise) * envelope.Level(t, duration) * gain;
            phase += inc;
            Left[first + n] += s * gl;
            Right[first + n] += s * gr;
        }
    }

    /// <summary>Shaped noise, optionally band-limited by one-pole filters: water, rustle, rain, breath.</summary>
    public void Noise(double start, double duration, Envelope envelope, float gain = 0.3f, float lowPassHz = 0f, float highPassHz = 0f, float pan = 0f)
    {
        if (!(duration > 0)) return;
        var (first, count) = Span(start, envelope.Length(duration));
        var (gl, gr) = PanGains(pan);
        float lpA = OnePole(lowPassHz), hpA = OnePole(highPassHz);
        float lp = 0, hpLow = 0;
        uint noise = NextSeed();
        for (int n = 0; n < count; n++)
        {
            double t = (double)n / SampleRate;
            float s = Oscillator.NextNoise(ref noise);
            if (lpA > 0) { lp += lpA * (s - lp); s = lp; }
            if (hpA > 0) { hpLow += hpA * (s - hpLow); s -= hpLow; }
            s *= envelope.Level(t, duration) * gain;
            Left[first + n] += s * gl;
            Right[first + n] += s * gr;
        }
    }

    /// <summary>Adds another buffer (same sample rate) at a time offset.</summary>
    public void Mix(SynthBuffer other, double at = 0, float gain = 1f)
    {
        if (other.SampleRate != SampleRate) throw new ArgumentException("Sample rates differ.", nameof(other));
        int offset = (int)Math.Round(at * SampleRate);
        for (int i = Math.Max(0, -offset); i < other.Frames && i + offset < Frames; i++)
        {
            Left[i + offset] += other.Left[i] * gain;
            Right[i + offset] += other.Right[i] * gain;
        }
    }

    public SynthBuffer Gain(float gain)
    {
        for (int i = 0; i < Frames; i++) { Left[i] *= gain; Right[i] *= gain; }
        return this;
    }

    public SynthBuffer LowPass(float hz)
    {
        float a = OnePole(hz);
        if (a <= 0) return this;
        float l = 0, r = 0;
        for (int i = 0; i < Frames; i++) { l += a * (Left[i] - l); r += a * (Right[i] - r); Left[i] = l; Right[i] = r; }
        return this;
    }

    public SynthBuffer HighPass(float hz)
    {
        float a = OnePole(hz);
        if (a <= 0) return this;
        float l = 0, r = 0;
        for (int i = 0; i < Frames; i++) { l += a * (Left[i] - l); r += a * (Right[i] - r); Left[i] -= l; Right[i] -= r; }
        return this;
    }

    /// <summary>An echo: <paramref name="mix"/> of the delayed signal added back, each repeat <paramref name="feedback"/> as loud; ping-pong alternates sides.</summary>
    public SynthBuffer Delay(double seconds, float feedback = 0.35f, float mix = 0.3f, bool pingPong = false)
    {
        int d = Math.Max(1, (int)Math.Round(seconds * SampleRate));
        feedback = Math.Clamp(feedback, 0f, 0.95f);
        var bl = new float[d];
        var br = new float[d];
        int idx = 0;
        for (int i = 0; i < Frames; i++)
        {
            float dl = bl[idx], dr = br[idx];
            float inL = Left[i], inR = Right[i];
            if (pingPong)
            {
                bl[idx] = (inL + inR) * 0.5f + dr * feedback;
                br[idx] = dl * feedback;
            }
            else
            {
                bl[idx] = inL + dl * feedback;
                br[idx] = inR + dr * feedback;
            }
            Left[i] = inL + dl * mix;
            Right[i] = inR + dr * mix;
            if (++idx == d) idx = 0;
        }
        return this;
    }

    /// <summary>A room: parallel damped combs into all-passes per side (the classic Schroeder-Moorer layout).</summary>
    public SynthBuffer Reverb(float roomSize = 0.6f, float damping = 0.4f, float mix = 0.25f, float width = 1f)
    {
        int[] combs = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
        int[] allpasses = [556, 441, 341, 225];
        const int spread = 23;
        double scale = SampleRate / 44100.0;
        float feedback = Math.Clamp(roomSize, 0f, 1f) * 0.28f + 0.7f;
        float damp = Math.Clamp(damping, 0f, 1f) * 0.4f;
        mix = Math.Clamp(mix, 0f, 1f);
        width = Math.Clamp(width, 0f, 1f);
        float wet1 = 3f * mix * (width / 2 + 0.5f), wet2 = 3f * mix * ((1 - width) / 2), dry = 1f - mix;

        var left = new ReverbChannel(combs, allpasses, 0, scale, feedback, damp);
        var right = new ReverbChannel(combs, allpasses, spread, scale, feedback, damp);
        for (int i = 0; i < Frames; i++)
        {
            float input = (Left[i] + Right[i]) * 0.015f;
            float ol = left.Process(input), or = right.Process(input);
            float l = Left[i], r = Right[i];
            Left[i] = l * dry + ol * wet1 + or * wet2;
            Right[i] = r * dry + or * wet1 + ol * wet2;
        }
        return this;
    }

    /// <summary>Leaves quiet passages alone and bends peaks smoothly under <paramref name="ceiling"/>, so a busy chord never clips.</summary>
    public SynthBuffer SoftLimit(float ceiling = 0.95f)
    {
        float knee = ceiling * 0.7f, room = ceiling - knee;
        for (int i = 0; i < Frames; i++) { Left[i] = Limit(Left[i]); Right[i] = Limit(Right[i]); }
        return this;

        float Limit(float x)
        {
            float a = Math.Abs(x);
            if (a <= knee) return x;
            return MathF.CopySign(knee + room * MathF.Tanh((a - knee) / room), x);
        }
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>; silence stays silence.</summary>
    public SynthBuffer Normalize(float peak = 0.9f)
    {
        float p = Peak;
        return p > 1e-6f ? Gain(peak / p) : this;
    }

    public SynthBuffer FadeIn(double seconds)
    {
        int n = Math.Min(Frames, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++) { float g = (float)i / n; Left[i] *= g; Right[i] *= g; }
        return this;
    }

    public SynthBuffer FadeOut(double seconds)
    {
        int n = Math.Min(Frames, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++) { float g = (float)i / n; Left[Frames - 1 - i] *= g; Right[Frames - 1 - i] *= g; }
        return this;
    }

    /// <summary>
    /// Cuts the buffer to <paramref name="loopSeconds"/> and adds what rang on past that point onto the start,
    /// so a looping clip's tails carry over its seam instead of stopping dead.
    /// </summary>
    public SynthBuffer FoldLoop(double loopSeconds)
    {
        int loop = (int)Math.Round(loopSeconds * SampleRate);
        if (loop <= 0 || loop >= Frames) return this;
        for (int i = loop; i < Frames; i++)
        {
            Left[(i - loop) % loop] += Left[i];
            Right[(i - loop) % loop] += Right[i];
        }
        Left = Left[..loop];
        Right = Right[..loop];
        return this;
    }

    /// <summary>The finished sound as a 16-bit clip (half the memory of floats, and what a device plays); mono mixes both sides.</summary>
    public AudioClip ToClip(string name, bool stereo = true)
    {
        if (stereo)
        {
            var data = new short[Frames * 2];
            for (int i = 0; i < Frames; i++) { data[2 * i] = Clean(Left[i]); data[2 * i + 1] = Clean(Right[i]); }
            return AudioClip.FromPcm16(name, data, 2, SampleRate);
        }
        var mono = new short[Frames];
        for (int i = 0; i < Frames; i++) mono[i] = Clean((Left[i] + Right[i]) * 0.5f);
        return AudioClip.FromPcm16(name, mono, 1, SampleRate);

        static short Clean(float v) => float.IsFinite(v) ? AudioClip.ToShort(v) : (short)0;
    }

    void Tone(Instrument ins, double start, double duration, float frequency, float gain, float pan, double phaseOffset)
    {
        var (first, count) = Span(start, ins.Envelope.Length(duration));
        if (count == 0) return;
        var (gl, gr) = PanGains(pan);
        double nyquist = SampleRate * 0.45;
        bool additive = ins.Waveform == Waveform.Sine && (ins.Partials.Length > 1 || ins.PartialRatios != null);
        int partials = additive ? ins.Partials.Length : 1;
        var ratios = new double[partials];
        var phases = new double[partials];
        for (int p = 0; p < partials; p++)
        {
            ratios[p] = ins.PartialRatios != null && p < ins.PartialRatios.Length ? ins.PartialRatios[p] : p + 1;
            phases[p] = phaseOffset * (p + 1);
        }
        double modPhase = 0;
        float lpA = OnePole(ins.LowPassHz), lp = 0;
        uint noise = NextSeed();
        float norm = 0;
        for (int p = 0; p < partials; p++) norm += Math.Abs(ins.Partials[p]);
        norm = norm > 0 ? 1f / norm : 1f;

        // Slow modulations (vibrato, FM index, partial fading) are worked out every few samples: the exp and pow
        // calls dominate otherwise, and nobody hears a change that happens every 0.4 ms.
        const int ControlRate = 16;
        var partialGain = new float[partials];
        double f = frequency, index = 0;
        for (int n = 0; n < count; n++)
        {
            double t = (double)n / SampleRate;
            if (n % ControlRate == 0)
            {
                f = frequency;
                if (ins.VibratoCents > 0 && t > ins.VibratoDelay)
                {
                    double ramp = Math.Min(1.0, (t - ins.VibratoDelay) / 0.3);
                    f *= Math.Pow(2, ins.VibratoCents * ramp * Oscillator.Sine(ins.VibratoRate * t) / 1200.0);
                }
                index = ins.FmIndex > 0 ? ins.FmIndex * Math.Exp(-t * ins.FmDecay) / (2 * Math.PI) : 0;
                for (int p = 0; p < partials; p++)
                {
                    partialGain[p] = f * ratios[p] < nyquist ? ins.Partials[p] : 0f;
                    if (ins.PartialDamping > 0 && p > 0) partialGain[p] *= MathF.Exp(-(float)t * ins.PartialDamping * p);
                }
            }
            float env = ins.Envelope.Level(t, duration);
            double inc = f / SampleRate;
            double pm = 0;
            if (index > 0)
            {
                pm = index * Oscillator.Sine(modPhase);
                modPhase += inc * ins.FmRatio;
            }
            float s;
            if (additive)
            {
                s = 0;
                for (int p = 0; p < partials; p++)
                {
                    if (partialGain[p] != 0f) s += partialGain[p] * Oscillator.Sine(phases[p] + pm);
                    phases[p] += inc * ratios[p];
                }
                s *= norm;
            }
            else
            {
                s = Oscillator.Sample(ins.Waveform, phases[0] + pm, inc, ref noise);
                phases[0] += inc;
            }
            if (lpA > 0) { lp += lpA * (s - lp); s = lp; }
            s *= env * gain;
            Left[first + n] += s * gl;
            Right[first + n] += s * gr;
        }
    }

    void Pluck(Instrument ins, double start, double duration, float frequency, float gain, float pan)
    {
        var (first, count) = Span(start, ins.Envelope.Length(duration));
        if (count == 0) return;
        var (gl, gr) = PanGains(pan);
        // The averaging filter adds half a sample of delay; the fractional rest is read by interpolation.
        double period = Math.Max(2.0, SampleRate / (double)frequency - 0.5);
        int size = (int)period + 2;
        var line = new float[size];
        uint noise = NextSeed();
        float bright = Math.Clamp(ins.Brightness, 0.05f, 1f), smooth = 0;
        for (int i = 0; i < size; i++)
        {
            float s = Oscillator.NextNoise(ref noise);
            smooth += bright * (s - smooth);
            line[i] = smooth;
        }
        float mean = line.Average();
        for (int i = 0; i < size; i++) line[i] -= mean;
        float decay = Math.Clamp(ins.Sustain, 0.9f, 0.9999f);
        float peak = line.Max(Math.Abs);
        float norm = peak > 0 ? 1f / peak : 1f;
        int write = 0;
        float prev = 0;
        for (int n = 0; n < count; n++)
        {
            // Read one period behind the write head, between samples for exact tuning.
            double read = write - period;
            if (read < 0) read += size;
            int i0 = (int)read, i1 = i0 + 1 == size ? 0 : i0 + 1;
            float frac = (float)(read - i0);
            float cur = line[i0] + (line[i1] - line[i0]) * frac;
            line[write] = (cur + prev) * 0.5f * decay;
            prev = cur;
            if (++write == size) write = 0;
            float s = cur * norm * ins.Envelope.Level((double)n / SampleRate, duration) * gain;
            Left[first + n] += s * gl;
            Right[first + n] += s * gr;
        }
    }

    (int first, int count) Span(double start, double length)
    {
        int first = (int)Math.Round(start * SampleRate);
        int count = (int)Math.Ceiling(length * SampleRate);
        if (first < 0) { count += first; first = 0; }
        count = Math.Min(count, Frames - first);
        return count > 0 ? (first, count) : (0, 0);
    }

    static (float left, float right) PanGains(float pan)
    {
        double angle = (Math.Clamp(pan, -1f, 1f) + 1) * Math.PI / 4;
        return ((float)Math.Cos(angle), (float)Math.Sin(angle));
    }

    float OnePole(float hz) => hz > 0 ? (float)(1 - Math.Exp(-2 * Math.PI * Math.Min(hz, SampleRate * 0.49) / SampleRate)) : 0f;

    uint NextSeed()
    {
        uint s = Seed;
        Oscillator.NextNoise(ref s);
        Seed = s;
        return s ^ 0xA5A5A5A5u;
    }

    sealed class ReverbChannel
    {
        readonly float[][] comb, allpass;
        readonly int[] combIdx, allIdx;
        readonly float[] store;
        readonly float feedback, damp;

        public ReverbChannel(int[] combs, int[] allpasses, int spread, double scale, float feedback, float damp)
        {
            comb = combs.Select(c => new float[Math.Max(1, (int)((c + spread) * scale))]).ToArray();
            allpass = allpasses.Select(a => new float[Math.Max(1, (int)((a + spread) * scale))]).ToArray();
            combIdx = new int[comb.Length];
            allIdx = new int[allpass.Length];
            store = new float[comb.Length];
            this.feedback = feedback;
            this.damp = damp;
        }

        public float Process(float input)
        {
            float output = 0;
            for (int c = 0; c < comb.Length; c++)
            {
                var buf = comb[c];
                int i = combIdx[c];
                float y = buf[i];
                store[c] = y * (1 - damp) + store[c] * damp;
                buf[i] = input + store[c] * feedback;
                combIdx[c] = i + 1 == buf.Length ? 0 : i + 1;
                output += y;
            }
            for (int a = 0; a < allpass.Length; a++)
            {
                var buf = allpass[a];
                int i = allIdx[a];
                float b = buf[i];
                buf[i] = output + b * 0.5f;
                output = b - output;
                allIdx[a] = i + 1 == buf.Length ? 0 : i + 1;
            }
            return output;
        }
    }
}
