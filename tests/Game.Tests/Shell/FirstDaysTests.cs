using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Net;
using Game.Tests.Core;
using Game.Tests.Hub;
using Terrarium;

namespace Game.Tests.Shell;

/// <summary>
/// A new player's first days, from an empty data folder, through clicks, taps and the pointer, with
/// a loopback server standing in for the web (the time source, the music): the tour to its end;
/// in slot 1 one item of each saved kind placed, a succulent watered until it gives a chest and fed;
/// stock and a wand bought in the shop and the stock placed; the daily reward claimed and open again
/// the next server day; a day and a night; the Wand of Rain over a thirsty plant; a pest invasion
/// with one pest sprayed and one eating a stone; Home and back with every item where it stood; slot 2
/// with Forest; a restart. After each step every file in the data folder is read back (the save
/// files by the framework's own reader) and only what the step should change has changed.
/// </summary>
public sealed class FirstDaysTests : IDisposable
{
    readonly SaveFolder folder = new();
    readonly MusicServer server = new();

    public void Dispose()
    {
        game?.World.Http().Dispose();
        server.Dispose();
        folder.Dispose();
    }

    const string StatsFile = "Stats_Default_Slot_1_Beta.dat", Layout1 = "playerBuild_Slot_1.dat", Layout2 = "playerBuild_Slot_2.dat";
    const string Timers1 = "Slot_1_tmrs.dat", Settings = "settings.json";
    static string Built1 => StatsFiles.BuiltFileName(1).TrimStart('/');

    // Every item stands well clear of the pests' lane across the middle (z within ±0.35 at the start; pests that climb over one another stray wider), but for the stones put there to be eaten.
    static readonly Vector3 PlantSpot = new(0.9f, 0, 1.7f);
    static readonly (int Tab, int K, Vector3 Spot)[] OneOfEach =
    [
        (13, 1, new(-0.6f, 0, 1.9f)),    // prop
        (7, 1, new(-0.3f, 0, -1.6f)),    // moss
        (8, 1, new(0.6f, 0, -1.7f)),     // stick
        (9, 1, new(-1.1f, 0, -1.7f)),    // stone
        (11, 1, new(-1.5f, 0, 1.6f)),    // firefly
    ];
    static readonly Vector3 BoughtStoneSpot = new(1.6f, 0, 1.8f);
    static readonly Vector3 SlotTwoStickSpot = new(0.6f, 0, -1.7f);

    ShellGame game = null!;
    // The moves of whichever run of the game is on now (a restart brings a new one).
    PlayerMoves Player => new(game);
    HeadlessHost Host => game.Host;
    World World => game.World;
    Manager_Stats Stats => game.Stats;
    FolderSnapshot files = null!;

    FolderSnapshot Read() => FolderSnapshot.Take(folder.Path);

    /// <summary>Reads the folder and checks that only what the patterns name moved since the last step (each of <paramref name="required"/> did).</summary>
    FolderSnapshot Step(string step, string[] allowed, params string[] required)
    {
        var now = Read();
        now.OnlyMoved(files, step, allowed, required);
        files = now;
        return now;
    }

    static string Key(string file, string member) => System.Text.RegularExpressions.Regex.Escape(file + ":" + member);

    // What time alone moves: the countdowns of whatever grows, the pests' countdown, the day's resources.
    static readonly string[] Ticking = [@"Slot_1_tmrs\.dat:timer_.*", @"Slot_1_tmrs\.dat:Current_Stage_.*"];

    /// <summary>A run of the game on the test's folder, its clock and the time server both at <paramref name="now"/>.</summary>
    ShellGame NewGame(int fps, DateTime now)
    {
        ServerTime(now.ToString("yyyy-MM-dd/HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
        var g = new ShellGame(folder, fps) { CalendarShows = true };
        g.World.Time.LocalNow = () => now;
        GameServices.UseConfig(g.World, GameServices.Of(g.World).Config with
        {
            TimeSourceUrl = server.BaseUrl, MusicUrl = server.BaseUrl, PictureUrl = server.BaseUrl + "/frame.png",
            Reachability = NetworkReachability.ViaLocalArea,
        });
        return g;
    }

    static readonly DateTime FirstDay = new(2025, 3, 14, 8, 0, 0), NextDay = new(2025, 3, 15, 7, 0, 0);

    void ServerTime(string at) => server.Set(TimeManager.ScriptPath, new(200, System.Text.Encoding.ASCII.GetBytes(at)));

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void A_players_first_days_change_only_what_each_step_should_and_survive_a_restart(int fps)
    {
        server.Set("/frame.png", new(200, Ambient.PictureTests.Png(64, 64)));
        for (int k = 0; k < BackgroundMusic.MusicStream.Length; k++)
        {
            var track = BackgroundMusic.MusicStream[k];
            server.Set(track.Path, new(200, track.Type == AudioType.Wav ? MusicBodies.Wav(k) : MusicBodies.Ogg));
        }
        Assert.False(Directory.Exists(folder.Path) && Directory.EnumerateFileSystemEntries(folder.Path).Any());
        game = NewGame(fps, FirstDay).ToHub();
        Assert.True(RunReal(() => World.FindComponents<URL_texture>().Single(c => c.IsAlive).GetComponent<MeshRenderer>()!.Texture is { Width: 64 }),
            "The hub's picture never came.");
        files = Read();
        Assert.Empty(files.Values);

        // The tour to its end: a succulent placed and watered on its way.
        var plant = Tour();
        int j = plant.Instance(ItemKind.Succulent, 1);
        Step("the tour", [@"Data_Built_Slot_1_Beta\.dat", @"Data_DeletedItems_Slot_1_Beta\.dat", @"settings\.json"], @"Stats_Default_Slot_1_Beta\.dat", @"Slot_1_tmrs\.dat", @"playerBuild_Slot_1\.dat");
        Assert.Equal(1, files[$"{StatsFile}:tutComplete"]);

        // One of every other saved kind slot 1's default biome offers (mushrooms come in slot 2's forest). Fireflies
        // and props are sold nowhere and the first run stocks none, so the player is given one of each.
        foreach (var (tab, k) in new[] { (11, 1), (13, 1) })
            Stats.IntField(ItemFamilies.Tab(tab).StockName(k)) = 1;
        var stockBefore = OneOfEach.Select(e => Stats.IntField(ItemFamilies.Tab(e.Tab).StockName(e.K))).ToArray();
        var placed = new List<Manager_BuildSaveLoad> { plant };
        foreach (var (tab, k, spot) in OneOfEach)
            placed.Add(PlaceThroughMenu(tab, k, spot));
        Assert.True(Host.RunUntil(() => placed.All(p => p.IsNumbered), 6));
        Host.RunFor(2.5);
        Step("one of each kind", [.. Ticking, @"playerBuild_Slot_1\.dat:.*", Key(Built1, "") + ".*", Key(StatsFile, "") + "(item_.*)"]);
        Assert.Equal(stockBefore.Select(n => n - 1), OneOfEach.Select(e => (int)files[$"{StatsFile}:{ItemFamilies.Tab(e.Tab).StockName(e.K)}"]!));
        Assert.Equal(OneOfEach.Select(_ => 1), OneOfEach.Select(e => (int)files[$"{Built1}:{ItemFamilies.Tab(e.Tab).BuiltName(e.K)}"]!));

        // Watered until a chest comes, then fed.
        var care = plant.GetComponent<Controller_Items>()!;
        Assert.True(Host.RunUntil(() => care.WaterIcon() is not null, 605), "Stage 1 never asked for water.");
        Player.TapOpen(plant);
        Host.Click("Btn_Water");
        var board = World.Find(Manager_BuildMode.ObjectName)!.GetComponent<Manager_BuildMode>()!;
        Assert.True(board.isGettingReward);
        Assert.True(Host.RunUntil(() => World.Find("Btn_Ok") is { ActiveInHierarchy: true }, 7), "The chest never offered OK.");
        Host.Click("Btn_Ok");
        Host.RunFor(0.5);
        Step("a chest", [.. Ticking, Key(StatsFile, "") + "(item_amount_.*|stat_gold|stat_exp)"], Key(StatsFile, "item_amount_water"));
        Stats.item_amount_fert = Math.Max(Stats.item_amount_fert, 1);
        var timers = World.Find(Manager_Timers.ObjectName)!.GetComponent<Manager_Timers>()!;
        int left = timers.timer_succ[1, j];
        Player.TapOpen(plant);
        Host.Click("Btn_Fert");
        Host.RunFor(0.5);
        Assert.InRange(timers.timer_succ[1, j], left - 120 - 8, left - 120);
        Step("fertilised", [.. Ticking, Key(StatsFile, "item_amount_fert")], Key(Timers1, $"timer_succ_1_{j}"));
        Assert.Equal(Stats.item_amount_fert, files[$"{StatsFile}:item_amount_fert"]);

        // Challenge 3: three each of the first three sticks (one stands already).
        foreach (var (k, more) in new[] { (1, 2), (2, 3), (3, 3) })
            for (int n = 0; n < more; n++) placed.Add(PlaceThroughMenu(8, k, FreeSpots[0]));
        Assert.True(Host.RunUntil(() => placed.All(p => p.IsNumbered), 6));
        Host.RunFor(2.5);
        Assert.Equal(1, Stats.challenge_complete[3]);
        Step("challenge 3 reached", [.. Ticking, @"playerBuild_Slot_1\.dat:.*", @"Data_Built_Slot_1_Beta\.dat:stat_built_sticks_[123]", @"Stats_Default_Slot_1_Beta\.dat:item_sticks_[123]"],
            Key(StatsFile, "challenge_3_complete"));

        // Level-ups: the experience of the days before level 10 is given (8,900), so the rungs up to level 9 pay at
        // once; the plant watered grown (after its second chest) earns the tenth.
        var levelUp = World.Find(Manager_Lvlup.ObjectName)!.GetComponent<Manager_Lvlup>()!;
        int gold = Stats.stat_gold;
        Stats.stat_exp = 8900;
        Host.Step();
        Assert.Equal((9, gold + 8 * Manager_Lvlup.Reward), (Stats.stat_level, Stats.stat_gold));
        Assert.Equal("9", levelUp.Txt_CurrentLVL!.Value);
        Host.RunFor(Manager_Lvlup.OkDelay + 0.1);
        Host.Click("Btn_Ok");
        Assert.True(Host.RunUntil(() => care.WaterIcon() is not null && !board.isGettingReward, 605), "Stage 2 never asked for water.");
        Player.TapOpen(plant);
        Host.Click("Btn_Water");
        Assert.True(Host.RunUntil(() => World.Find("Btn_Ok") is { ActiveInHierarchy: true }, 7), "The second chest never offered OK.");
        Host.Click("Btn_Ok");
        Assert.True(Host.RunUntil(() => care.WaterIcon() is not null && !board.isGettingReward, 605), "Stage 3 never asked for water.");
        Player.TapOpen(plant);
        Host.Click("Btn_Water");
        Host.Step();
        Assert.Equal((9000, 10), (Stats.stat_exp, Stats.stat_level));
        Assert.True(levelUp.Menu_LvlUp!.ActiveSelf);
        Assert.Equal("10", levelUp.Txt_CurrentLVL!.Value);
        Host.RunFor(Manager_Lvlup.OkDelay + 0.1);
        Host.Click("Btn_Ok");
        Host.RunFor(1);
        Step("level 10", [.. Ticking, Key(StatsFile, "") + "(item_amount_.*|stat_gold|stat_level|canLvlup_.*)"], Key(StatsFile, "stat_exp"));

        // On the hub: challenge 3 claimed, then a stone and the Wand of Rain bought with the level-ups' Golden Seeds.
        Player.GoHome();
        Assert.Equal((10, 1), ((int)Read()[$"{StatsFile}:stat_level"]!, (int)Read()[$"{StatsFile}:canLvlup_10"]!));
        files = Read();
        gold = Stats.stat_gold;
        Host.Click("Btn_Challenges");
        Host.Click("Btn_Claim_C3");
        Host.RunFor(4.9);
        Host.Click("Btn_Close_Challenges");
        Step("challenge 3 claimed", [], Key(StatsFile, "challenge_3_complete"), Key(StatsFile, "stat_gold"));
        Assert.Equal((2, gold + 100), ((int)files[$"{StatsFile}:challenge_3_complete"]!, (int)files[$"{StatsFile}:stat_gold"]!));
        Assert.True(Stats.stat_gold >= 650);
        var shop = World.Find(Manager_Shop.ObjectName)!.GetComponent<Manager_Shop>()!;
        Host.Click("Btn_Shop");
        Host.Click("Btn_Set_Tab_Stones");
        Host.Click("Btn_Item_Select_Stone_12");
        Host.Click("Btn_Purchase_Yes");
        Assert.True(Host.RunUntil(() => !shop.GUI_Menu_ConfrimPurchase!.ActiveSelf, Manager_Shop.PurchasedSeconds + 0.1));
        Host.Click("Btn_Set_Tab_DefaultItems");
        Host.Click("Btn_Item_Select_Tool_3_WandofRain");
        Host.Click("Btn_Purchase_Yes");
        Assert.True(Host.RunUntil(() => !shop.GUI_Menu_ConfrimPurchase!.ActiveSelf, Manager_Shop.PurchasedSeconds + 0.1));
        Host.Click("Btn_CloseShop");
        Step("the shop", [], Key(StatsFile, "item_stone_12"), Key(StatsFile, "item_tool_wandofrain"), Key(StatsFile, "stat_gold"));
        Assert.Equal((1, 1), ((int)files[$"{StatsFile}:item_stone_12"]!, (int)files[$"{StatsFile}:item_tool_wandofrain"]!));

        Player.Enter(1, "Btn_Biome_Default");
        Assert.True(RunReal(() => World.Http().InFlight == 0 && Daily.timerButton!.Interactable));
        var bought = PlaceThroughMenu(9, 12, BoughtStoneSpot);
        Assert.True(Host.RunUntil(() => bought.IsNumbered, 6));
        Host.RunFor(2.5);
        placed.Add(bought);
        Step("the bought stone", [.. Ticking, @"playerBuild_Slot_1\.dat:.*"], Key(StatsFile, "item_stone_12"), Key(Built1, "stat_built_stone_12"));

        // The daily reward against the server's day: claimed and closed for the day.
        gold = Stats.stat_gold;
        int water = Stats.item_amount_water;
        Host.Click("Btn_DailyReward");
        Host.Click("Btn_Claim");
        Assert.True(RunReal(() => Daily.timeLabel!.Value == "NEW REWARD EVERY 24 HOURS"));
        Host.RunFor(0.9);
        Assert.True(Stats.stat_gold > gold || Stats.item_amount_water > water);
        Step("the daily reward", [.. Ticking, Key(StatsFile, "") + "(stat_gold|item_amount_water)", @"settings\.json(\.bak)?"], Key(Settings, "strings._timer"), Key(Settings, "ints._date"));
        Assert.Equal("\"08:00:00\"", files[$"{Settings}:strings._timer"]);
        Host.Click("Btn_Close_Panel_DailyReward");

        // The next morning the game starts again: the calendar opens on the 15th and the daily reward is open.
        Player.GoHome();
        files = Read();
        game.World.Http().Dispose();
        game = NewGame(fps, NextDay).ToHub();
        Player.Enter(1, "Btn_Biome_Default");
        Assert.True(RunReal(() => Daily.timerButton!.Interactable && Daily.timeLabel!.Value == "CLAIM REWARD!"));
        water = Stats.item_amount_water;
        ClaimCalendar(15);
        Assert.Equal(water + 6, Stats.item_amount_water);
        Step("the next day", [.. Ticking, @"playerBuild_Slot_1\.dat:.*", @"settings\.json(\.bak)?"], Key(StatsFile, "item_amount_water"), Key(Settings, "ints._calendarDate"));
        Assert.Equal("20250315", files[$"{Settings}:ints._calendarDate"]);
        plant = World.FindComponents<Manager_BuildSaveLoad>().Single(i => i.IsAlive && i.IsType(ItemKind.Succulent, 1) && i.Instance(ItemKind.Succulent, 1) == j);

        // A day and a night: two minutes of sky from the early morning, through dusk and the stars, to the next morning.
        var day = World.Find(DayAndNightControl.ObjectName)!.GetComponent<DayAndNightControl>()!;
        int today = day.currentDay;
        Assert.True(Host.RunUntil(() => day.currentTime > 0.8f, 130));
        Assert.True(Host.RunUntil(() => day.currentDay == today + 1 && day.currentTime > 0.3f, 130));
        Step("a day and a night", Ticking);

        // The Wand of Rain over a thirsty plant, with no water in stock: the plant drinks the rain.
        plant = World.FindComponents<Manager_BuildSaveLoad>().Single(i => i.IsAlive && i.IsType(ItemKind.Succulent, 1) && i.Instance(ItemKind.Succulent, 1) == j);
        care = plant.GetComponent<Controller_Items>()!;
        board = World.Find(Manager_BuildMode.ObjectName)!.GetComponent<Manager_BuildMode>()!;
        timers = World.Find(Manager_Timers.ObjectName)!.GetComponent<Manager_Timers>()!;
        Assert.True(Host.RunUntil(() => care.WaterIcon() is not null && !board.isGettingReward, 605), "The plant never grew thirsty again.");
        Stats.item_amount_water = 0;
        Host.Click("Btn_Tool_3");
        Host.RunFor(0.5);
        Host.Click("Btn_Claim");
        Assert.True(Stats.isCurrentlyRaining);
        Assert.True(Host.RunUntil(() => care.WaterIcon() is null, 3), "The rain never reached the plant.");
        Host.RunFor(1);
        Assert.True(timers.IsGrowing(1, j));
        Assert.InRange(timers.timer_succ[1, j], 598, 600);
        Assert.Equal(0, Stats.item_amount_water);
        // Rain does not pay out a chest; the OK, if one came, is pressed.
        if (Host.RunUntil(() => World.Find("Btn_Ok") is { ActiveInHierarchy: true }, 7)) Host.Click("Btn_Ok");
        Step("the rain", [.. Ticking, Key(StatsFile, "") + "(item_amount_.*|stat_gold|stat_exp)", @"settings\.json(\.bak)?"], Key(Settings, "strings._timer2"), Key(Settings, "ints._date2"));
        Host.Click("Btn_Close_Panel_WandofRain");

        // A pest invasion: stones across the lane just before it, one pest sprayed, the others eat.
        Assert.True(Host.RunUntil(() => !game.World.FindComponents<EnemyMovement>().Any(p => p.IsAlive) && timers.timer_buginvasion is > 20 and < 200, 300));
        int stones = Stats.item_stone[2];
        var bait = new[] { new Vector3(-0.6f, 0, -0.35f), new Vector3(-1.3f, 0, 0f), new Vector3(-2.0f, 0, 0.35f) }
            .Select(spot => PlaceThroughMenu(9, 2, spot, lane: true)).ToList();
        Assert.True(Host.RunUntil(() => bait.All(b => b.IsNumbered), 6));
        Assert.True(Host.RunUntil(() => game.World.FindComponents<EnemyMovement>().Any(p => p.IsAlive), 200), "No pest came.");
        Host.RunFor(0.3);
        var first = game.World.FindComponents<EnemyMovement>().First(p => p.IsAlive);
        int spray = Stats.item_amount_bugspray = Math.Max(Stats.item_amount_bugspray, 1);
        gold = Stats.stat_gold;
        Pests.PestRig.Tap(game, first);
        Assert.Equal((spray - 1, gold + EnemyMovement.SprayReward), (Stats.item_amount_bugspray, Stats.stat_gold));
        Assert.True(Host.RunUntil(() => bait.Any(b => !b.IsAlive), 40), "No pest ate a stone.");
        Assert.True(Host.RunUntil(() => !game.World.FindComponents<EnemyMovement>().Any(p => p.IsAlive), 40));
        Host.RunFor(1);
        int eaten = bait.Count(b => !b.IsAlive);
        Assert.Equal(stones - 3 + eaten, Stats.item_stone[2]);
        Step("the invasion", [.. Ticking, @"playerBuild_Slot_1\.dat:.*", Key(StatsFile, "") + "(item_stone_2|item_amount_bugspray|stat_gold)", Key(Built1, "stat_built_stone_2"), @"Data_DeletedItems_Slot_1_Beta\.dat:.*"],
            Key(StatsFile, "item_amount_bugspray"));

        // The firefly flies; Home and back: every item where it stood, to the bit.
        var insect = World.FindComponents<Manager_BuildSaveLoad>().Single(i => i.IsAlive && i.IsType(ItemKind.Firefly, 1)).Transform.Find("Firefly")!;
        var flown = new HashSet<Vector3>();
        for (int f = 0; f < 5 * fps; f++) { flown.Add(insect.Position); Host.Step(); }
        Assert.True(flown.Count > fps, "The firefly did not fly.");
        var where = ItemsNow();
        Assert.Equal(placed.Count + bait.Count(b => b.IsAlive), where.Count);
        Player.GoHome();
        files = Read();
        byte[] layout = File.ReadAllBytes(folder.File("/" + Layout1));
        Player.Enter(1, "Btn_Biome_Default");
        var back = Restored(where.Count);
        SamePoses(where, back);
        Player.GoHome();
        var againRead = Read();
        Assert.True(layout.SequenceEqual(File.ReadAllBytes(folder.File("/" + Layout1))), "The layout file moved: " + string.Join(", ", againRead.MovedSince(files).Where(k => k.StartsWith(Layout1)).Select(k => $"{k} {files[k]} -> {againRead[k]}")));
        Step("home and back", Ticking);

        // Slot 2 with Forest: a stone and a mushroom placed there come back there, and slot 1's files keep still.
        Player.Enter(2, "Btn_Biome_Forest");
        // Nor are mushrooms sold, and the stats file keeps no mushroom stock: one is given here.
        Stats.IntField(ItemFamilies.Mushrooms.StockName(1)) = 1;
        var stick = PlaceThroughMenu(9, 3, SlotTwoStickSpot);
        var mushroom = PlaceThroughMenu(3, 1, new(1.4f, 0, -1.7f));
        Assert.True(Host.RunUntil(() => stick.IsNumbered && mushroom.IsNumbered, 6));
        Host.RunFor(2.5);
        var slotTwo = new[] { stick, mushroom }.ToDictionary(p => p.SceneObject.Name, p => p.Transform.Position);
        Player.GoHome();
        Step("slot 2", [.. Ticking, Key(StatsFile, "") + "(item_stone_3|item_seeds_mushroom_1|current_build_biome_slot_2|Terrarium_.*)", @"Data_(Built|DeletedItems)_Slot_2_Beta\.dat", @"playerBuild_Slot_2\.dat", @"Slot_2_tmrs\.dat"],
            @"playerBuild_Slot_2\.dat", Key(StatsFile, "item_stone_3"));
        Player.Enter(2, "Btn_Biome_Forest");
        // The stone comes back where it stood; a mushroom keeps no pose and comes back where re-created items appear.
        string stickKey = stick.SceneObject.Name, mushroomKey = mushroom.SceneObject.Name;
        Assert.True(Host.RunUntil(() => ItemsNow().Count == 2 && World.Objects.Any(o => o.IsAlive && o.Name == stickKey && o.Transform.Position != Scenes.RespawnPoint), 40));
        Assert.Equal(slotTwo[stickKey], World.Objects.Single(o => o.IsAlive && o.Name == stickKey).Transform.Position);
        Assert.Single(World.Objects, o => o.IsAlive && o.Name == mushroomKey);
        Player.GoHome();
        Assert.Empty(game.Errors);

        // Quit and start again: the hub writes nothing new, and slot 1 holds what it held.
        files = Read();
        game.World.Http().Dispose();
        game = NewGame(fps, NextDay).ToHub();
        Host.RunFor(2);
        Step("the restart", []);
        Assert.Equal(1, Stats.tutComplete);
        Assert.Equal(1, Stats.item_tool_wandofrain);
        Player.Enter(1, "Btn_Biome_Default");
        SamePoses(where, Restored(where.Count));
        Assert.Empty(game.Errors);
    }

    /// <summary>Runs until <paramref name="count"/> items stand in the scene and none is left where re-created items first appear.</summary>
    Dictionary<string, (Vector3 Position, Quaternion Rotation)> Restored(int count)
    {
        Assert.True(Host.RunUntil(() => ItemsNow() is var items && items.Count == count && items.Values.All(v => v.Position != Scenes.RespawnPoint), 40),
            "The items were not all restored.");
        Host.RunFor(1);
        return ItemsNow();
    }

    /// <summary>
    /// The same items at the same positions, to the bit, and the same turns about the vertical. A turn
    /// is kept in the layout file as that angle alone, so the rebuilt rotation may differ in its last bit.
    /// </summary>
    static void SamePoses(Dictionary<string, (Vector3 Position, Quaternion Rotation)> before, Dictionary<string, (Vector3 Position, Quaternion Rotation)> after)
    {
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (key, (position, rotation)) in before)
        {
            Assert.Equal(position, after[key].Position);
            float turn = MathF.Abs(Yaw(rotation) - Yaw(after[key].Rotation)) % 360f;
            Assert.True(MathF.Min(turn, 360f - turn) < 1e-3f, $"{key} turned from {Yaw(rotation)} to {Yaw(after[key].Rotation)}.");
        }
    }

    /// <summary>The turn about the vertical, in degrees: all a layout file keeps of a turn (a tilt a pest gave a stone goes).</summary>
    static float Yaw(Quaternion q) => MathF.Atan2(2 * (q.W * q.Y + q.X * q.Z), 1 - 2 * (q.Y * q.Y + q.X * q.X)) * 180f / MathF.PI;

    /// <summary>Every placed item of the scene by its look and number, with its pose.</summary>
    Dictionary<string, (Vector3 Position, Quaternion Rotation)> ItemsNow() =>
        World.FindComponents<Manager_BuildSaveLoad>().Where(i => i.IsAlive).ToDictionary(p => p.SceneObject.Name + "#" + Number(p), p => (p.Transform.Position, p.Transform.Rotation));

    static int Number(Manager_BuildSaveLoad item) =>
        Enum.GetValues<ItemKind>().Where(kind => kind != ItemKind.Mushroom).Select(kind => Enumerable.Range(1, ItemFamilies.Of(kind).Count).Where(t => item.IsType(kind, t)).Select(t => item.Instance(kind, t)).FirstOrDefault()).Max();

    void ClaimCalendar(int day)
    {
        var calendar = World.Find(Manager_DailyRewards.ObjectName)!.GetComponent<Manager_DailyRewards>()!;
        Assert.True(Host.RunUntil(() => calendar.Gui_Menu_DailyRewards!.Alpha == 1, 3), "The calendar did not open.");
        Host.Click($"Gui_Btn_DailyReward_{day}");
        Host.Click("Btn_Close_DailyRewards");
    }

    DailyReward Daily => World.Find("DailyReward")!.GetComponent<DailyReward>()!;

    /// <summary>The tour from its first panel to its end, placing and watering a succulent in slot 1 on the way.</summary>
    Manager_BuildSaveLoad Tour()
    {
        Player.TourShows(1);
        Host.Click("Btn_Tut_Stage_2");
        Player.TourShows(2);
        Player.Enter(1, "Btn_Biome_Default", tour: true);
        // The calendar opens at a run's first entry: the 14th's Golden Seeds.
        int gold = Stats.stat_gold;
        ClaimCalendar(14);
        Assert.Equal(gold + 150, Stats.stat_gold);
        Assert.True(Host.RunUntil(() => Player.Showing(4), 3));
        var plant = PlaceThroughMenu(1, 1, PlantSpot);
        Player.TourShows(6);
        var care = plant.GetComponent<Controller_Items>()!;
        Assert.True(Host.RunUntil(() => plant.IsNumbered && care.WaterIcon() is not null, 5), "The new plant never asked for water.");
        Player.TapOpen(plant);
        Host.Click("Btn_Water");
        Host.Step();
        Player.TourShows(7);
        Host.RunFor(0.2);
        foreach (string next in new[] { "Btn_Tut_Stage_8_tellaboutBugspray", "Btn_Tut_Stage_9_tellaboutOtherItems", "Btn_Tut_Stage_10_growthstages", "Btn_Tut_Stage_11_camera" })
            Host.Click(next);
        Host.Click("Btn_Camera");
        Assert.True(Host.RunUntil(() => Player.Showing(12), 4));
        Host.Click("Btn_Tut_Stage__conclusion");
        Host.Click("Btn_FinishTut");
        Assert.Equal(1, Stats.tutComplete);
        Assert.DoesNotContain(Enumerable.Range(1, 13), Player.Showing);
        Host.RunFor(2);
        return plant;
    }

    static readonly Vector3[] FreeSpots =
        [.. from z in new[] { -1.6f, -2.0f, -2.4f, 1.6f, 2.0f, 2.4f, 1.3f, -1.3f, 2.8f } from x in new[] { -2.0f, -1.5f, -1.0f, -0.5f, 0f, 0.5f, 1.0f, 1.5f, 2.0f, -2.5f, 2.5f } select new Vector3(x, 0, z)];

    Manager_BuildSaveLoad PlaceThroughMenu(int tab, int k, Vector3 spot, bool lane = false)
    {
        Host.Click($"Btn_Tab_{tab}");
        Host.RunFor(0.12);
        var menu = World.Objects.Single(o => o.IsAlive && o.Name == Manager_GUI.BuilderMenuName).GetComponentInChildren<BuilderUI>()!;
        Host.ClickAt(menu.ButtonsParent!.Transform.GetChild(k - 1).SceneObject.Rect().ScreenRect.Center);
        var placer = World.Find(ObjectSelector.ObjectName)!.GetComponent<ObjectPlacer>()!;
        Assert.True(placer.ghostObjInstance is { SceneObject.IsAlive: true }, $"No ghost followed the choice of tab {tab}'s item {k}.");
        // The spot asked for, else the first free one off the lane.
        foreach (var at in lane ? [spot] : FreeSpots.Prepend(spot))
        {
            // Not where the tab bar along the bottom or the buttons along the top would take the press.
            if (!lane && Player.Screen(at).Y is < 118 or > 610) continue;
            Host.MovePointer(Player.Screen(at + new Vector3(0.3f, 0, 0.3f)));
            Host.MovePointer(Player.Screen(at));
            Host.RunFor(0.6);
            Host.ClickAt(Player.Screen(at));
            if (placer.GUI_menu_Confirmation!.ActiveInHierarchy) break;
        }
        Assert.True(placer.GUI_menu_Confirmation!.ActiveInHierarchy, $"Releasing tab {tab}'s item {k} over {spot} did not ask to place.");
        string name = Catalogue.Entry(tab, k).Prefab!.Name + "(Clone)";
        var before = World.Objects.Where(o => o.IsAlive && o.Name == name).ToHashSet();
        string? refused = placer.RefusalReason();
        Host.Click("Btn_Confirm_Place_OK");
        var bm = World.Find(Manager_BuildMode.ObjectName)!.GetComponent<Manager_BuildMode>()!;
        Assert.True(refused is null, $"Tab {tab}'s item {k}: {refused} {bm.Gui_Tab_Selected} {placer.isPlacing_Buildable} {PlacementTable.Row(bm.Gui_Tab_Selected, placer.isPlacing_Buildable)}");
        var item = Assert.Single(World.Objects, o => o.IsAlive && o.Name == name && !before.Contains(o));
        return item.GetComponent<Manager_BuildSaveLoad>()!;
    }

    /// <summary>Steps frames, giving the loopback server real time, until the condition holds (false after 15 real seconds).</summary>
    bool RunReal(Func<bool> condition)
    {
        var limit = DateTime.UtcNow.AddSeconds(15);
        while (!condition())
        {
            if (DateTime.UtcNow > limit) return false;
            if (World.Http().InFlight > 0) Thread.Sleep(1);
            Host.Step();
        }
        return true;
    }
}
