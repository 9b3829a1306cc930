using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.BuildScene;

/// <summary>Leaving the build scene: home back to the hub and quit, each with its save chain.</summary>
public sealed class WaysOutTests
{
    const string Stats = "/Stats_Default_Slot_1_Beta.dat";

    static Manager_BuildMode Board(ShellGame game) =>
        game.World.Find(Manager_BuildMode.ObjectName)!.GetComponent<Manager_BuildMode>()!;

    /// <summary>What a way out did, frame by frame: each write of a watched file and each scene change, in seconds after the press.</summary>
    sealed record Trace(List<(string File, double At)> Writes, List<(string Scene, double At)> Scenes, double? QuitAt);

    /// <summary>
    /// Steps frames from the press (at <paramref name="pressed"/>) for <paramref name="seconds"/>,
    /// noting every write of the watched files by the file's time: a save that finds a file already
    /// holding its record leaves it alone, so only what changed shows.
    /// </summary>
    static Trace Follow(ShellGame game, SaveFolder folder, IEnumerable<string> files, double pressed, double seconds, bool clear = true)
    {
        var trace = new Trace([], [], null);
        var watched = files.ToArray();
        // Entering the slot saved some of these already; only what the way out writes counts.
        if (clear) foreach (var f in watched) File.Delete(folder.File(f));
        string scene = game.World.ActiveScene;
        double? quitAt = null;
        DateTime WrittenAt(string f) => File.Exists(folder.File(f)) ? File.GetLastWriteTimeUtc(folder.File(f)) : DateTime.MinValue;
        var seen = watched.ToDictionary(f => f, WrittenAt);
        // Rounded as the times are, so the window holds the same frames however late the press came.
        while (Math.Round(game.Host.Time - pressed, 3) < seconds)
        {
            game.Host.Step();
            double at = Math.Round(game.Host.Time - pressed, 3);
            foreach (var f in watched)
                if (WrittenAt(f) is var written && written != seen[f])
                {
                    trace.Writes.Add((f, at));
                    seen[f] = written;
                }
            if (game.World.ActiveScene != scene) trace.Scenes.Add((scene = game.World.ActiveScene, at));
            if (quitAt is null && game.Host.Platform.QuitRequested) quitAt = at;
        }
        return trace with { QuitAt = quitAt };
    }

    static string Timers(int slot) => PlayerData_timers.FileName(slot);

    static string Deleted => Manager_Delete.FileName;

    static readonly string[] AllFiles =
        [Deleted, StatsFiles.BuiltFileName(1), StatsFiles.BuiltFileName(2), StatsFiles.BuiltFileName(3), Stats, Timers(1), Timers(2), Timers(3), Timers(4)];

    /// <summary>
    /// The chain's first save writes every file the slot keeps, together, in one frame; its later
    /// steps find them holding their records already. Slot 1 keeps built items and freed numbers,
    /// slot 4 neither, so its first step (the built items) saves nothing and the stats step does.
    /// </summary>
    public static TheoryData<int, int, string[], double> BackChains => new()
    {
        { 1, 60, [Deleted, StatsFiles.BuiltFileName(1), Stats, Timers(1)], 0.5 },
        { 1, 20, [Deleted, StatsFiles.BuiltFileName(1), Stats, Timers(1)], 0.5 },
        { 4, 60, [Stats, Timers(4)], 0.6 },
    };

    /// <summary>Slot 1's files, each written once at <paramref name="at"/>, in the order the trace lists them.</summary>
    static (string, double)[] Slot1At(double at) => [(Deleted, at), (StatsFiles.BuiltFileName(1), at), (Stats, at), (Timers(1), at)];

    [Theory]
    [MemberData(nameof(BackChains))]
    public void Home_saves_the_slots_files_together_and_loads_the_loading_scene_at_0_9_s(int slot, int fps, string[] files, double at)
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder, fps) { TourDone = true }.EnterSlot(slot, slot == 1 ? 1 : 2);
        game.Host.RunFor(ShellGame.IntroSeconds);

        game.Host.Click("Btn_Home");
        double pressed = game.Host.Time;
        Assert.True(Board(game).ifBackButtonPressed);
        var trace = Follow(game, folder, AllFiles, pressed, 1.2);

        Assert.Equal(files.Select(f => (f, at)), trace.Writes);
        // The load is asked for at 0.9 s and happens at the end of that frame.
        Assert.Equal([(Scenes.Loading, 0.9)], trace.Scenes);
        Assert.Null(trace.QuitAt);
    }

    [Fact]
    public void With_an_item_standing_it_takes_the_leaving_flag_in_the_press_frame_and_the_chain_runs_as_ever()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder) { TourDone = true }.EnterSlot(1, 1);
        game.Host.RunFor(ShellGame.IntroSeconds);
        // A stone of type 12 put down as a placement does: counted first, then created from its entry.
        game.Stats.Built(ItemKind.Stone, 12) = 1;
        game.World.Instantiate(Catalogue.Entry(9, 12).Prefab!, new System.Numerics.Vector3(1.5f, 0, -1f), System.Numerics.Quaternion.Identity);
        game.Host.RunFor(2.5);
        foreach (var f in AllFiles) File.Delete(folder.File(f));

        game.Host.Click("Btn_Home");
        // The item's frame step comes after the press in the same frame: it captures its pose and
        // clears the flag, and its save writes the slot's files then; the chain finds them current.
        Assert.False(Board(game).ifBackButtonPressed);
        Assert.All(Slot1At(0), f => Assert.True(File.Exists(folder.File(f.Item1))));
        var trace = Follow(game, folder, AllFiles, game.Host.Time, 1, clear: false);

        Assert.Empty(trace.Writes);
        Assert.Equal([(Scenes.Loading, 0.9)], trace.Scenes);
    }

    [Fact]
    public void Quit_saves_the_same_way_from_0_1_s_and_quits_at_0_5_s_in_the_build_scene()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).EnterSlot(1, 1);

        game.Host.Click("Btn_Quit");
        double pressed = game.Host.Time;
        Assert.True(Board(game).ifBackButtonPressed);
        var trace = Follow(game, folder, AllFiles, pressed, 1.5);

        Assert.Equal(Slot1At(0.1), trace.Writes);
        Assert.Equal(0.5, trace.QuitAt);
        Assert.Empty(trace.Scenes);
    }

    public static TheoryData<string, string, bool> SecondPresses => new()
    {
        { "Btn_Home", "Btn_Home", false },
        { "Btn_Home", "Btn_Quit", false },
        { "Btn_Quit", "Btn_Home", true },
        { "Btn_Quit", "Btn_Quit", true },
    };

    [Theory]
    [MemberData(nameof(SecondPresses))]
    public void A_second_press_while_a_way_out_runs_is_ignored(string first, string second, bool quits)
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder) { TourDone = true }.EnterSlot(1, 1);
        game.Host.RunFor(ShellGame.IntroSeconds);
        foreach (var f in AllFiles) File.Delete(folder.File(f));

        game.Host.Click(first);
        double pressed = game.Host.Time;
        var early = Follow(game, folder, AllFiles, pressed, 0.05, clear: false);
        game.Host.Click(second);
        var rest = Follow(game, folder, AllFiles, pressed, 3, clear: false);

        var writes = early.Writes.Concat(rest.Writes).ToList();
        double start = quits ? 0.1 : 0.5;
        Assert.Equal(Slot1At(start), writes);
        if (quits)
        {
            Assert.Equal(0.5, rest.QuitAt);
            Assert.Empty(rest.Scenes);
        }
        else
        {
            Assert.Null(rest.QuitAt);
            Assert.Equal(Scenes.Loading, rest.Scenes[0].Scene);
            Assert.Equal(0.9, rest.Scenes[0].At);
            Assert.Single(rest.Scenes, s => s.Scene == Scenes.Loading);
        }
    }

    [Fact]
    public void Home_takes_the_player_back_to_the_hub_with_the_state_saved()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder) { TourDone = true }.EnterSlot(1, 1);
        game.Host.RunFor(ShellGame.IntroSeconds);
        game.Stats.stat_gold = 321;
        game.Stats.stat_built_moss[4] = 7;

        game.Host.Click("Btn_Home");
        Assert.True(game.Host.RunUntil(() => game.World.ActiveScene == Scenes.MainMenu, 3), "Loading never went on to the hub.");

        // A restart reads what the way out saved.
        var again = new ShellGame(folder).ToHub();
        Assert.Equal(321, again.Stats.stat_gold);
        again.Stats.LoadBuiltItems(1);
        Assert.Equal(7, again.Stats.stat_built_moss[4]);
    }

    [Fact]
    public void Home_puts_a_built_in_track_back_on_at_0_5_s_and_quitting_leaves_the_music_alone()
    {
        foreach (bool home in new[] { true, false })
        {
            using var folder = new SaveFolder();
            var game = new ShellGame(folder).EnterSlot(1, 1);
            var own = game.Stats.GetComponent<Engine.Audio.AudioPlayer>()!;
            var marker = Engine.Audio.AudioClip.FromFloat("marker", new float[44100 * 4], 1, 44100);
            own.Clip = marker;
            if (home) Board(game).Btn_BacktoMenu(); else Board(game).Btn_Quit();
            // 0.5 s is frame 30 at 60 frames per second.
            game.Host.Step(29);
            Assert.Same(marker, own.Clip);
            game.Host.Step();
            Assert.Equal(home, own.Clip != marker);
        }
    }

    [Fact]
    public void The_reward_ad_way_home_raises_the_offer_flag_and_goes_the_same_way()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).EnterSlot(1, 1);
        Board(game).Btn_BacktoMenu_RewardAd();
        Assert.True(game.Stats.Load_Reward_Ad);
        var trace = Follow(game, folder, AllFiles, game.Host.Time, 1);
        Assert.Equal(Slot1At(0.5), trace.Writes);
        Assert.Equal([(Scenes.Loading, 0.9)], trace.Scenes);
    }
}
