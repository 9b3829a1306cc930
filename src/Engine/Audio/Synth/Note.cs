namespace Engine.Audio.Synth;

/// <summary>Pitch helpers: MIDI note numbers (60 is middle C, 69 is A4 at 440 Hz), names like "C4", "F#3", "Bb2", scales and chords.</summary>
public static class Note
{
    public static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    public static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    public static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];
    public static readonly int[] Lydian = [0, 2, 4, 6, 7, 9, 11];
    public static readonly int[] MajorPentatonic = [0, 2, 4, 7, 9];
    public static readonly int[] MinorPentatonic = [0, 3, 5, 7, 10];

    public static float Frequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
    public static float Frequency(string name) => Frequency(Midi(name));

    /// <summary>Cents up (or down) from a frequency.</summary>
    public static float Detune(float frequency, float cents) => frequency * MathF.Pow(2f, cents / 1200f);

    /// <summary>"C4" is 60; letters A to G, then any number of '#' or 'b', then an octave from -1 to 9.</summary>
    public static int Midi(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new FormatException("Empty note name.");
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"Bad note name \"{name}\"."),
        };
        int i = 1;
        for (; i < name.Length && (name[i] == '#' || name[i] == 'b'); i++) semitone += name[i] == '#' ? 1 : -1;
        if (!int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave)
            || octave < -1 || octave > 9)
            throw new FormatException($"Bad note name \"{name}\".");
        return (octave + 1) * 12 + semitone;
    }

    /// <summary>The note at a scale degree (0-based, may run past an octave or below 0) above a root.</summary>
    public static int InScale(int root, int[] scale, int degree)
    {
        int octave = (int)Math.Floor(degree / (double)scale.Length);
        int index = degree - octave * scale.Length;
        return root + octave * 12 + scale[index];
    }

    /// <summary>A chord built in thirds on a scale degree: 3 notes is a triad, 4 a seventh chord.</summary>
    public static int[] Chord(int root, int[] scale, int degree, int notes = 3)
    {
        var result = new int[notes];
        for (int i = 0; i < notes; i++) result[i] = InScale(root, scale, degree + 2 * i);
        return result;
    }
}

/// <summary>Beats to seconds.</summary>
public readonly record struct Tempo(double Bpm)
{
    public double Beat => 60.0 / Bpm;
    public double Seconds(double beats) => beats * 60.0 / Bpm;
    public double Bars(double bars, int beatsPerBar = 4) => Seconds(bars * beatsPerBar);
}
