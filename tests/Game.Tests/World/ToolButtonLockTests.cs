using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.WorldEvents;

/// <summary>
/// The tool buttons take a press exactly while their tool would act: pressed through the pointer, a
/// lit button always starts its tool and a dimmed one takes nothing, at every hour and while a wand runs.
/// </summary>
public sealed class ToolButtonLockTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    sealed record Rig(ShellGame Game, ManagerTools Tools, DayAndNightControl Day, Button[] Buttons, int[] Clicks)
    {
        /// <summary>Presses and releases button <paramref name="i"/> through the pointer; true when the button took the press.</summary>
        public bool Press(int i)
        {
            int before = Clicks[i];
            Game.Host.PointerDown(Game.Host.CenterOf($"Btn_Tool_{i}"));
            Game.Host.PointerUp();
            return Clicks[i] > before;
        }
    }

    Rig InSlot1WithEveryTool()
    {
        var game = new ShellGame(folder) { TourDone = true }.ToHub();
        var s = game.Stats;
        (s.item_tool_magicgrowth, s.item_tool_wandofsun, s.item_tool_wandofmoon, s.item_tool_wandofrain) = (1, 1, 1, 1);
        game.EnterSlot(1);
        game.Host.RunFor(ShellGame.IntroSeconds);
        var tools = game.World.Find(ManagerTools.ObjectName)!.GetComponent<ManagerTools>()!;
        var day = game.World.Find(DayAndNightControl.ObjectName)!.GetComponent<DayAndNightControl>()!;
        var buttons = Enumerable.Range(0, 4).Select(i => game.World.Find($"Btn_Tool_{i}")!.GetComponent<Button>()!).ToArray();
        var clicks = new int[4];
        for (int i = 0; i < 4; i++)
        {
            int k = i;
            buttons[i].OnClick.AddListener(() => clicks[k]++);
        }
        return new Rig(game, tools, day, buttons, clicks);
    }

    [Fact]
    public void At_each_hour_and_while_a_wand_runs_a_lit_wand_casts_when_pressed_and_a_dimmed_one_takes_no_press()
    {
        var rig = InSlot1WithEveryTool();
        var (game, tools, day) = (rig.Game, rig.Tools, rig.Day);
        // Time of day, a wand running, the button (1 Sun, 2 Moon, 3 Rain), whether it is lit.
        (float T, bool Running, int Button, bool Lit)[] rows =
        [
            (0.10f, false, 1, false), (0.75f, false, 1, false), (0.76f, false, 1, true), (0.95f, false, 1, true),
            (0.10f, false, 2, true), (0.76f, false, 2, true), (0.77f, false, 2, false), (0.99f, false, 2, false),
            (0.90f, true, 1, false), (0.30f, true, 2, false),
            // The rain's button opens its once-a-day panel, which says itself when the rain cannot come.
            (0.30f, true, 3, true),
        ];
        foreach (var (t, running, i, lit) in rows)
        {
            tools.StopAllRoutines();
            (tools.canUseTool, day.currentTime, day.timeMultiplier) = (!running, t, 0f);
            game.Host.Step();
            string row = $"Button {i} at {t} (a wand running: {running})";
            Assert.True(lit == rig.Buttons[i].IsInteractable(), $"{row} is {(lit ? "dimmed" : "lit")}.");
            bool taken = rig.Press(i);
            Assert.True(lit == taken, $"{row} {(taken ? "took" : "did not take")} a press.");
            if (i < 3) Assert.Equal(lit ? ManagerTools.WandMultiplier : 0f, day.timeMultiplier);
            foreach (var panel in game.World.Objects.Where(o => o.IsAlive && o.Name == "Panel_WandofRain")) panel.SetActive(false);
        }
    }

    [Fact]
    public void Across_dusk_the_Sun_lights_in_the_frame_it_may_cast_its_cast_dims_the_wands_and_afterwards_the_Moon_is_lit()
    {
        var rig = InSlot1WithEveryTool();
        var (game, day) = (rig.Game, rig.Day);
        // Two frames per press at 60 fps and the clock's own pace: dusk comes a few presses in.
        day.currentTime = ManagerTools.Dusk - 8f / (60 * day.SecondsInAFullDay);
        game.Host.Step();
        int dimmed = 0;
        bool cast = false;
        for (int n = 0; n < 20 && !cast; n++)
        {
            bool taken = rig.Press(1);
            cast = day.timeMultiplier == ManagerTools.WandMultiplier;
            Assert.True(taken == cast, $"Press {n} at {day.currentTime:0.#####}: {(taken ? "taken without a cast" : "a cast without the press")}.");
            if (!taken) dimmed++;
        }
        Assert.True(cast, "The Sun never cast after dusk.");
        Assert.InRange(dimmed, 1, 19);
        // While it runs, the other wand and the Sun itself are dimmed; a press on them is taken by nothing.
        Assert.False(rig.Buttons[1].IsInteractable() || rig.Buttons[2].IsInteractable());
        Assert.False(rig.Press(2));
        game.Host.RunFor(ManagerTools.WandSeconds + 0.2);
        // Full day: the Sun is refused now, the Moon may cast.
        Assert.Equal((false, true), (rig.Buttons[1].IsInteractable(), rig.Buttons[2].IsInteractable()));
    }

    [Fact]
    public void Magical_Growth_is_lit_until_its_chain_starts_then_dimmed_for_the_rest_of_the_visit()
    {
        var rig = InSlot1WithEveryTool();
        Assert.True(rig.Buttons[0].IsInteractable());
        Assert.True(rig.Press(0));
        rig.Game.Host.RunFor(5);
        Assert.False(rig.Buttons[0].IsInteractable());
        Assert.False(rig.Press(0));
    }
}
