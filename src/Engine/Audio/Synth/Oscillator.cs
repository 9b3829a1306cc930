namespace Engine.Audio.Synth;

public enum Waveform { Sine, Triangle, Square, Saw, Noise }

/// <summary>
/// Single-sample oscillators over a phase in cycles. Square and saw are band-limited (polyBLEP),
/// so high notes do not fizz; the sine comes from a table, since songs call it millions of times.
/// </summary>
public static class Oscillator
{
    const int TableSize = 4096;
    static readonly float[] sineTable = BuildSine();

    static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }

    /// <summary>sin(2π·phase), phase in cycles (any value).</summary>
    public static float Sine(double phase)
    {
        double p = phase - Math.Floor(phase);
        double x = p * TableSize;
        int i = (int)x;
        float f = (float)(x - i);
        return sineTable[i] + (sineTable[i + 1] - sineTable[i]) * f;
    }

    /// <summary>One sample of <paramref name="waveform"/>; <paramref name="increment"/> is frequency / sample rate.</summary>
    public static float Sample(Waveform waveform, double phase, double increment, ref uint noise)
    {
        double t = phase - Math.Floor(phase);
        switch (waveform)
        {
            case Waveform.Sine: return Sine(t);
            case Waveform.Triangle: return (float)(t < 0.5 ? 4 * t - 1 : 3 - 4 * t);
            case Waveform.Saw: return (float)(2 * t - 1 - PolyBlep(t, increment));
            case Waveform.Square:
                double sq = t < 0.5 ? 1 : -1;
                sq += PolyBlep(t, increment);
                double t2 = t + 0.5;
                sq -= PolyBlep(t2 - Math.Floor(t2), increment);
                return (float)sq;
            default: return NextNoise(ref noise);
        }
    }

    /// <summary>White noise in [-1, 1] from a xorshift state (never 0).</summary>
    public static float NextNoise(ref uint state)
    {
        if (state == 0) state = 0x9E3779B9u;
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }
}

/// <summary>
/// Attack, decay, sustain, release in seconds (sustain a level 0..1). Attack rises linearly, decay and
/// release fall on a curve, which sounds more natural than straight lines; the level reaches 0 exactly at the end of release.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static Envelope Pluck => new(0.003f, 0.8f, 0f, 0.15f);
    public static Envelope Pad => new(0.5f, 1.0f, 0.75f, 1.2f);
    public static Envelope Organ => new(0.02f, 0.1f, 0.9f, 0.1f);
    public static Envelope Click => new(0.001f, 0.04f, 0f, 0.02f);

    /// <summary>Level at <paramref name="t"/> seconds after the note began, the note being held for <paramref name="held"/> seconds.</summary>
    public float Level(double t, double held)
    {
        if (t < 0) return 0f;
        if (t < held) return Hold(t);
        if (Release <= 0) return 0f;
        double r = (t - held) / Release;
        if (r >= 1) return 0f;
        float k = (float)(1 - r);
        return Hold(held) * k * k;
    }

    /// <summary>How long the note sounds in all: held time plus release.</summary>
    public double Length(double held) => held + Math.Max(0f, Release);

    float Hold(double t)
    {
        if (t < Attack) return (float)(t / Attack);
        if (Decay <= 0) return Sustain;
        double d = (t - Attack) / Decay;
        if (d >= 1) return Sustain;
        float k = (float)(1 - d);
        return Sustain + (1 - Sustain) * k * k;
    }
}
