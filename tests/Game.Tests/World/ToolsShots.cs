using Engine;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.WorldEvents;

/// <summary>The tools in the window: the bar, a Sun cast at night before and after, the rain falling into the container, and flowers at the walker's feet.</summary>
public sealed class ToolsShots
{
    static ManagerTools Tools(World world) => world.Find(ManagerTools.ObjectName)!.GetComponent<ManagerTools>()!;
    static DayAndNightControl Day(World world) => world.Find(DayAndNightControl.ObjectName)!.GetComponent<DayAndNightControl>()!;

    [ShotsFact]
    public void The_tools_photograph_themselves()
    {
        string folder = ShellScreenshots.Folder();
        void Enter(World world, long frame)
        {
            if (frame != 40 || world.ActiveScene != Scenes.MainMenu) return;
            var stats = world.Find(Manager_Stats.ObjectName)!.GetComponent<Manager_Stats>()!;
            (stats.tutComplete, stats.item_tool_magicgrowth, stats.item_tool_wandofsun, stats.item_tool_wandofmoon, stats.item_tool_wandofrain) = (1, 1, 1, 1, 1);
            ShellScreenshots.EnterSlot1(world, 1, 0);
        }
        ShellScreenshots.Shoot(Path.Combine(folder, "tools-bar.png"), 360, Enter);
        // At night beside the folded menu, at a two-digit level: the Sun lit, the Moon dimmed.
        foreach (var (w, h) in new[] { (1280, 720), (800, 600) })
            ShellScreenshots.Shoot(Path.Combine(folder, $"tools-bar-folded-{w}x{h}.png"), 420, (world, frame) =>
            {
                Enter(world, frame);
                if (world.ActiveScene != Scenes.Biomes) return;
                var selector = world.Find(ObjectSelector.ObjectName)!.GetComponent<ObjectSelector>()!;
                if (frame == 330)
                {
                    Day(world).currentTime = 0.9f;
                    world.Find(Manager_Stats.ObjectName)!.GetComponent<Manager_Stats>()!.stat_level = 10;
                    selector.PressTab(9);
                }
                if (frame == 360) world.Find(Manager_GUI.BuilderMenuName)!.GetComponentInChildren<BuilderUI>()!.CollapseMenu();
            }, w, h);
        // Night, the Sun pressed, the picture 1 s into the cast and once it is over.
        foreach (var (name, frames) in new[] { ("tools-sun-before", 400), ("tools-sun-during", 470), ("tools-sun-after", 820) })
            ShellScreenshots.Shoot(Path.Combine(folder, $"{name}.png"), frames, (world, frame) =>
            {
                Enter(world, frame);
                if (world.ActiveScene != Scenes.Biomes) return;
                if (frame == 330) Day(world).currentTime = 0.95f;
                if (frame == 401) Tools(world).Btn_Tool_WandofSun();
            });
        ShellScreenshots.Shoot(Path.Combine(folder, "tools-rain.png"), 480, (world, frame) =>
        {
            Enter(world, frame);
            if (frame == 340 && world.ActiveScene == Scenes.Biomes) Tools(world).Btn_Tool_WandofRain();
        });
        // First person with Magical Growth on, stepping slowly back so the flowers stand in front; then looking down.
        ShellScreenshots.Shoot(Path.Combine(folder, "tools-flowers.png"), 1400, (world, frame) =>
        {
            Enter(world, frame);
            if (world.ActiveScene != Scenes.Biomes) return;
            if (frame is 340 or 400) world.Find(CameraHandler.ObjectName)!.GetComponent<CameraHandler>()!.Btn_ChangeCam();
            if (frame == 460)
            {
                world.Random.Seed(3);
                Tools(world).Btn_Tool_MagicGrowth();
            }
            if (frame > 460)
                foreach (var stick in world.Input().Sticks)
                    stick.Value = stick.HorizontalAxis == "Horizontal"
                        ? new System.Numerics.Vector2(0, frame < 1300 ? -0.4f : 0f)
                        : frame is > 1300 and < 1315 ? new System.Numerics.Vector2(0, -0.5f) : System.Numerics.Vector2.Zero;
        });
    }
}
