namespace Engine.Audio;

/// <summary>How a clip's bytes are to be read; the caller says, the address does not (music paths may lack an extension).</summary>
public enum AudioType { Wav, OggVorbis }

public enum SampleFormat { Float32, Pcm16 }

/// <summary>
/// A whole sound held in memory: interleaved samples, one frame per sample instant across all channels.
/// Built-in sounds are synthesised into 16-bit clips, and so are downloaded files (float WAV stays float);
/// a silent clip has a length and no samples at all, for a run with no sound device.
/// Clips are immutable once made, so backends may cache whatever they upload per clip.
/// </summary>
public sealed class AudioClip
{
    readonly float[]? floats;
    readonly short[]? pcm16;

    public string Name { get; set; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Sample instants per channel.</summary>
    public int Frames { get; }
    public SampleFormat Format => floats != null ? SampleFormat.Float32 : SampleFormat.Pcm16;
    /// <summary>True for a clip of silence that holds no samples (<see cref="Silence"/>).</summary>
    public bool IsSilence => floats is null && pcm16 is null;
    /// <summary>Length in seconds.</summary>
    public float Length => (float)((double)Frames / SampleRate);

    AudioClip(string name, int channels, int sampleRate, float[]? floats, short[]? pcm16, int silentFrames = 0)
    {
        if (channels < 1 || channels > AudioLimits.MaxChannels) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate < AudioLimits.MinSampleRate || sampleRate > AudioLimits.MaxSampleRate) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        ArgumentOutOfRangeException.ThrowIfNegative(silentFrames);
        int count = floats?.Length ?? pcm16?.Length ?? checked(silentFrames * channels);
        if (count % channels != 0) throw new ArgumentException("Sample count is not a whole number of frames.");
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        this.floats = floats;
        this.pcm16 = pcm16;
        Frames = count / channels;
    }

    /// <summary>A clip over float samples in [-1, 1], interleaved. The array is taken, not copied.</summary>
    public static AudioClip FromFloat(string name, float[] interleaved, int channels, int sampleRate)
        => new(name, channels, sampleRate, interleaved ?? throw new ArgumentNullException(nameof(interleaved)), null);

    /// <summary>A clip over 16-bit samples, interleaved. The array is taken, not copied.</summary>
    public static AudioClip FromPcm16(string name, short[] interleaved, int channels, int sampleRate)
        => new(name, channels, sampleRate, null, interleaved ?? throw new ArgumentNullException(nameof(interleaved)));

    /// <summary>A clip of silence <paramref name="frames"/> long that takes no memory for its samples.</summary>
    public static AudioClip Silence(string name, int frames, int channels, int sampleRate)
        => new(name, channels, sampleRate, null, null, frames);

    /// <summary>Decodes downloaded bytes of the declared type. Throws <see cref="AudioFormatException"/> on anything malformed or out of bounds.</summary>
    public static AudioClip Decode(string name, ReadOnlySpan<byte> data, AudioType type, AudioLimits? limits = null)
    {
        limits ??= AudioLimits.Default;
        if (data.Length == 0) throw new AudioFormatException("No audio data.");
        if (data.Length > limits.MaxEncodedBytes)
            throw new AudioFormatException($"Audio data of {data.Length} bytes exceeds the limit of {limits.MaxEncodedBytes} bytes.");
        return type switch
        {
            AudioType.Wav => WavCodec.Decode(name, data, limits),
            AudioType.OggVorbis => OggDecoder.Decode(name, data, limits),
            _ => throw new AudioFormatException($"Unsupported audio type {type}."),
        };
    }

    public static bool TryDecode(string name, ReadOnlySpan<byte> data, AudioType type, out AudioClip? clip, out string error, AudioLimits? limits = null)
    {
        try
        {
            clip = Decode(name, data, type, limits);
            error = "";
            return true;
        }
        catch (AudioFormatException e)
        {
            clip = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>The float samples when the clip is float, else empty.</summary>
    public ReadOnlySpan<float> FloatData => floats;
    /// <summary>The 16-bit samples when the clip is 16-bit, else empty (also for silence).</summary>
    public ReadOnlySpan<short> Pcm16Data => pcm16;

    public float GetSample(int frame, int channel)
    {
        int i = frame * Channels + channel;
        if ((uint)frame >= (uint)Frames || (uint)channel >= (uint)Channels) throw new ArgumentOutOfRangeException(nameof(frame));
        return floats != null ? floats[i] : pcm16 != null ? pcm16[i] / 32768f : 0f;
    }

    /// <summary>All samples as 16-bit, interleaved (a fresh array; what a sound device usually wants).</summary>
    public short[] ToPcm16()
    {
        if (pcm16 != null) return (short[])pcm16.Clone();
        if (floats is null) return new short[Frames * Channels];
        var result = new short[floats.Length];
        for (int i = 0; i < result.Length; i++) result[i] = ToShort(floats[i]);
        return result;
    }

    /// <summary>All samples as floats in [-1, 1], interleaved (a fresh array).</summary>
    public float[] ToFloat()
    {
        if (floats != null) return (float[])floats.Clone();
        if (pcm16 is null) return new float[Frames * Channels];
        var result = new float[pcm16.Length];
        for (int i = 0; i < result.Length; i++) result[i] = pcm16[i] / 32768f;
        return result;
    }

    /// <summary>The clip as a 16-bit PCM WAV file, for a backend that loads sounds from file bytes.</summary>
    public byte[] ToWav() => WavCodec.Encode(this);

    internal static short ToShort(float v)
    {
        if (float.IsNaN(v)) return 0;
        float s = v * 32767f;
        if (s >= 32767f) return short.MaxValue;
        if (s <= -32768f) return short.MinValue;
        return (short)MathF.Round(s);
    }

    public override string ToString() => $"{Name} ({Channels} ch, {SampleRate} Hz, {Length:0.###} s)";
}

/// <summary>Bounds that keep a hostile or broken download from eating the machine.</summary>
public sealed record AudioLimits
{
    public const int MaxChannels = 8;
    public const int MinSampleRate = 1000;
    public const int MaxSampleRate = 384_000;

    /// <summary>Largest encoded input accepted.</summary>
    public long MaxEncodedBytes { get; init; } = 64L * 1024 * 1024;
    /// <summary>Longest decoded clip accepted, in seconds.</summary>
    public double MaxSeconds { get; init; } = 15 * 60;
    /// <summary>Most decoded samples (all channels) accepted, whatever the rate.</summary>
    public long MaxSamples { get; init; } = 128L * 1024 * 1024;

    public static AudioLimits Default { get; } = new();

    internal long MaxFrames(int channels, int sampleRate)
        => Math.Min((long)(MaxSeconds * sampleRate), MaxSamples / channels);
}

public sealed class AudioFormatException : Exception
{
    public AudioFormatException(string message) : base(message) { }
    public AudioFormatException(string message, Exception inner) : base(message, inner) { }
}
