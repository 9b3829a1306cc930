using Terrarium;
using Terrarium.Content;

namespace Game.Tests.Hub;

/// <summary>A run with no sound device makes silence in place of the built-in sounds; players' lists and playlists must not notice.</summary>
public class SilentRunTests
{
    [Fact]
    public void The_silent_stand_ins_have_the_names_and_lengths_of_the_made_sounds()
    {
        // Rendered here rather than taken from the run's shared cache: a window test in this
        // process may have found no sound device and filled the cache with silence already.
        for (int i = 0; i < MusicTracks.Count; i++)
        {
            var made = MusicTracks.Render(i);
            var silent = MusicTracks.Silence(i);
            Assert.False(made.IsSilence);
            Assert.Equal((made.Name, made.Frames, made.Channels, made.SampleRate), (silent.Name, silent.Frames, silent.Channels, silent.SampleRate));
        }
        var effects = SoundBank.RenderAll();
        Assert.Equal(effects.Select(c => (c.Name, c.Frames, c.Channels)), SoundBank.Silent().Select(c => (c.Name, c.Frames, c.Channels)));
    }
}
