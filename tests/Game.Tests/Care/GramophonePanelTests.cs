/*
 * Checks the gramophone's music buttons from the panel through to the sound, the notes and the
 * animation. The constructor starts a game whose music address is a local test server, enters slot
 * 1 and re-creates the gramophone that both tests use. Built-in tracks play at once, while
 * streamed ones are really downloaded, so waiting for those takes real time as well as game time.
 */
using Engine;
using Engine.Audio;
using Engine.Config;
using Engine.Net;
using Game.Tests.Core;
using Game.Tests.Hub;
using Game.Tests.Shell;
using Terrarium;
using static Game.Tests.Care.PanelItems;

namespace Game.Tests.Care;

public sealed class GramophonePanelTests : IDisposable
{
    readonly SaveFolder folder = new();
    readonly MusicServer server = new();
    readonly ShellGame game;
    readonly Controller_Items gramophone;

    public GramophonePanelTests()
    {
        // 20 frames a second: the second test waits out a whole streamed track.
        game = new ShellGame(folder, fps: 20);
        // Set before the game goes to the hub, so that the playlist asks the test server from its
        // first request.
        GameServices.UseConfig(game.World, GameConfig.Defaults with { MusicUrl = server.BaseUrl });
        game.ToHub().EnterSlot(1);
        // Each playlist entry gets a body of its own audio type, so any track the game asks for
        // can be answered.
        for (int k = 0; k < BackgroundMusic.MusicStream.Length; k++)
        {
            var track = BackgroundMusic.MusicStream[k];
            server.Set(track.Path, new(200, track.Type == AudioType.Wav ? MusicBodies.Wav(k) : MusicBodies.Ogg));
        }
        gramophone = Recreate(game, ItemKind.PropPack1, Controller_Buttons.GramophoneType);
        game.Host.RunFor(2.5);
    }

    public void Dispose()
    {
        // The client goes first, so that no download is still using the server when that closes.
        game.World.Http().Dispose();
        server.Dispose();
        folder.Dispose();
    }

    AudioPlayer Horn => gramophone.GetComponent<AudioPlayer>()!;
    /// <summary>
    /// Reads the animation flag, not the sound; the tests check Horn.IsPlaying separately.
    /// </summary>
    bool Playing => gramophone.GetComponent<Animator>()!.GetBool(Controller_Items.GramophoneFlag);
    int Notes => game.World.Objects.Count(o => o.IsAlive && o.Name == Controller_Buttons.MusicNotesName);

    /// <summary>Steps frames until the condition holds, giving a download real time to arrive.</summary>
    bool RunUntil(Func<bool> condition, double maxGameSeconds) =>
        game.Host.RunReal(condition, realSeconds: 20, maxGameSeconds: maxGameSeconds);

    [Fact]
    public void Play_twice_keeps_one_set_of_notes_and_draws_a_built_in_track_on_the_gramophone_each_time_and_stop_silences_it()
    {
        Open(game, gramophone);
        Assert.Equal("Prop_7_Gramophone(Clone)", gramophone.Name);
        game.Host.Click("Btn_Play_Default");
        game.Host.Step();
        game.Host.Click("Btn_Play_Default");
        game.Host.Step();
        // Two presses log two lines but leave one set of notes.
        Assert.Equal(1, Notes);
        Assert.Equal(2, Lines(game, "Play Music (Default track)"));
        // The stats manager now plays through the gramophone's player, and its own player must be
        // silent or two tracks would sound together.
        Assert.Same(Horn, game.Stats.audioSource);
        Assert.True(Horn.IsPlaying);
        Assert.Contains(Horn.Clip!.Name, MusicTracks.Names);
        Assert.False(game.Stats.GetComponent<AudioPlayer>()!.IsPlaying);
        Assert.True(Playing);
        Assert.Single(Panels(game));

        game.Host.Click("Btn_Stop");
        game.Host.Step();
        Assert.Equal(0, Notes);
        Assert.False(Playing);
        Assert.False(Horn.IsPlaying);
        Assert.Equal(1, Lines(game, "STOPPING MUSIC on the gramophone"));
        Assert.Single(Panels(game));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Stream_closes_the_panel_and_plays_the_playlist_on_the_gramophone_until_play_takes_over_for_good()
    {
        Open(game, gramophone);
        game.Host.Click("Btn_Play_Stream");
        Assert.Equal(1, Lines(game, "PLAY Music STREAMING playlist"));
        game.Host.Step();
        Assert.Empty(Panels(game));
        Assert.Equal(1, Notes);
        Assert.True(Playing);
        // The download runs in real time, so the wait is bounded by 20 real seconds as well as by
        // 30 game seconds.
        Assert.True(RunUntil(() => Horn.Clip?.Name == "fairymelody.ogg" && Horn.IsPlaying, 30));

        // A built-in track on top: the playlist stops, so its next track never replaces it.
        game.Host.RunFor(1.2);
        // Streaming closed the panel, so it has to be opened again, after the wait that frees the
        // lock.
        Open(game, gramophone);
        game.Host.Click("Btn_Play_Default");
        string track = Horn.Clip!.Name;
        Assert.Contains(track, MusicTracks.Names);
        // Runs past the end of the first streamed track, the moment a live playlist would move on.
        game.Host.RunFor(BackgroundMusic.MusicStream[0].Seconds + 5);
        // Game time passes faster than real time here, so an unwanted request gets a moment to
        // reach the server before the count.
        Thread.Sleep(200);
        Assert.Single(server.Requested);
        Assert.Equal(track, Horn.Clip!.Name);
        Assert.Empty(game.Errors);
    }
}
