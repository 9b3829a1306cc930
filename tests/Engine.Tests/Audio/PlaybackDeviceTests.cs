/*
 * Checks the decision whether a Linux machine can play sound, and the clip that stands for
 * silence. The decision takes its environment lookup and its root directory as arguments, so each
 * row of Machines is built as empty files in a temporary directory and judged there. The silent
 * clip is then tested for length, reads, bounds and a round trip through WAV.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class PlaybackDeviceTests
{
    public static TheoryData<string, string[], string?, bool> Machines => new()
    {
        // what the machine has, files under its root, PULSE_SERVER, worth opening a device
        { "nothing at all", [], null, false },
        { "a card that only records", ["dev/snd/pcmC0D0c", "dev/snd/controlC0"], null, false },
        { "a card that plays", ["dev/snd/pcmC0D0c", "dev/snd/pcmC1D3p"], null, true },
        { "a PulseAudio socket", ["run/pulse/native"], null, true },
        { "a PipeWire socket", ["run/pipewire-0"], null, true },
        { "a remote sound server", [], "tcp:studio:4713", true },
        { "an ALSA configuration of the machine", ["etc/asound.conf"], null, true },
        { "an ALSA configuration of the user", ["home/.asoundrc"], null, true },
    };

    [Theory, MemberData(nameof(Machines))]
    public void A_device_is_tried_only_where_something_can_play(string machine, string[] files, string? pulseServer, bool expected)
    {
        var root = Directory.CreateTempSubdirectory("playback-").FullName;
        try
        {
            foreach (var file in files)
            {
                var path = Path.Combine(root, file);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, []);
            }
            // Both directory variables point into the temporary root, and other names read as
            // unset, so the sound setup of the machine running the tests does not enter the
            // result.
            string? Environment(string name) => name switch
            {
                "PULSE_SERVER" => pulseServer,
                "XDG_RUNTIME_DIR" => Path.Combine(root, "run"),
                "HOME" => Path.Combine(root, "home"),
                _ => null,
            };
            // The machine's description is the failure message, which tells which row broke.
            Assert.True(expected == PlaybackDevice.LinuxHasOutput(Environment, root), machine);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Silence_has_a_length_and_reads_as_zero_without_holding_samples()
    {
        var silence = AudioClip.Silence("quiet", 44100, 2, 44100);
        Assert.True(silence.IsSilence);
        Assert.Equal(1f, silence.Length, 4);
        Assert.Equal(0f, silence.GetSample(44099, 1));
        Assert.True(silence.Pcm16Data.IsEmpty);
        // 44100 frames × 2 channels = 88200 samples, made on request although the clip holds none.
        Assert.Equal(88200, silence.ToPcm16().Length);
        // Frames count from 0, so 44099 is the last one and 44100 is already out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => silence.GetSample(44100, 0));
        var back = AudioClip.Decode("quiet", silence.ToWav(), AudioType.Wav);
        Assert.Equal((2, 44100), (back.Channels, back.Frames));
    }
}
