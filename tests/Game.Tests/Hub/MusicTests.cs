/*
 * Tests the game's music: built-in tracks drawn at random, a playlist downloaded over HTTP, and
 * the hand-over between the central state's own AudioPlayer and a gramophone's. Each test gets its
 * own save folder, a local MusicServer holding a body for every playlist path, and a ShellGame
 * whose config points at that server. RunUntil steps game time while real downloads arrive. Watch
 * must be called before the playback under test; it fills Plays with clip names and game times,
 * while server.Requested shows which tracks were asked for.
 */
using Engine;
using Engine.Audio;
using Engine.Config;
using Engine.Net;
using Game.Tests.Core;
using Game.Tests.Shell;

namespace Game.Tests.Hub;

public sealed class MusicTests : IDisposable
{
    readonly SaveFolder folder = new();
    readonly MusicServer server = new();
    readonly ShellGame run;

    public MusicTests()
    {
        // The server's address goes into the config before Boot, so the game comes up with it
        // already in place.
        run = ShellGame.StateOnly(folder);
        GameServices.UseConfig(run.World, GameConfig.Defaults with { MusicUrl = server.BaseUrl });
        run.Boot();
        for (int k = 0; k < BackgroundMusic.MusicStream.Length; k++)
        {
            var track = BackgroundMusic.MusicStream[k];
            // Every track starts with a body of the format it is asked for as; tests that need a
            // failure replace single paths later.
            server.Set(track.Path, new(200, track.Type == AudioType.Wav ? MusicBodies.Wav(k) : MusicBodies.Ogg));
        }
    }

    public void Dispose()
    {
        // The world's HTTP side is closed before the server it talks to, and the folder goes last.
        run.World.Http().Dispose();
        server.Dispose();
        folder.Dispose();
    }

    Manager_Stats Stats => run.Stats;
    /// <summary>
    /// Found on the state's own object, so it stays the same player even while Stats.audioSource
    /// points at a gramophone.
    /// </summary>
    AudioPlayer Own => Stats.GetComponent<AudioPlayer>()!;

    /// <summary>Steps frames until the condition holds, giving a download real time to arrive when one is out.</summary>
    bool RunUntil(Func<bool> condition, double maxGameSeconds) =>
        run.Host.RunReal(condition, realSeconds: 20, maxGameSeconds: maxGameSeconds);

    /// <summary>The names of the clips that started as main clips since the test began, with the game time of each.</summary>
    List<(string Clip, double At)> Plays { get; } = new();

    void Watch()
    {
        // Sounds started before this call are skipped. A second call in one test would add a
        // second watcher and enter each start twice.
        int seen = run.Sound.Started.Count;
        run.World.AddSystem(new PlayWatcher(() =>
        {
            var started = run.Sound.Started;
            // Catches up on everything started since the last look, so several starts in one frame
            // are all noted, with the same time.
            for (; seen < started.Count; seen++) Plays.Add((started[seen].Clip.Name, run.World.Time.TimeExact));
        }));
    }

    sealed class PlayWatcher(Action look) : EngineSystem
    {
        public override void EndFrame() => look();
    }

    /// <summary>
    /// Six draws fall on three tracks by integer division: 0 and 1 give track 0, 2 and 3 track 1, 4
    /// and 5 track 2.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_draw_of_r_plays_built_in_track_r_div_2(int r)
    {
        // Find a seed whose first draw from 0..5 is r, as the game's random source draws it.
        int seed = Enumerable.Range(1, 1000).First(s => new Random(s).Next(0, 6) == r);
        // The seed only helps if RandomizeMusic makes the next draw, so nothing that draws may
        // come between.
        run.World.Random.Seed(seed);

        Stats.RandomizeMusic();

        Assert.Equal(r, Stats.randommusic);
        Assert.Same(Own, Stats.audioSource);
        Assert.True(Own.IsPlaying);
        Assert.Equal(MusicTracks.Names[r / 2], Own.Clip!.Name);
    }

    [Fact]
    public void The_playlist_plays_seven_tracks_for_their_fixed_times_and_starts_over()
    {
        Watch();
        Stats.PlayMusicStream();

        // Round one and the first track of round two.
        Assert.True(RunUntil(() => Plays.Count == 8, 820));
        // A downloaded clip carries the last part of its path as its name:
        // "/music/fairymelody.ogg" becomes "fairymelody.ogg".
        var names = BackgroundMusic.MusicStream.Select(t => t.Path[(t.Path.LastIndexOf('/') + 1)..]).ToArray();
        Assert.Equal(names.Append(names[0]), Plays.Select(p => p.Clip));
        for (int k = 0; k < 7; k++)
        {
            // The gap between two starts is the track's fixed wait plus the next download and the
            // frame steps, for which one second is allowed.
            double gap = Plays[k + 1].At - Plays[k].At, wait = BackgroundMusic.MusicStream[k].Seconds;
            Assert.InRange(gap, wait, wait + 1.0);   // the next download starts when the wait ends
        }
        // Every track went to the central state's own source: no gramophone took over.
        Assert.Same(Own, Stats.audioSource);
        // Eight starts, eight requests: the first track is asked for again in round two.
        Assert.Equal(names.Append(names[0]).Select(n => "/music/" + n), server.Requested);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_failed_download_logs_its_error_and_ends_the_playlist_while_the_last_track_plays_on()
    {
        // Index 2 is the third track, so two tracks play before the failure.
        server.Set(BackgroundMusic.MusicStream[2].Path, new(404, "gone"u8.ToArray()));
        Watch();
        Stats.PlayMusicStream();

        Assert.True(RunUntil(() => run.Errors.Any(), 300));
        Assert.Contains("404", Assert.Single(run.Errors));
        // Longer than the waits between tracks seen so far, so a playlist still alive would send a
        // fourth request in this time.
        run.Host.RunFor(300);

        // Order() sorts by name, which puts dreamsofanew first although fairymelody was played
        // first.
        Assert.Equal(["dreamsofanew.ogg", "fairymelody.ogg"], Plays.Select(p => p.Clip).Order());
        Assert.Equal(3, server.Requested.Length);
        Assert.True(Own.IsPlaying);
        Assert.Equal("dreamsofanew.ogg", Own.Clip!.Name);
    }

    [Theory]
    [InlineData(0, "Not an Ogg Vorbis file")]   // a WAV body where Ogg Vorbis was asked for
    [InlineData(3, "WAV")]                      // an Ogg body where WAV was asked for
    public void A_body_that_does_not_decode_as_its_type_ends_the_playlist(int track, string hint)
    {
        var t = BackgroundMusic.MusicStream[track];
        // Swaps the formats: a WAV track gets an Ogg body and the reverse. The status stays 200,
        // so it is the decoding that fails.
        server.Set(t.Path, new(200, t.Type == AudioType.Wav ? MusicBodies.Ogg : MusicBodies.Wav(0)));
        Stats.PlayMusicStream();

        // The limit is wide because track 3 is not asked for until the three tracks before it have
        // had their time.
        Assert.True(RunUntil(() => run.Errors.Any(), 1000));
        Assert.Contains(hint, Assert.Single(run.Errors), StringComparison.OrdinalIgnoreCase);
        run.Host.RunFor(200);
        // The failing track is the last one asked for: track 0 gives one request, track 3 gives
        // four.
        Assert.Equal(track + 1, server.Requested.Length);
    }

    [Fact]
    public void With_no_music_endpoint_the_stream_logs_one_error_and_the_music_plays_on()
    {
        GameServices.Of(run.World).MusicBaseUrl = "";
        // Kept to show that the failed start did not swap the clip that was already playing.
        var before = Own.Clip;
        Stats.PlayMusicStream();
        run.Host.RunFor(5);

        Assert.Single(run.Errors);
        Assert.Same(before, Own.Clip);
        Assert.True(Own.IsPlaying);
        Assert.Empty(server.Requested);
    }

    [Fact]
    public void A_download_past_the_time_limit_fails_and_ends_the_playlist()
    {
        // The limit of 0.3 seconds is far below the server's default hold of 10, so the client
        // gives up before the reply is sent.
        GameServices.UseConfig(run.World, GameConfig.Defaults with { MusicUrl = server.BaseUrl, HttpTimeLimitSeconds = 0.3 });
        server.Set(BackgroundMusic.MusicStream[0].Path, new(200, MusicBodies.Ogg, Hang: true));
        Stats.PlayMusicStream();

        Assert.True(RunUntil(() => run.Errors.Any(), 600));
        Assert.Contains("timeout", Assert.Single(run.Errors), StringComparison.OrdinalIgnoreCase);
        run.Host.RunFor(200);
        Assert.Single(server.Requested);
    }

    [Fact]
    public void Pressing_stream_again_mid_playlist_starts_over_from_track_1()
    {
        Watch();
        Stats.PlayMusicStream();
        Assert.True(RunUntil(() => Plays.Count == 3, 400));   // track 3 is playing

        Stats.PlayMusicStream();
        Assert.True(RunUntil(() => Plays.Count == 5, 400));

        Assert.Equal(["fairymelody.ogg", "dreamsofanew.ogg", "TheMeadow.ogg", "fairymelody.ogg", "dreamsofanew.ogg"], Plays.Select(p => p.Clip));
        // The fourth and fifth starts belong to the second run. An old run still going would put
        // its own start in between and upset both this gap and the order above.
        Assert.InRange(Plays[4].At - Plays[3].At, 121, 122);   // one run only: the stopped one never resumes
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_gramophone_plays_the_next_track_until_it_is_deleted_then_the_music_goes_back_to_the_own_source()
    {
        var gramophone = run.World.Create(BackgroundMusic.GramophoneName).AddComponent(new AudioPlayer());
        Watch();
        // Silences the own source first; otherwise it would play on beside the gramophone and the
        // IsPlaying check below would fail.
        Stats.StopMusic();
        Stats.Enable_GramophoneAudio();
        Stats.PlayMusicStream();
        Assert.True(RunUntil(() => gramophone.IsPlaying, 10));
        Assert.Equal("fairymelody.ogg", gramophone.Clip!.Name);
        Assert.False(Own.IsPlaying);

        // The source disappears in mid-track. The playlist has to live through that and find the
        // own source for its second track.
        run.World.Destroy(gramophone.SceneObject);
        Assert.True(RunUntil(() => Plays.Count == 2, 200));

        Assert.Same(Own, Stats.audioSource);
        Assert.Equal("dreamsofanew.ogg", Own.Clip!.Name);
        Assert.True(Own.IsPlaying);

        // A draw after the loss lands on the own source as well.
        run.Host.Step();
        Stats.RandomizeMusic();
        Assert.Contains(Own.Clip!.Name, MusicTracks.Names);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void An_ad_that_opens_while_the_gramophone_plays_stops_only_the_own_source_and_its_close_draws_there()
    {
        var gramophone = run.World.Create(BackgroundMusic.GramophoneName).AddComponent(new AudioPlayer());
        Stats.StopMusic();
        Stats.Enable_GramophoneAudio();
        Stats.RandomizeMusic();
        Assert.True(gramophone.IsPlaying);

        // Two effects are checked: audioSource points at the own player again, and the gramophone,
        // no longer the current source, is left playing.
        Stats.StopMusic();   // the ad opens
        Assert.Same(Own, Stats.audioSource);
        Assert.False(Own.IsPlaying);
        Assert.True(gramophone.IsPlaying);

        Stats.RandomizeMusic();   // the ad closes
        Assert.True(Own.IsPlaying);
        Assert.True(gramophone.IsPlaying);
    }

    [Fact]
    public void Stopping_the_gramophone_ends_the_playlist_and_silences_its_source()
    {
        var gramophone = run.World.Create(BackgroundMusic.GramophoneName).AddComponent(new AudioPlayer());
        Stats.Enable_GramophoneAudio();
        Stats.PlayMusicStream();
        Assert.True(RunUntil(() => gramophone.IsPlaying, 10));

        Stats.StopMusic_Gramophone();
        // The first track's wait is about 121 seconds, so 300 would have brought a second request
        // had the playlist gone on.
        run.Host.RunFor(300);

        Assert.False(gramophone.IsPlaying);
        Assert.Single(server.Requested);
        Assert.True(Own.IsPlaying);   // the own source was never stopped
    }
}
