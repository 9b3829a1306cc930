/*
 * Checks how AudioClip turns WAV and Ogg Vorbis bytes into samples, and how it refuses bytes it
 * cannot use. AudioFixtures supplies the Ogg tone and builds WAV bytes from a format code,
 * channels, rate, bits and data, which lets a row describe a broken header directly. Two tables
 * feed the theories, one of good files with expected samples and one of bad files with a fragment
 * of the expected error. The remaining tests cover length, the round trip through ToWav, size
 * limits and the decoded tone.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// WAV stores its samples little-endian, so the bytes are written that way whatever the
    /// machine's own order.
    /// </summary>
    static byte[] Float32(params float[] v)
    {
        var b = new byte[v.Length * 4];
        for (int i = 0; i < v.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(i * 4), v[i]);
        return b;
    }

    /// <summary>
    /// Integer samples are divided by half their range. 8-bit data is unsigned around 128, so 192
    /// gives (192 - 128) / 128 = 0.5; the 24-bit bytes 00 00 40 are 0x400000, and 4194304 / 8388608
    /// = 0.5. Float data is clamped to 1, and NaN becomes 0.
    /// </summary>
    public static TheoryData<string, byte[], int, float[]> GoodWavs => new()
    {
        // name, file, channels, expected samples (as floats, interleaved)
        { "8-bit mono", AudioFixtures.Wav(1, 1, 8000, 8, [128, 255, 0, 192]), 1, [0f, 127 / 128f, -1f, 0.5f] },
        { "16-bit stereo", AudioFixtures.Wav(1, 2, 44100, 16, AudioFixtures.Pcm16(0, 16384, -32768, 32767)), 2, [0f, 0.5f, -1f, 32767 / 32768f] },
        { "24-bit mono", AudioFixtures.Wav(1, 1, 48000, 24, [0x00, 0x00, 0x40, 0x00, 0x00, 0xC0]), 1, [0.5f, -0.5f] },
        { "float stereo", AudioFixtures.Wav(3, 2, 22050, 32, Float32(0.25f, -0.75f, 2f, float.NaN)), 2, [0.25f, -0.75f, 1f, 0f] },
        { "extensible header and a padded chunk first", AudioFixtures.Wav(1, 1, 16000, 16, AudioFixtures.Pcm16(8192, -8192), extensible: true, extraChunk: true), 1, [0.25f, -0.25f] },
    };

    [Theory, MemberData(nameof(GoodWavs))]
    public void Wav_files_of_each_supported_encoding_decode_to_their_samples(string name, byte[] file, int channels, float[] expected)
    {
        var clip = AudioClip.Decode(name, file, AudioType.Wav);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(expected.Length / channels, clip.Frames);
        // The expected samples are interleaved: in stereo, index 3 is frame 3 / 2 = 1, channel 3 %
        // 2 = 1.
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], clip.GetSample(i / channels, i % channels), 3);
    }

    [Fact]
    public void Wav_length_comes_from_frames_and_rate_and_round_trips_through_ToWav()
    {
        // 22050 frames of two channels at 44100 Hz last 0.5 seconds.
        var samples = new float[22050 * 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.01f) * 0.5f;
        var clip = AudioClip.FromFloat("tone", samples, 2, 44100);
        Assert.Equal(0.5f, clip.Length, 4);

        var back = AudioClip.Decode("tone", clip.ToWav(), AudioType.Wav);
        // ToWav writes 16-bit samples, so the values below are compared to three decimals only.
        Assert.Equal(SampleFormat.Pcm16, back.Format);
        Assert.Equal((clip.Channels, clip.SampleRate, clip.Frames), (back.Channels, back.SampleRate, back.Frames));
        Assert.Equal(clip.GetSample(1234, 1), back.GetSample(1234, 1), 3);
    }

    [Fact]
    public void A_wav_whose_data_size_overstates_the_file_keeps_the_samples_present()
    {
        var file = AudioFixtures.Wav(1, 1, 8000, 16, AudioFixtures.Pcm16(1, 2, 3));
        // Offset 40 holds the data chunk's size: 12 bytes of RIFF header, 24 of format chunk and
        // the 4-byte "data" id come before it.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(40), 0xFFFFFFFF);
        Assert.Equal(3, AudioClip.Decode("streamed", file, AudioType.Wav).Frames);
    }

    /// <summary>
    /// The cuts are placed by the header layout: 30 bytes end inside the format chunk's body (20 to
    /// 36), while 36 keep it whole and drop the data chunk. In the block alignment row, 16-bit
    /// stereo needs 4 bytes per frame but the header says 2.
    /// </summary>
    public static TheoryData<string, byte[], AudioType, string> BadFiles => new()
    {
        { "empty", [], AudioType.Wav, "No audio data" },
        { "text", "<html>not found</html>"u8.ToArray(), AudioType.Wav, "missing RIFF" },
        { "ogg declared as wav", AudioFixtures.ToneOgg, AudioType.Wav, "the data is Ogg" },
        { "wav declared as ogg", AudioFixtures.Wav(1, 1, 8000, 16, AudioFixtures.Pcm16(1)), AudioType.OggVorbis, "the data is WAV" },
        { "truncated format chunk", AudioFixtures.Wav(1, 1, 8000, 16, AudioFixtures.Pcm16(1))[..30], AudioType.Wav, "truncated" },
        { "no data chunk", AudioFixtures.Wav(1, 1, 8000, 16, [])[..36], AudioType.Wav, "no data chunk" },
        { "no samples", AudioFixtures.Wav(1, 1, 8000, 16, []), AudioType.Wav, "no samples" },
        { "adpcm", AudioFixtures.Wav(2, 1, 8000, 4, [1, 2], blockAlign: 1), AudioType.Wav, "encoding 2" },
        { "12-bit", AudioFixtures.Wav(1, 1, 8000, 12, [1, 2]), AudioType.Wav, "12-bit" },
        { "zero channels", AudioFixtures.Wav(1, 0, 8000, 16, [1, 2], blockAlign: 2), AudioType.Wav, "channel count 0" },
        { "absurd rate", AudioFixtures.Wav(1, 1, 5_000_000, 16, [1, 2]), AudioType.Wav, "sample rate" },
        { "block align lies", AudioFixtures.Wav(1, 2, 8000, 16, [1, 2, 3, 4], blockAlign: 2), AudioType.Wav, "block alignment" },
        { "ogg page header then garbage", [.. "OggS"u8, .. new byte[200]], AudioType.OggVorbis, "Ogg Vorbis" },
        { "truncated ogg", AudioFixtures.ToneOgg[..120], AudioType.OggVorbis, "Ogg Vorbis" },
    };

    [Theory, MemberData(nameof(BadFiles))]
    public void Malformed_bytes_are_rejected_with_a_format_error(string name, byte[] file, AudioType type, string message)
    {
        var e = Assert.Throws<AudioFormatException>(() => AudioClip.Decode(name, file, type));
        Assert.Contains(message, e.Message);
        // TryDecode must fail on the same input with the same text as the exception, and leave the
        // clip null.
        Assert.False(AudioClip.TryDecode(name, file, type, out var clip, out string error));
        Assert.Null(clip);
        Assert.Equal(e.Message, error);
    }

    [Fact]
    public void Sizes_past_the_limits_are_refused()
    {
        var limits = new AudioLimits { MaxEncodedBytes = 1000, MaxSeconds = 0.1 };
        // 900 samples at 8000 Hz last 0.1125 seconds, just over the 0.1 limit. The file also
        // exceeds 1000 bytes, so the byte limit is raised below to let the duration check be the
        // one that fails.
        var longWav = AudioFixtures.Wav(1, 1, 8000, 16, new byte[2 * 900]);
        // The 1001 zero bytes are no WAV either, yet the size is what gets reported, so it is
        // checked before the format.
        Assert.Contains("exceeds the limit", Assert.Throws<AudioFormatException>(() => AudioClip.Decode("big", new byte[1001], AudioType.Wav, limits)).Message);
        Assert.Contains("longer than the limit", Assert.Throws<AudioFormatException>(() => AudioClip.Decode("long", longWav, AudioType.Wav, limits with { MaxEncodedBytes = 10_000 })).Message);
        Assert.Contains("longer than the limit", Assert.Throws<AudioFormatException>(() => AudioClip.Decode("long", AudioFixtures.ToneOgg, AudioType.OggVorbis, limits with { MaxEncodedBytes = 10_000 })).Message);
    }

    [Fact]
    public void Ogg_vorbis_decodes_to_its_channels_rate_and_duration()
    {
        var clip = AudioClip.Decode("tone", AudioFixtures.ToneOgg, AudioType.OggVorbis);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.InRange(clip.Frames, 5400, 5600);
        Assert.InRange(clip.Length, 0.24f, 0.26f);

        // The left channel carries 440 Hz: count its rising zero crossings over the middle of the clip.
        int crossings = 0;
        // Each rising crossing marks one cycle.
        for (int f = 1000; f < 4000; f++)
            if (clip.GetSample(f - 1, 0) < 0 && clip.GetSample(f, 0) >= 0) crossings++;
        // 3000 frames of 440 Hz hold about 60 cycles, and 60 * 22050 / 3000 = 441. One cycle more
        // or less moves the result by 7.35 Hz, so counts from 58 to 62 pass.
        Assert.InRange(crossings * 22050.0 / 3000, 420, 460);
    }
}
