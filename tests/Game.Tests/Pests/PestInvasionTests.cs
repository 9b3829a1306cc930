using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;
using static Game.Tests.Pests.PestRig;

namespace Game.Tests.Pests;

/// <summary>The invasion's clock, from the countdown stored in the slot's timers file to the pests it sends.</summary>
public sealed class PestInvasionTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    ShellGame Hub(int fps = 60) => new ShellGame(folder, fps) { TourDone = true }.ToHub();

    /// <summary>What the player and the log see, frame by frame, as (seconds after the invasion began, what).</summary>
    static List<(double At, string What)> Watch(ShellGame game, double from, double seconds, out double began)
    {
        var events = new List<(double, string)>();
        var home = game.World.Find(Manager_GUI.ObjectName)!.GetComponent<Manager_GUI>()!.btn_Home!.GetComponent<Button>()!;
        var panel = Spawner(game).animGui!;
        var timers = Timers(game)!;
        bool locked = !home.Interactable, open = panel.GetBool("Open");
        int lines = 0;
        bool counted = true;
        var seen = new HashSet<EnemyMovement>();
        double start = double.NaN;
        void Look()
        {
            double t = game.Host.Time - (double.IsNaN(start) ? game.Host.Time : start);
            int now = game.World.Log.Entries.Count(e => e.Message == ManagerSpawnEnemies.InvasionLogLine);
            if (now > lines)
            {
                if (double.IsNaN(start)) { start = game.Host.Time; t = 0; }
                events.Add((t, "begins"));
                lines = now;
                counted = false;
            }
            // The restarted countdown's first call comes at the next pump, in the following frame.
            if (!counted && timers.timer_buginvasion == 299) { events.Add((t, "countdown 299")); counted = true; }
            if (!home.Interactable != locked) events.Add((t, (locked = !home.Interactable) ? "Home locked" : "Home unlocked"));
            if (panel.GetBool("Open") != open) events.Add((t, (open = panel.GetBool("Open")) ? "warning open" : "warning closed"));
            foreach (var pest in Bugs(game))
                if (seen.Add(pest)) events.Add((t, "pest"));
        }
        Look();
        while (game.Host.Time < from + seconds)
        {
            game.Host.Step();
            Look();
        }
        began = start;
        return events;
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void An_invasion_warns_locks_home_for_30_s_sends_three_pests_and_the_next_comes_299_s_later(int fps)
    {
        var game = Hub(fps);
        SaveCountdown(game, 2);
        double entered = EnterToStart(game);
        Assert.Equal(1, Timers(game)!.timer_buginvasion);
        Assert.Equal(0, game.World.Log.Entries.Count(e => e.Message == ManagerSpawnEnemies.InvasionLogLine));

        var events = Watch(game, entered, 1 + 299 + 0.5, out double began);
        (double, string)[] expected =
        [
            (0, "begins"), (0, "Home locked"), (0, "warning open"), (0, "countdown 299"),
            (3, "pest"), (6, "pest"), (7, "warning closed"), (9, "pest"), (30, "Home unlocked"),
            (299, "begins"), (299, "Home locked"), (299, "warning open"), (299, "countdown 299"),
        ];
        Assert.Equal(expected.Select(e => e.Item2), events.Select(e => e.What));
        foreach (var ((at, what), (seen, _)) in expected.Zip(events))
            Assert.True(Math.Abs(seen - at) < 1.01 / fps, $"{what} came at {seen:F3} s, not {at} s");
        // The first invasion began one second after the start: a saved 2 takes its first second off at once.
        Assert.Equal(entered + 1, began, 6);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// A saved countdown (or none: the scene's 300) as the visit starts, when its invasion begins
    /// (null: not within 2.5 s) and what the timers file holds when the game saves 2.5 s in.
    /// </summary>
    [Theory]
    [InlineData(1, 0.0, 297)]
    [InlineData(0, null, 0)]
    [InlineData(10, null, 7)]
    [InlineData(null, null, 297)]
    public void The_stored_countdown_decides_the_first_invasion_and_what_the_next_save_writes(int? stored, double? begins, int written)
    {
        var game = Hub();
        if (stored is int n) SaveCountdown(game, n);
        double start = EnterToStart(game);
        double? began = null;
        while (game.Host.Time < start + 2.5)
        {
            if (began is null && game.World.Log.Entries.Any(e => e.Message == ManagerSpawnEnemies.InvasionLogLine)) began = game.Host.Time - start;
            game.Host.Step();
        }
        Assert.Equal(begins, began);
        Assert.True(Timers(game)!.SaveAllTimers());
        Assert.Equal(written, TimersFileInt(folder, "timer_buginvasion"));
    }

    [Fact]
    public void Leaving_during_an_invasion_keeps_the_restarted_countdown_and_sends_no_more_pests()
    {
        var game = Hub();
        SaveCountdown(game, 1);
        EnterToStart(game);
        game.Host.RunFor(4);
        Assert.Single(Bugs(game));
        // The Home button is locked; the back key leaves all the same.
        game.World.Find(Manager_BuildMode.ObjectName)!.GetComponent<Manager_BuildMode>()!.Btn_BacktoMenu();
        Assert.True(game.Host.RunUntil(() => game.World.ActiveScene == Scenes.MainMenu, 5));
        Assert.InRange(TimersFileInt(folder, "timer_buginvasion"), 290, 296);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Without_spawn_points_an_invasion_says_so_once_and_sends_nothing()
    {
        var game = Hub();
        SaveCountdown(game, 1);
        EnterToStart(game);
        Spawner(game).spawnPoints.Clear();
        game.Host.RunFor(11);
        Assert.Empty(Bugs(game));
        Assert.Single(game.Errors, e => e.Contains("no spawn points"));
    }
}
