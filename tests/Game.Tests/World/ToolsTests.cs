/*
 * Tests the wands and the tools bar in slot 1 by calling the button methods directly: when a tool
 * may start, what a cast changes, and that everything is put back afterwards. Each test enters the
 * slot from the hub through one helper, which can adjust the player's stats first, and then looks
 * up the tool manager, the clock and the music in the current world. A Sun or Moon cast speeds up
 * the clock, while rain sets a flag in the stats. A cast plays out over later frames, so the tests
 * step the host between a press and its outcome.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Audio;
using Engine.Saves;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;
using static Game.Tests.Care.PanelItems;

namespace Game.Tests.WorldEvents;

/// <summary>The tools bar and the wands in the build scene of slot 1, entered from the hub.</summary>
public sealed class ToolsTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The callback runs in the hub, before the slot is entered, so that ownership and other stats
    /// are already set when the build scene reads them.
    /// </summary>
    ShellGame InSlot1(Action<Manager_Stats>? before = null, int fps = 60)
    {
        var game = new ShellGame(folder, fps) { TourDone = true }.ToHub();
        before?.Invoke(game.Stats);
        game.EnterSlot(1);
        // Past the camera's intro, which hides the heads-up buttons.
        game.Host.RunFor(ShellGame.IntroSeconds);
        return game;
    }

    static ManagerTools Tools(ShellGame game) => game.World.Find(ManagerTools.ObjectName)!.GetComponent<ManagerTools>()!;
    static DayAndNightControl Day(ShellGame game) => game.World.Find(DayAndNightControl.ObjectName)!.GetComponent<DayAndNightControl>()!;
    /// <summary>
    /// The music player sits on the stats object, which is found in the hub as well as in the build
    /// scene, so the pitch can still be read after leaving a slot.
    /// </summary>
    static AudioPlayer Music(ShellGame game) => game.World.Find(Manager_Stats.ObjectName)!.GetComponent<AudioPlayer>()!;
    /// <summary>
    /// The number the wand's animator holds: 0 with no wand up, 2 during a Sun cast and 4 during a
    /// rain cast, as the tests below expect.
    /// </summary>
    static int Equip(ShellGame game) => Tools(game).animToolWand!.GetInteger(ManagerTools.EquipParameter);

    public enum Wand { Sun, Moon, Rain, Growth }

    /// <summary>
    /// Both wands are allowed at exactly 0.76: that is the first moment for the Sun and the last
    /// for the Moon. Growth starts even while canUseTool is false or rain is falling.
    /// </summary>
    [Fact]
    public void Sun_is_allowed_from_0_76_Moon_up_to_it_no_two_of_Sun_Moon_and_Rain_run_and_Growth_always_starts()
    {
        var game = InSlot1();
        var tools = Tools(game);
        var day = Day(game);
        // Time of day, another of Sun, Moon and Rain running, raining already, the wand pressed, whether it starts.
        (float T, bool Running, bool Raining, Wand Wand, bool Starts)[] rows =
        [
            (0.75f, false, false, Wand.Sun, false), (0.76f, false, false, Wand.Sun, true), (0.77f, false, false, Wand.Sun, true),
            (0.75f, false, false, Wand.Moon, true), (0.76f, false, false, Wand.Moon, true), (0.77f, false, false, Wand.Moon, false),
            (0.9f, true, false, Wand.Sun, false), (0.1f, true, false, Wand.Moon, false), (0.5f, true, false, Wand.Rain, false),
            (0.5f, false, true, Wand.Rain, false), (0.5f, false, false, Wand.Rain, true),
            (0.5f, true, false, Wand.Growth, true), (0.5f, false, true, Wand.Growth, true),
        ];
        foreach (var (t, running, raining, wand, starts) in rows)
        {
            // Ends the cast left over from the row before, and must come before the state is set:
            // a routine still running could later restore values in the middle of another row. No
            // frame is run between setting the state and the press, so each press is judged on
            // these exact values.
            tools.StopAllRoutines();
            (tools.canUseTool, game.Stats.isCurrentlyRaining, day.currentTime, day.timeMultiplier) = (!running, raining, t, 1f);
            // Stays null except for rain, the only press here whose return value is kept.
            bool? cast = null;
            switch (wand)
            {
                case Wand.Sun: tools.Btn_Tool_WandofSun(); break;
                case Wand.Moon: tools.Btn_Tool_WandofMoon(); break;
                case Wand.Rain: cast = tools.Btn_Tool_WandofRain(); break;
                case Wand.Growth: tools.Btn_Tool_WandofGrowth(); break;
            }
            // A rain counts as started only if the flag was not already up; the other wands show
            // it by the multiplier, which the row set to 1 and a cast raises to 55.
            bool started = wand == Wand.Rain ? game.Stats.isCurrentlyRaining && !raining : day.timeMultiplier == 55f;
            Assert.True(starts == started, $"{wand} at {t} (running {running}, raining {raining}) {(started ? "started" : "did not start")}.");
            if (cast is { } reported) Assert.Equal(starts, reported);
            // A refusal changes nothing at all.
            if (!starts) Assert.Equal((!running, raining, 1f), (tools.canUseTool, game.Stats.isCurrentlyRaining, day.timeMultiplier));
        }
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void A_Sun_cast_at_0_76_runs_the_music_fast_and_ends_in_full_day_6_s_later_with_everything_back(int fps)
    {
        var game = InSlot1(fps: fps);
        var tools = Tools(game);
        var day = Day(game);
        day.currentTime = 0.76f;
        tools.Btn_Tool_WandofSun();
        // Read before any frame has run: the press itself takes the tool lock, raises the pitch
        // and speeds up the clock.
        Assert.Equal((false, 1.5f, 55f), (tools.canUseTool, Music(game).Pitch, day.timeMultiplier));
        // The wand's sound (and sparkle) where the tools are.
        Assert.Contains(game.World.Objects, o => o.IsAlive && o.Name == "Effect_MagicalWand(Clone)");
        // The wand's pose is read only after a frame, unlike the values above, which change in the
        // press itself.
        game.Host.Step();
        Assert.Equal(2, Equip(game));
        game.Host.RunFor(6);
        // The same sum as for the bare clock: 0.76 + 6 * 55 / 120 = 3.51, so 0.51 on the third
        // day, less up to one frame's step for each of the three wraps.
        Assert.InRange(day.currentTime, 0.51f - 3 * 55f / 120f / fps, 0.51f);
        Assert.Equal((true, 1f, 1f, 0), (tools.canUseTool, Music(game).Pitch, day.timeMultiplier, Equip(game)));
    }

    [Fact]
    public void The_rain_hangs_at_0_125_0_lasts_48_s_with_the_wand_up_for_3_s_and_a_second_cast_is_refused_and_says_so()
    {
        var game = InSlot1();
        var tools = Tools(game);
        double cast = game.Host.Time;
        Assert.True(tools.Btn_Tool_WandofRain());
        var rain = game.World.Find("Effect_RainEffect(Clone)");
        Assert.NotNull(rain);
        Assert.Equal(ManagerTools.RainPosition, rain.Transform.Position);
        game.Host.Step();
        Assert.Equal(4, Equip(game));
        // The refusal is reported by the return value, and the count of rain effects shows that
        // the second press did not hang another one.
        Assert.False(tools.Btn_Tool_WandofRain());
        Assert.Single(game.World.Objects, o => o.IsAlive && o.Name == "Effect_RainEffect(Clone)");
        Assert.True(game.Host.RunUntil(() => Equip(game) == 0, 4));
        // Two timings run from the same cast: the wand is lowered after 3 s, while the rain goes
        // on to 48 s. The small allowance below covers rounding in the summed frame times, the one
        // above covers a few frames.
        Assert.InRange(game.Host.Time - cast, 3.0 - 1e-6, 3.05);
        Assert.True(game.Host.RunUntil(() => !game.Stats.isCurrentlyRaining, 50));
        Assert.InRange(game.Host.Time - cast, 48.0 - 1e-6, 48.05);
        Assert.True(tools.canUseTool);
        // One more frame lets the removal of the effect take hold before the world is searched for
        // it.
        game.Host.Step();
        Assert.Null(game.World.Find("Effect_RainEffect(Clone)"));
    }

    [Fact]
    public void Owning_a_tool_shows_its_button_not_owning_hides_it_and_any_other_value_leaves_it()
    {
        // 0 hides a button and 1 shows it; 2 is neither, so the third button keeps whatever state
        // it had.
        var game = InSlot1(stats => (stats.item_tool_magicgrowth, stats.item_tool_wandofsun, stats.item_tool_wandofmoon, stats.item_tool_wandofrain, stats.item_tool_camera) = (0, 1, 2, 1, 0));
        var gui = game.World.Find(Manager_GUI.ObjectName)!.GetComponent<Manager_GUI>()!;
        bool[] Shown() => gui.btn_Tool.Select(b => b!.ActiveSelf).ToArray();
        Assert.Equal([false, true, false, true, false], Shown());
        // All buttons are switched on by hand to tell "hidden" from "left alone": after the
        // refresh the two with value 0 are off again, while the one with value 2 stays on.
        foreach (var button in gui.btn_Tool) button!.SetActive(true);
        Tools(game).ShowOwnedTools();
        Assert.Equal([false, true, true, true, false], Shown());
    }

    [Fact]
    public void Magical_Growth_rolls_every_2_s_brings_up_a_flower_at_the_feet_on_0_to_2_and_a_second_press_adds_nothing()
    {
        var game = InSlot1(stats => stats.item_tool_magicgrowth = 1);
        var tools = Tools(game);
        // A fixed seed makes the rolls the same on each run, which the check for both outcomes
        // further down relies on.
        game.World.Random.Seed(7);
        int Flowers() => game.World.Objects.Count(o => o.IsAlive && o.Name.StartsWith("Tool_MagicGrowth_Flower_"));
        tools.Btn_Tool_MagicGrowth();
        double start = game.Host.Time;
        int flowers = 0, rolls = 0, blooms = 0;
        for (int k = 1; k <= 12; k++)
        {
            // The second press comes just after the second roll, about 4 s in, while the first
            // chain is still running.
            if (k == 3) tools.Btn_Tool_MagicGrowth();
            // -1 is a value no roll gives, so the wait below ends on a new roll even if it repeats
            // the number before it.
            tools.random_growth = -1;
            Assert.True(game.Host.RunUntil(() => tools.random_growth >= 0, 2.1));
            Assert.InRange(game.Host.Time - start, 2.0 * k - 1e-6, 2.0 * k + 0.02);
            rolls++;
            bool bloom = tools.random_growth <= 2;
            blooms += bloom ? 1 : 0;
            // Exactly one flower more on a roll of 0 to 2 and none otherwise; a second chain
            // blooming alongside the first would break this count.
            Assert.Equal(flowers + (bloom ? 1 : 0), Flowers());
            flowers = Flowers();
        }
        // The seeded draw gave both outcomes, and the chain stayed one: one roll per 2 s.
        Assert.InRange(blooms, 1, rolls - 1);
        Assert.Equal(12, rolls);
        var feet = tools.mapPosition_feet!.Transform.Position;
        var flower = game.World.Objects.Last(o => o.IsAlive && o.Name.StartsWith("Tool_MagicGrowth_Flower_"));
        Assert.True(Vector3.Distance(feet, flower.Transform.Position) < 0.5f);
    }

    [Fact]
    public void Magical_Growth_not_owned_does_nothing_and_its_flowers_wilt_away()
    {
        var game = InSlot1(stats => stats.item_tool_magicgrowth = 2);
        var tools = Tools(game);
        tools.Btn_Tool_MagicGrowth();
        // 5 s would be enough for two rolls, had the press started the chain.
        game.Host.RunFor(5);
        Assert.Equal(0f, tools.random_growth);
        // Ownership is read when the button is pressed, so a change to the stats during the visit
        // is enough and the slot need not be entered again.
        game.Stats.item_tool_magicgrowth = 1;
        tools.Btn_Tool_MagicGrowth();
        game.Host.RunFor(20);
        int grown = game.World.Objects.Count(o => o.IsAlive && o.Name.StartsWith("Tool_MagicGrowth_Flower_"));
        Assert.True(grown > 0);
        game.Host.RunFor(Scenes.FlowerLife + Scenes.FlowerWilt);
        // Only those of the last 90 s or so stand.
        Assert.InRange(game.World.Objects.Count(o => o.IsAlive && o.Name.StartsWith("Tool_MagicGrowth_Flower_")), 0, 47 * 3);
        Assert.True(game.World.Objects.Where(o => o.IsAlive && o.Name.StartsWith("Tool_MagicGrowth_Flower_")).All(o => o.Transform.Position.Y > -50));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_during_a_cast_puts_the_rain_flag_the_pitch_and_the_clock_back_for_the_next_visit(bool rain)
    {
        var game = InSlot1();
        if (rain) Tools(game).Btn_Tool_WandofRain();
        else
        {
            // The Sun is allowed only from 0.76 on, so the clock is moved into the evening first.
            Day(game).currentTime = 0.8f;
            Tools(game).Btn_Tool_WandofSun();
        }
        // Both times fall inside the cast, 10 s of the rain's 48 and 3 s of the Sun's 6, so
        // leaving cuts it short before its own ending can restore anything.
        game.Host.RunFor(rain ? 10 : 3);
        Assert.True(rain ? game.Stats.isCurrentlyRaining : Music(game).Pitch == 1.5f);
        game.Host.Click("Btn_Home");
        Assert.True(game.Host.RunUntil(() => game.World.ActiveScene == Scenes.MainMenu, 3));
        Assert.Equal((false, 1f), (game.Stats.isCurrentlyRaining, Music(game).Pitch));
        game.EnterSlot(1);
        Assert.Equal((true, 1f), (Tools(game).canUseTool, Day(game).timeMultiplier));
        // A rain flag or a tool lock left over from the first visit would make this cast return
        // false.
        Assert.True(Tools(game).Btn_Tool_WandofRain());
    }

    [Fact]
    public void A_rain_over_200_plants_writes_each_save_file_once_in_its_step_and_waters_them_all()
    {
        var game = InSlot1();
        game.Host.RunFor(4.1);
        var items = new List<Controller_Items>();
        for (int k = 0; k < 200; k++)
        {
            // Spreads the plants over ten types with twenty instances each: k = 45 gives type 1 +
            // 2 = 3 and instance 1 + 5 = 6.
            int type = 1 + k / 20, instance = 1 + k % 20;
            // A spiral that keeps the plants apart: the angle grows by a fixed step, and the
            // square root spreads the radius from 0.3 to just under 3.5.
            float a = k * 2.39996f, r = 0.3f + 3.2f * MathF.Sqrt(k / 200f);
            items.Add(Recreate(game, ItemKind.Succulent, type, instance, new Vector3(r * MathF.Cos(a), 0, r * MathF.Sin(a))));
        }
        game.Host.RunFor(3);
        var writes = new Dictionary<string, int>();
        var saves = GameServices.Of(game.World).Saves;
        // The hook is not public, so it is set by reflection; if the property is renamed, this
        // line throws. It is set after the plants have been placed and 3 s have passed, so writes
        // made until then are not counted.
        typeof(SaveFileService).GetProperty("AfterTemporaryWrite", BindingFlags.Instance | BindingFlags.NonPublic)!
            .SetValue(saves, (Action<string>)(path => writes[Path.GetFileName(path)] = writes.GetValueOrDefault(Path.GetFileName(path)) + 1));
        game.Stats.item_amount_water = 0;
        Assert.True(Tools(game).Btn_Tool_WandofRain());
        game.Host.Step(3);
        var timers = game.World.Find(Manager_Timers.ObjectName)!.GetComponent<Manager_Timers>()!;
        Assert.All(items, item =>
        {
            var placed = item.managerBuildSaveLoad!;
            // Finds which of the ten types this plant is by the one whose instance number is above
            // 0, and First throws if there is none. The timer is then looked up by that type and
            // number; 599 allows for a tick since the watering.
            int type = Enumerable.Range(1, 10).First(i => placed.Instance(ItemKind.Succulent, i) > 0);
            Assert.InRange(timers.timer_succ[type, placed.Instance(ItemKind.Succulent, type)], 599, 600);
        });
        Assert.Equal(0, game.Stats.item_amount_water);
        // The files the rain changed, written together once through the journal; the others already hold their records.
        Assert.Equal(["Slot_1_tmrs.dat.tmp", "Stats_Default_Slot_1_Beta.dat.tmp", "saves.journal.tmp"],
            writes.Keys.Order(StringComparer.Ordinal).ToArray());
        // Watering 200 plants changes 200 timers, yet each file may be written only once; saving
        // plant by plant would show here as a higher count.
        Assert.All(writes.Values, n => Assert.Equal(1, n));
    }
}
