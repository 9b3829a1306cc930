/*
 * Drives AudioSource by hand, with no world or device: a test sets properties, calls Play or
 * PlayOneShot, and passes time with Advance. The results are read from two sides, the source's own
 * IsPlaying and Time, and the voices in the null backend with their settings. Clips are silent,
 * since length, volume and voice lifetime are what is measured.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so voices from one test do not reach
    /// the next.
    /// </summary>
    readonly NullAudioBackend backend = new();

    /// <summary>
    /// One channel at 1000 Hz makes a millisecond one sample: 0.2 s becomes 200 samples.
    /// </summary>
    static AudioClip Silence(string name, float seconds) => AudioClip.FromFloat(name, new float[(int)(seconds * 1000)], 1, 1000);

    [Fact]
    public void A_clip_plays_until_its_length_has_elapsed_and_then_stops()
    {
        var source = new AudioSource(backend) { Clip = Silence("music", 1f) };
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Single(backend.Active);

        // 59 steps reach about 0.983 s; the next adds a spare millisecond so that float rounding
        // cannot leave the total just short of 1 s.
        for (int i = 0; i < 59; i++) source.Advance(1 / 60f);
        Assert.True(source.IsPlaying);
        source.Advance(1 / 60f + 0.001f);
        Assert.False(source.IsPlaying);
        Assert.Empty(backend.Active);
    }

    [Fact]
    public void Looping_keeps_playing_and_pitch_scales_the_play_time()
    {
        var looped = new AudioSource(backend) { Clip = Silence("loop", 1f), Loop = true };
        looped.Play();
        // 2.5 s in a 1 s loop wraps twice and leaves the position at 0.5 s.
        looped.Advance(2.5f);
        Assert.True(looped.IsPlaying);
        Assert.Equal(0.5f, looped.Time, 3);
        Assert.True(backend.Active.Single().Settings.Loop);

        var fast = new AudioSource(backend) { Clip = Silence("fast", 1f), Pitch = 2f };
        fast.Play();
        // At pitch 2 the 1 s clip lasts 0.5 s, so 0.49 s is still inside it and 0.51 s is past it.
        fast.Advance(0.49f);
        Assert.True(fast.IsPlaying);
        fast.Advance(0.02f);
        Assert.False(fast.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_at_their_volume_scale_and_retire_when_done()
    {
        var source = new AudioSource(backend) { Volume = 0.5f };
        var click = Silence("click", 0.2f);
        source.PlayOneShot(click, 0.7f);
        source.Advance(0.1f);
        source.PlayOneShot(click, 0.7f);
        source.PlayOneShot(Silence("chime", 1f), 0.7f);

        Assert.Equal(3, backend.Active.Count);
        // Source volume times shot scale: 0.5 × 0.7 = 0.35.
        Assert.All(backend.Active, v => Assert.Equal(0.35f, v.Settings.Volume, 4));
        Assert.False(source.IsPlaying);

        // The first click is now 0.25 s old and over its 0.2 s; the second is at 0.15 s and
        // remains.
        source.Advance(0.15f);
        Assert.Equal(["click", "chime"], backend.Active.Select(v => v.Clip.Name));
        source.Stop();
        Assert.Empty(backend.Active);
        Assert.Empty(source.OneShots);
    }

    [Fact]
    public void Volume_mute_and_a_new_clip_reach_the_playing_voices()
    {
        var source = new AudioSource(backend) { Clip = Silence("a", 5f) };
        source.Play();
        source.PlayOneShot(Silence("blip", 5f));
        source.Volume = 0.25f;
        Assert.All(backend.Active, v => Assert.Equal(0.25f, v.Settings.Volume));
        source.Mute = true;
        Assert.All(backend.Active, v => Assert.Equal(0f, v.Settings.Volume));
        source.Advance(1.5f);
        Assert.Equal(1.5f, source.Time, 3);

        // A different clip replaces what was playing; Play then starts it from the beginning.
        source.Clip = Silence("b", 5f);
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.Equal(0f, source.Time);
        // Replacing the clip drops the voice of "a" but leaves the one-shot running, so "blip" is
        // listed ahead of the newer "b".
        Assert.Equal(["blip", "b"], backend.Active.Select(v => v.Clip.Name));
    }

    [Fact]
    public void A_released_source_goes_silent_and_ignores_later_plays()
    {
        var source = new AudioSource(backend) { Clip = Silence("music", 5f) };
        source.Play();
        source.Release();
        source.Play();
        source.PlayOneShot(Silence("late", 1f));
        Assert.False(source.IsPlaying);
        Assert.Empty(backend.Active);
    }

    [Fact]
    public void Playing_without_a_clip_plays_nothing()
    {
        var source = new AudioSource(backend);
        source.Play();
        source.PlayOneShot(null);
        Assert.False(source.IsPlaying);
        Assert.Empty(backend.Started);
    }
}
