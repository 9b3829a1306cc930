/*
 * Follows a reward chest from its appearance to its OK button, for both the default chest of the
 * build board and the chest of a rewarded ad. The theory seeds the world's random source just
 * before the draw, so that each row has a known reward, and checks stocks, texts, files and flags
 * around each moment of the chest's timetable. The two facts cover a chest abandoned before OK and
 * an ad chest opened from the hub, where no slot has been entered.
 */
using System.Numerics;
using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;
using static Game.Tests.Care.CareItems;

namespace Game.Tests.Care;

public sealed class RewardChestTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// With the random draw seeded just before it: the chest, the seed, the stock it adds to and
    /// how much, and what it says.
    /// </summary>
    public static TheoryData<bool, int, string, int, string, string> Draws => new()
    {
        { false, 145, "stat_gold", 75, "75 Golden Seeds", "You obtained: Golden seeds (money)" },
        { false, 2, "item_amount_water", 5, "5 Water", "You obtained: Water (Helps plants grow)" },
        { false, 7, "item_amount_fert", 1, "1 Fertilizer", "You obtained: Fertilizer (Speeds up growth for 2 minutes on any plant)" },
        { false, 3, "item_amount_bugspray", 4, "4 Bug Spray", "You obtained: Bug Spray (Kills any pests that may come into your Terrarium)" },
        { false, 6, "item_amount_water", 5, "5 Water", "You obtained: Water (Helps plants grow)" },
        { true, 2, "item_amount_water", 1, "1 Water", "You obtained: Water (Helps plants grow)" },
        { true, 9, "item_amount_fert", 1, "1 Fertilizer", "You obtained: Fertilizer (Speeds up growth for 2 minutes on any plant)" },
        { true, 7, "item_amount_bugspray", 1, "1 Bug Spray", "You obtained: Bug Spray (Kills any pests that may come into your Terrarium)" },
        { true, 3, "stat_gold", 5, "5 Golden Seeds", "You obtained: Golden seeds (money)" },
        { true, 1, "item_amount_water", 1, "1 Water", "You obtained: Water (Helps plants grow)" },
        { true, 8, "stat_gold", 6, "6 Golden Seeds", "You obtained: Golden seeds (money)" },
        { true, 6, "item_amount_bugspray", 1, "1 Bug Spray", "You obtained: Bug Spray (Kills any pests that may come into your Terrarium)" },
    };

    /// <summary>
    /// All four stocks are compared each time, so a reward paid into the wrong one, or into two,
    /// fails the test.
    /// </summary>
    static readonly string[] Stocks = ["item_amount_water", "item_amount_fert", "item_amount_bugspray", "stat_gold"];

    [Theory]
    [MemberData(nameof(Draws))]
    public void A_chest_grants_one_drawn_reward_at_4_s_saves_it_by_4_1_s_and_offers_OK_at_5_5_s(bool ad, int seed, string stock, int amount, string title, string description)
    {
        var game = new ShellGame(folder).ToHub().EnterSlot(1);
        var board = Board(game);
        var stats = game.Stats;
        string statsFile = folder.File(StatsFiles.Stats.FileName), builtFile = folder.File("/Data_Built_Slot_1_Beta.dat");
        // Both files are removed so that their presence later proves a save made by the chest, not
        // one from entering the slot.
        File.Delete(statsFile);
        File.Delete(builtFile);
        // Amounts are checked as differences from these values, whatever the slot started with.
        var before = Stocks.ToDictionary(s => s, s => stats.IntField(s));

        var template = ad ? game.Admob.prefab_RewardAd_reward! : board.prefab_Reward[0];
        var chest = game.World.Instantiate(template, new Vector3(1, 0, 1), Quaternion.Identity).GetComponent<Manager_Rewards>()!;
        game.Host.Step();
        // Taken after the chest's first frame; the times below are offsets from it.
        double start = game.Host.Time;
        Assert.Equal(!ad, board.isGettingReward);

        // The roll, from 0.8 s: a picture every 0.2 s, ending on the Golden Seeds until the draw.
        int[] roll = [0, 1, 2, 3, 1, 0, 3, 0, 1, 2, 3, 1, 0, 3, 3];
        // Samples 0.1 s after each change, midway between two pictures. The last sample, k = 14,
        // falls at 0.8 + 2.8 + 0.1 = 3.7 s, still ahead of the draw at 4 s.
        for (int k = 0; k < roll.Length; k++)
        {
            RunTo(game, start + 0.8 + 0.2 * k + 0.1);
            Assert.Same(Terrarium.Content.RewardChests.Icon(roll[k]), chest.Image_CurrentReward!.Sprite);
        }
        RunTo(game, start + 4.0 - 0.02);
        // Seeded 0.02 s before the draw, because anything else drawing from the world's random
        // source in between would shift the result. The stocks must still be untouched here.
        game.World.Random.Seed(seed);
        Assert.All(Stocks, s => Assert.Equal(before[s], stats.IntField(s)));
        RunTo(game, start + 4.0 + 0.001);
        foreach (var s in Stocks) Assert.Equal(before[s] + (s == stock ? amount : 0), stats.IntField(s));
        Assert.Equal(title, chest.Txt_Reward_Title!.Value);
        Assert.Equal(description, chest.Txt_Reward_Description!.Value);
        // The default chest's save of the built items writes the slot's files together, the stats among them.
        Assert.Equal(!ad, File.Exists(builtFile));
        Assert.Equal(!ad, File.Exists(statsFile));
        // The ad chest, which had written nothing at 4 s, has its stats file by now.
        RunTo(game, start + 4.1 + 0.001);
        Assert.True(File.Exists(statsFile));

        RunTo(game, start + 5.5 - 0.02);
        Assert.False(chest.Btn_Ok!.ActiveSelf);
        RunTo(game, start + 5.5 + 0.001);
        Assert.True(chest.Btn_Ok.ActiveSelf);
        Assert.Equal(!ad, board.isGettingReward);
        // Set to false by hand to make the effect of OK visible: the default chest turns it back
        // on, while the ad chest leaves it as it is.
        board.canShowGuiItemControl = false;

        chest.Btn_Ok.GetComponent<Button>()!.OnClick.Invoke();
        game.Host.Step();
        Assert.False(chest.IsAlive);
        Assert.False(board.isGettingReward);
        Assert.Equal(!ad, board.canShowGuiItemControl);
        // The same sums as at 4 s: pressing OK must not pay the reward a second time.
        foreach (var s in Stocks) Assert.Equal(before[s] + (s == stock ? amount : 0), stats.IntField(s));
        // The stats save writes the slot's files together, the built items among them, whichever chest it was.
        Assert.True(File.Exists(builtFile));
    }

    [Fact]
    public void A_chest_left_without_OK_keeps_what_it_granted_and_the_files_hold_it()
    {
        var game = new ShellGame(folder).ToHub().EnterSlot(1);
        int gold = game.Stats.stat_gold, water = game.Stats.item_amount_water, fert = game.Stats.item_amount_fert, spray = game.Stats.item_amount_bugspray;
        game.World.Instantiate(Board(game).prefab_Reward[0], Vector3.Zero, Quaternion.Identity);
        // Late enough for the grant at 4 s and the save at 4.1 s, too early for the OK button at
        // 5.5 s.
        game.Host.RunFor(4.5);
        game.Load(Scenes.MainMenu);
        var again = new ShellGame(folder).ToHub();
        // The draw is not seeded here, so the gains of all four stocks are added up; whichever was
        // drawn, the sum is at least 1. The second game reads its stats from the same folder.
        int gained = again.Stats.stat_gold - gold + again.Stats.item_amount_water - water + again.Stats.item_amount_fert - fert + again.Stats.item_amount_bugspray - spray;
        Assert.True(gained >= 1, "the reward was not in the stats file");
    }

    [Fact]
    public void A_rewarded_ad_in_the_hub_opens_the_ad_chest_which_pays_into_the_stats_file_only()
    {
        var game = new ShellGame(folder).ToHub();
        game.Host.Step();
        // Choosing the ad and closing it with the reward earned are separate steps, each given a
        // frame to take effect before the chest is looked for.
        game.Admob.UserChoseToWatchAd();
        game.Host.Step();
        game.Ads.CloseShownAd(earnReward: true);
        game.Host.Step();
        var chest = Assert.Single(game.World.FindComponents<Manager_Rewards>());
        Assert.True(chest.isRewardAd && !chest.isRewardDefault);
        string builtFile = folder.File("/Data_Built_Slot_1_Beta.dat");
        Assert.False(File.Exists(builtFile));
        // Past the save at 4.1 s and the OK button at 5.5 s, so both can be checked at once.
        game.Host.RunFor(5.6);
        Assert.True(File.Exists(folder.File(StatsFiles.Stats.FileName)));
        Assert.True(chest.Btn_Ok!.ActiveSelf);
        // Unlike in a slot, the stats save made from the hub brings no built-items file with it.
        Assert.False(File.Exists(builtFile));
        // Enumerable.Range(0, 7) covers 0 to 6, the values accepted for an unseeded draw.
        Assert.Contains(chest.random_reward, Enumerable.Range(0, 7));
        Assert.Empty(game.Errors);
    }
}
