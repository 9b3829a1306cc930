/*
 * Turns a whole Ogg Vorbis file in memory into one 16-bit clip: check the signature, read the
 * header, bound the length, then decode block by block into a growing array that the clip takes
 * over. Bad data surfaces as AudioFormatException, the one type AudioClip.TryDecode catches.
 */
using NVorbis;

namespace Engine.Audio;

/// <summary>Ogg Vorbis to 16-bit PCM through NVorbis; the decoder's own exceptions become format errors.</summary>
static class OggDecoder
{
    public static AudioClip Decode(string name, ReadOnlySpan<byte> data, AudioLimits limits)
    {
        if (data.Length < 4 || !data[..4].SequenceEqual("OggS"u8))
            throw new AudioFormatException(data.Length >= 4 && data[..4].SequenceEqual("RIFF"u8)
                ? "Not an Ogg Vorbis file: the data is WAV."
                : "Not an Ogg Vorbis file: missing Ogg page header.");
        try
        {
            using var stream = new MemoryStream(data.ToArray(), writable: false);
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            int channels = reader.Channels, rate = reader.SampleRate;
            if (channels < 1 || channels > AudioLimits.MaxChannels) throw new AudioFormatException($"Ogg Vorbis channel count {channels} is not supported.");
            if (rate < AudioLimits.MinSampleRate || rate > AudioLimits.MaxSampleRate) throw new AudioFormatException($"Ogg Vorbis sample rate {rate} is not supported.");
            // Needs the channel check above, since it divides by channels. With default limits at
            // 44100 Hz, stereo is capped by time (39,690,000 frames), 8 channels by samples
            // (16,777,216).
            long maxFrames = limits.MaxFrames(channels, rate);

            // The header's length is only a hint (a broken file may claim anything), so grow as we go, bounded.
            long hinted = reader.TotalSamples;
            var samples = new short[hinted > 0 && hinted <= maxFrames ? hinted * channels : 65536 * channels];
            int written = 0;
            var buffer = new float[4096 * channels];
            while (true)
            {
                int read = reader.ReadSamples(buffer, 0, buffer.Length);
                if (read <= 0) break;
                // Keeps written a multiple of channels; AudioClip rejects a partial frame.
                read -= read % channels;
                if ((long)(written + read) / channels > maxFrames)
                    throw new AudioFormatException($"Ogg Vorbis clip is longer than the limit of {limits.MaxSeconds:0} s.");
                // The check above ensures that even the capped size holds this block. Unhinted
                // stereo starts at 131072 shorts; the 17th full read of 8192 grows it to 270336.
                if (written + read > samples.Length)
                    Array.Resize(ref samples, (int)Math.Min((long)samples.Length * 2 + read, maxFrames * channels));
                for (int i = 0; i < read; i++) samples[written + i] = AudioClip.ToShort(buffer[i]);
                written += read;
            }
            if (written == 0) throw new AudioFormatException("Ogg Vorbis file holds no samples.");
            // The clip derives its frame count from the array length, so unused space would play
            // as trailing silence.
            if (written != samples.Length) Array.Resize(ref samples, written);
            return AudioClip.FromPcm16(name, samples, channels, rate);
        }
        catch (AudioFormatException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AudioFormatException($"Not a valid Ogg Vorbis file: {e.Message}", e);
        }
    }
}
