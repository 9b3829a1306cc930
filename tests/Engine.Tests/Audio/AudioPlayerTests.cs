/*
 * Runs an AudioPlayer inside a headless world at 60 frames a second: the host's frames carry
 * playback forward, the null backend lists the live voices, and destroying the scene object cuts
 * off even a looping clip.
 */
using Engine;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioPlayerTests
{
    [Fact]
    public void A_player_on_an_object_plays_for_its_clip_length_and_falls_silent_with_its_object()
    {
        var host = new HeadlessHost(60);
        var backend = (NullAudioBackend)host.World.Audio().Backend;
        var player = host.World.Create("Manager_Stats").AddComponent<AudioPlayer>();
        player.Clip = AudioClip.FromFloat("beep", new float[22050], 1, 44100);   // half a second
        player.Play();
        player.PlayOneShot(player.Clip, 0.7f);
        host.RunFor(0.25);
        Assert.True(player.IsPlaying);
        Assert.Equal(2, backend.Active.Count);
        // 0.25 s + 0.5 s passes the clip's 22050 / 44100 = 0.5 s.
        host.RunFor(0.5);
        Assert.False(player.IsPlaying);

        player.Loop = true;
        player.Play();
        host.World.Destroy(player.SceneObject);
        host.Step();
        Assert.False(player.IsPlaying);
        Assert.Empty(backend.Active);
    }
}
