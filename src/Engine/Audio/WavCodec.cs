using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// RIFF WAVE reading for uncompressed PCM (8-bit unsigned, 16, 24 and 32-bit signed) and IEEE float (32, 64-bit),
/// plain or in the extensible header. Every size in the file is checked against the bytes actually present.
/// </summary>
static class WavCodec
{
    const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    public static AudioClip Decode(string name, ReadOnlySpan<byte> data, AudioLimits limits)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new AudioFormatException(data.Length >= 4 && data[..4].SequenceEqual("OggS"u8)
                ? "Not a WAV file: the data is Ogg."
                : "Not a WAV file: missing RIFF/WAVE header.");

        ushort format = 0, channels = 0, blockAlign = 0, bits = 0;
        uint sampleRate = 0;
        bool haveFormat = false;
        ReadOnlySpan<byte> samples = default;
        bool haveData = false;

        int pos = 12;
        while (pos + 8 <= data.Length && !haveData)
        {
            var id = data.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int bodyStart = pos + 8;
            long available = data.Length - bodyStart;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || size > available) throw new AudioFormatException("WAV format chunk is truncated.");
                var fmt = data.Slice(bodyStart, (int)size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format == FormatExtensible)
                {
                    if (size < 40) throw new AudioFormatException("WAV extensible format chunk is truncated.");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new AudioFormatException("WAV data chunk comes before its format chunk.");
                // Streamed writers leave the size at its maximum; take what is there.
                long length = Math.Min(size, available);
                samples = data.Slice(bodyStart, (int)length);
                haveData = true;
            }
            long next = (long)bodyStart + size + (size & 1);
            if (next > data.Length) break;
            pos = (int)next;
        }

        if (!haveFormat) throw new AudioFormatException("WAV file has no format chunk.");
        if (!haveData) throw new AudioFormatException("WAV file has no data chunk.");
        if (channels < 1 || channels > AudioLimits.MaxChannels) throw new AudioFormatException($"WAV channel count {channels} is not supported.");
        if (sampleRate < AudioLimits.MinSampleRate || sampleRate > AudioLimits.MaxSampleRate) throw new AudioFormatException($"WAV sample rate {sampleRate} is not supported.");
        bool isFloat = format == FormatFloat;
        if (format != FormatPcm && !isFloat) throw new AudioFormatException($"WAV encoding {format} is not supported (only PCM and float).");
        bool bitsOk = isFloat ? bits is 32 or 64 : bits is 8 or 16 or 24 or 32;
        if (!bitsOk) throw new AudioFormatException($"WAV with {bits}-bit {(isFloat ? "float" : "PCM")} samples is not supported.");
        int bytesPerSample = bits / 8;
        if (blockAlign != channels * bytesPerSample) throw new AudioFormatException("WAV block alignment does not match its channels and sample size.");

        long frames = samples.Length / blockAlign;
        if (frames == 0) throw new AudioFormatException("WAV file holds no samples.");
        if (frames > limits.MaxFrames(channels, (int)sampleRate))
            throw new AudioFormatException($"WAV clip is longer than the limit of {limits.MaxSeconds:0} s.");

        int count = (int)(frames * channels);
        if (isFloat)
        {
            var f = new float[count];
            for (int i = 0; i < count; i++)
            {
                var s = samples.Slice(i * bytesPerSample, bytesPerSample);
                double v = bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(s) : BinaryPrimitives.ReadDoubleLittleEndian(s);
                f[i] = double.IsFinite(v) ? (float)Math.Clamp(v, -1.0, 1.0) : 0f;
            }
            return AudioClip.FromFloat(name, f, channels, (int)sampleRate);
        }

        var p = new short[count];
        for (int i = 0; i < count; i++)
        {
            var s = samples.Slice(i * bytesPerSample, bytesPerSample);
            p[i] = bits switch
            {
                8 => (short)((s[0] - 128) << 8),
                16 => BinaryPrimitives.ReadInt16LittleEndian(s),
                24 => (short)(s[1] | (s[2] << 8)),
                _ => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
            };
        }
        return AudioClip.FromPcm16(name, p, channels, (int)sampleRate);
    }

    public static byte[] Encode(AudioClip clip)
    {
        var pcm = clip.ToPcm16();
        int dataBytes = pcm.Length * 2;
        var result = new byte[44 + dataBytes];
        var span = result.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)clip.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(clip.SampleRate * clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataBytes);
        for (int i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], pcm[i]);
        return result;
    }
}
