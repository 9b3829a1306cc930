using System.Text.Json;
using Engine;
using Engine.Net;
using Game.Tests.Core;
using Game.Tests.Hub;
using Game.Tests.Shell;

namespace Game.Tests.Economy;

/// <summary>The daily reward in the build scene as a player meets it: the heads-up button, the panel, the claim, the files.</summary>
public sealed class DailyRoundTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    static DailyReward Daily(ShellGame game) => game.World.Find("DailyReward")!.GetComponent<DailyReward>()!;
    static SceneObject Panel(ShellGame game) => game.World.Objects.First(o => o.IsAlive && o.Name == "Panel_DailyReward");
    static Button Claim(ShellGame game) => Panel(game).Transform.Find("Btn_Claim")!.SceneObject.GetComponent<Button>()!;

    static void OpenPanel(ShellGame game)
    {
        game.World.Find("Btn_DailyReward")!.GetComponent<Button>()!.Press();
        Assert.True(Panel(game).ActiveSelf);
    }

    string StatsFile => folder.File(StatsFiles.Stats.FileName);

    static int Member(string file, string name) => (int)FrameworkReader.Read(file).Members.Single(m => m.Name == name).Value!;

    /// <summary>A seed whose draws give <paramref name="kind"/>, with the amounts it draws, in the game's order: water 4..7, Golden Seeds 75..124, kind 0..2.</summary>
    static (int Seed, int Water, int Money) SeedFor(int kind)
    {
        for (int seed = 1; ; seed++)
        {
            var r = new Random(seed);
            int water = r.Next(4, 8), money = r.Next(75, 125);
            if (r.Next(0, 3) == kind) return (seed, water, money);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_claim_grants_the_drawn_reward_shows_it_and_saves_the_stats_at_0_8_s(int kind)
    {
        var game = new ShellGame(folder) { TourDone = true }.ToHub().EnterSlot(1);
        var daily = Daily(game);
        Assert.Equal("CLAIM REWARD!", daily.timeLabel!.Value);
        OpenPanel(game);
        var stats = game.Stats;
        int water = stats.item_amount_water, gold = stats.stat_gold;
        File.Delete(StatsFile);
        var (seed, drawnWater, drawnMoney) = SeedFor(kind);
        game.World.Random.Seed(seed);

        Claim(game).Press();
        double pressed = game.Host.Time;

        bool isWater = kind != 1;
        Assert.Equal(isWater ? $"+ {drawnWater} Water " : $"+ {drawnMoney} Golden Seeds ", daily.Txt_Reward_Title!.Value);
        Assert.Same(isWater ? Terrarium.Content.Icons.Water : Terrarium.Content.Icons.GoldenSeed, daily.Image_CurrentReward!.Sprite);
        Assert.Equal(water + (isWater ? drawnWater : 0), stats.item_amount_water);
        Assert.Equal(gold + (isWater ? 0 : drawnMoney), stats.stat_gold);
        Assert.Contains(game.Sound.Started, v => v.Clip == game.World.Find(Manager_Audio.ObjectName)!.GetComponent<Manager_Audio>()!.audioclip_Rewards[3]);

        game.Host.RunFor(0.75);
        Assert.False(File.Exists(StatsFile));
        Assert.True(game.Host.RunUntil(() => File.Exists(StatsFile), 0.1));
        Assert.InRange(game.Host.Time - pressed, 0.8 - 1e-9, 0.82);
        Assert.Equal(stats.item_amount_water, Member(StatsFile, "item_amount_water"));
        Assert.Equal(stats.stat_gold, Member(StatsFile, "stat_gold"));
    }

    [Fact]
    public void Against_the_time_server_a_claim_is_stored_closes_for_the_day_and_opens_on_the_next()
    {
        using var server = new MusicServer();
        server.Set(TimeManager.ScriptPath, new(200, "2025-03-14/10:00:00"u8.ToArray()));
        var game = new ShellGame(folder) { TourDone = true };
        GameServices.UseConfig(game.World, GameServices.Of(game.World).Config with { TimeSourceUrl = server.BaseUrl });
        try
        {
            game.ToHub().EnterSlot(1);
            Assert.Equal("CLAIM REWARD!", Daily(game).timeLabel!.Value);
            OpenPanel(game);
            int gold = game.Stats.stat_gold, water = game.Stats.item_amount_water;

            Claim(game).Press();
            Assert.True(RunReal(game, () => Daily(game).timeLabel!.Value == "NEW REWARD EVERY 24 HOURS"));
            game.Host.RunFor(0.9);

            using (var settings = JsonDocument.Parse(File.ReadAllText(folder.File("/settings.json"))))
            {
                Assert.Equal("10:00:00", settings.RootElement.GetProperty("strings").GetProperty("_timer").GetString());
                Assert.Equal(20250314, settings.RootElement.GetProperty("ints").GetProperty("_date").GetInt32());
            }
            Assert.True(Member(StatsFile, "stat_gold") > gold || Member(StatsFile, "item_amount_water") > water);

            // Six hours on, the same server day: closed, a quarter of the wait gone.
            server.Set(TimeManager.ScriptPath, new(200, "2025-03-14/16:00:00"u8.ToArray()));
            Reenter(game);
            Assert.True(RunReal(game, () => Daily(game).timeLabel!.Value == "NEW REWARD EVERY 24 HOURS"));
            Assert.False(Daily(game).timerButton!.Interactable);
            Assert.InRange(Daily(game)._progress!.FillAmount, 0.74f, 0.76f);

            // The next server day, early in the morning: open.
            server.Set(TimeManager.ScriptPath, new(200, "2025-03-15/06:00:00"u8.ToArray()));
            Reenter(game);
            Assert.True(RunReal(game, () => Daily(game).timerButton!.Interactable));
            Assert.Equal("CLAIM REWARD!", Daily(game).timeLabel!.Value);
        }
        finally { game.World.Http().Dispose(); }
    }

    static void Reenter(ShellGame game)
    {
        game.World.Find(Manager_BuildMode.ObjectName)!.GetComponent<Manager_BuildMode>()!.Btn_BacktoMenu();
        Assert.True(game.Host.RunUntil(() => game.World.ActiveScene == Scenes.MainMenu, 5));
        game.Host.Step();
        game.EnterSlot(1);
    }

    /// <summary>Steps frames, giving the network real time, until the condition holds (false after 15 real seconds).</summary>
    static bool RunReal(ShellGame game, Func<bool> condition)
    {
        var limit = DateTime.UtcNow.AddSeconds(15);
        while (!condition())
        {
            if (DateTime.UtcNow > limit) return false;
            if (game.World.Http().InFlight > 0) Thread.Sleep(1);
            game.Host.Step();
        }
        return true;
    }
}
