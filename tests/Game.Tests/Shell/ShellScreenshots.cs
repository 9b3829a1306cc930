using System.Numerics;
using Engine;
using Engine.RaylibHost;
using Game.Tests.Core;

namespace Game.Tests.Shell;

/// <summary>Runs only when TERRARIUM_SHELL_SHOTS names a folder and a DISPLAY is set: pictures for a person to look at.</summary>
public sealed class ShotsFactAttribute : FactAttribute
{
    public ShotsFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ShellScreenshots.FolderVariable))
            || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = $"Set {ShellScreenshots.FolderVariable} to a folder and DISPLAY to a screen to take the shell's pictures.";
    }
}

/// <summary>
/// The shell in the window, photographed: the splash, the hub, the hub with a slot's menus open,
/// the way back from a terrarium, and a terrarium entered. Each picture is its own run of the game in this process.
/// </summary>
public sealed class ShellScreenshots
{
    public const string FolderVariable = "TERRARIUM_SHELL_SHOTS";

    /// <summary>The folder the pictures go to, made if it is missing.</summary>
    public static string Folder()
    {
        string folder = Environment.GetEnvironmentVariable(FolderVariable)!;
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Into a slot's build scene with a biome, as the hub's Enter does but without its saving and reading of the stats (<see cref="EnterSlot1"/> has those), for a picture that needs no walk through the hub.</summary>
    public static void EnterSlot(World world, Manager_Stats stats, int slot = 1, int biome = 1)
    {
        stats.current_build_slot = slot;
        world.LoadScene(Scenes.Biomes);
        stats.current_build_biome_slot[slot] = biome;
        stats.SpawnBiome(biome);
    }

    /// <summary>Where the picture of this name goes.</summary>
    public static string PathOf(string name) => Path.Combine(Folder(), name + ".png");

    /// <summary>Optional: a comma-separated list of the pictures to take ("hub,build-forest"), to look again at a few quickly.</summary>
    public const string OnlyVariable = "TERRARIUM_SHELL_SHOTS_ONLY";

    [ShotsFact]
    public void The_shell_photographs_itself()
    {
        string folder = Folder();
        Shoot(Path.Combine(folder, "splash.png"), 3, null);
        Shoot(Path.Combine(folder, "hub.png"), 150, null);
        Shoot(Path.Combine(folder, "hub-slot-menu.png"), 200, (world, frame) =>
        {
            if (frame != 40 || world.ActiveScene != Scenes.MainMenu) return;
            var hub = Hub(world);
            hub.animCamera!.SetBool("isCamera_Slot1", true);
            hub.btn_set_slot = 1;
            hub.gui_current_slot_set = 1;
            hub.set_biometype_slot[1] = 1;
            hub.slotMenu!.SetActive(true);
            hub.gui_Btn_SetBiome!.SetActive(false);
            foreach (var b in new[] { hub.gui_Btn_Forest_1, hub.gui_Btn_Desert_1, hub.gui_Btn_Mountains_1, hub.gui_Btn_TropicalIsland_1 }) b!.SetActive(false);
            hub.gui_Menu_Terrarium_Contain!.SetActive(true);
        });
        Shoot(Path.Combine(folder, "loading.png"), 75, (world, frame) =>
        {
            if (frame == 40 && world.ActiveScene == Scenes.MainMenu) world.LoadScene(Scenes.Loading);
        });
        // The last one with a showcase: succulents once placed in slot 1 stand beside the container.
        foreach (var (biome, name, model) in new[] { (2, "forest", 1), (1, "default", 0), (3, "desert", 2), (4, "mountains", 3), (1, "showcase", 4) })
            Shoot(Path.Combine(folder, $"build-{name}.png"), 160, (world, frame) =>
            {
                if (frame != 40 || world.ActiveScene != Scenes.MainMenu) return;
                var stats = world.Find(Manager_Stats.ObjectName)!.GetComponent<Manager_Stats>()!;
                if (name == "showcase")
                    foreach (int type in new[] { 1, 2, 4, 5, 6, 8, 9, 10 }) stats.displayItem_Succ[type] = 1;
                EnterSlot1(world, biome, model);
            });
        // The camera: the intro's last frame for the tallest containers, then each view the camera button gives.
        foreach (var (name, model) in new[] { ("intro-end-cylinder", 4), ("intro-end-pyramid", 5), ("intro-end", 0), ("effects", 0) })
            Shoot(Path.Combine(folder, $"build-{name}.png"), 40 + 258, (world, frame) =>
            {
                if (frame != 40 || world.ActiveScene != Scenes.MainMenu) return;
                // The image effects come with the two highest graphics levels.
                if (name == "effects") world.Find(Manager_Stats.ObjectName)!.GetComponent<Manager_Stats>()!.optionG_Graphicslvl = 4;
                EnterSlot1(world, 2, model);
            });
        foreach (var (name, presses) in new[] { ("overhead", 1), ("first-person", 2), ("low", 3) })
            Shoot(Path.Combine(folder, $"build-view-{name}.png"), 300 + presses * 200 + 150, (world, frame) =>
            {
                if (frame == 40 && world.ActiveScene == Scenes.MainMenu) EnterSlot1(world, 2, 0);
                if (frame > 300 && (frame - 300) % 200 == 0 && (frame - 300) / 200 <= presses)
                    world.Find(CameraHandler.ObjectName)!.GetComponent<CameraHandler>()!.Btn_ChangeCam();
                // In first person, walk forward a little and look up and to the right.
                if (name == "first-person" && frame > 300 + presses * 200 + 60)
                {
                    foreach (var stick in world.Input().Sticks)
                        stick.Value = stick.HorizontalAxis == "Horizontal" ? new System.Numerics.Vector2(0, 0.6f)
                            : frame < 300 + presses * 200 + 90 ? new System.Numerics.Vector2(0.4f, 0.2f) : System.Numerics.Vector2.Zero;
                }
            });
        // Home from the build scene: through "Loading" and back on the hub, with the tools shown that the player owns.
        Shoot(Path.Combine(folder, "build-home.png"), 330, (world, frame) =>
        {
            if (frame == 40 && world.ActiveScene == Scenes.MainMenu)
            {
                var stats = world.Find(Manager_Stats.ObjectName)!.GetComponent<Manager_Stats>()!;
                stats.current_build_slot = 1;
                world.LoadScene(Scenes.Biomes);
                stats.current_build_biome_slot[1] = 2;
                stats.SpawnBiome(2);
            }
            if (frame == 120 && world.ActiveScene == Scenes.Biomes)
                world.Find(Manager_BuildMode.ObjectName)!.GetComponent<Manager_BuildMode>()!.Btn_BacktoMenu();
        });
    }

    /// <summary>The entry steps for slot 1 with a biome and a container, as the hub's entering routine runs them.</summary>
    internal static void EnterSlot1(World world, int biome, int model)
    {
        var stats = world.Find(Manager_Stats.ObjectName)!.GetComponent<Manager_Stats>()!;
        stats.Terrarium_Contain_Slot[1] = model;
        stats.current_build_slot = 1;
        stats.Save_Stats_Default();
        stats.LoadBuiltItems(1);
        world.LoadScene(Scenes.Biomes);
        stats.current_build_biome_slot[1] = biome;
        stats.SpawnBiome(biome);
    }

    /// <summary>Every catalogue entry's picture, tab by tab, in one sheet over the hub: no two alike, none blank.</summary>
    [ShotsFact]
    public void The_catalogue_photographs_itself()
    {
        string folder = Folder();
        Shoot(Path.Combine(folder, "catalogue.png"), 60, (world, frame) =>
        {
            if (frame != 20 || world.ActiveScene != Scenes.MainMenu) return;
            var sheet = Ui.CreateCanvas(world, "Sheet", sortOrder: 50);
            var back = Ui.CreateImage(sheet.Transform, "Back", new Color(0.93f, 0.93f, 0.9f));
            back.Rect().Stretch();
            var grid = Ui.CreateGrid(sheet.Transform, "Grid", new Vector2(60, 60), new Vector2(2, 2), columns: 20);
            grid.Rect().Stretch(16, 16, 16, 16);
            foreach (var tab in Catalogue.Tabs)
                for (int k = 1; k <= tab.Count; k++)
                    Ui.CreateImage(grid.Transform, $"Pic_{tab.Tab}_{k}", Color.White, Catalogue.Entry(tab.Tab, k).UiPicture);
        });
    }

    /// <summary>A few of every tab's items standing in the default biome, to judge their size and look at the scene's scale.</summary>
    [ShotsFact]
    public void Catalogue_items_stand_in_a_terrarium()
    {
        string folder = Folder();
        Shoot(Path.Combine(folder, "build-items.png"), 200, (world, frame) =>
        {
            if (frame == 40 && world.ActiveScene == Scenes.MainMenu)
            {
                var stats = world.Find(Manager_Stats.ObjectName)!.GetComponent<Manager_Stats>()!;
                EnterSlot(world, stats);
            }
            if (frame != 120 || world.ActiveScene != Scenes.Biomes) return;
            // Three of each tab on rings round the middle, the tabs in turn round the circle.
            int n = 0;
            foreach (var tab in Catalogue.Tabs)
                for (int k = 1; k <= 3; k++, n++)
                {
                    float a = n * MathF.Tau / 45f, r = 1.3f + 1.1f * (n % 3);
                    // Only the look: the placed-item side of the template is left out here.
                    world.Instantiate(Catalogue.Entry(tab.Tab, k * 3).UiPicture!.Model!, new Vector3(r * MathF.Cos(a), 0.05f, r * MathF.Sin(a)), Quaternion.Identity);
                }
        });
    }

    static Manager_Hub Hub(World world) => world.Find(Manager_Hub.ObjectName)!.GetComponent<Manager_Hub>()!;

    /// <summary>One run of the game in a window of that size, photographed after <paramref name="frames"/> frames; <paramref name="script"/> runs after each frame.</summary>
    public static void Shoot(string path, int frames, Action<World, long>? script, int width = 1280, int height = 720) =>
        ShootWithHost(path, frames, script is null ? null : (world, frame, _) => script(world, frame), width, height);

    /// <summary>The same, with the window host at hand, so a script can take further pictures on the way.</summary>
    public static void ShootWithHost(string path, int frames, Action<World, long, RaylibHost>? script, int width = 1280, int height = 720, bool fitToMonitor = false)
    {
        var only = Environment.GetEnvironmentVariable(OnlyVariable);
        if (!string.IsNullOrWhiteSpace(only) && !only.Split(',', StringSplitOptions.TrimEntries).Contains(Path.GetFileNameWithoutExtension(path))) return;
        using var data = new SaveFolder();
        File.Delete(path);
        Environment.SetEnvironmentVariable(GameServices.App.Variable(RaylibHost.ScreenshotKey), path);
        Environment.SetEnvironmentVariable(GameServices.App.Variable(RaylibHost.ExitAfterFramesKey), frames.ToString());
        try
        {
            var world = new World();
            GameServices.Of(world).DataFolder = data.Path;
            Scenes.Register(world);
            var host = new RaylibHost("Terrarium", width, height)
            {
                App = GameServices.App,
                // Real time runs slowly under software drawing; a fixed step keeps the script's frames meaningful.
                MaxFrameSeconds = 1.0 / 60,
                FitToMonitor = fitToMonitor,
            };
            long frame = 0;
            host.AfterFrame = w =>
            {
                // The day-of-month calendar would cover every terrarium shot; the calendar's own shots open it themselves.
                if (++frame == 1 && w.Find(Manager_Stats.ObjectName)?.GetComponent<Manager_Stats>() is { } stats) stats.canCheckDailyReward = false;
                script?.Invoke(w, frame, host);
            };
            host.Run(world, Scenes.Splash);
            Assert.True(File.Exists(path), $"No picture at {path}.");
        }
        finally
        {
            Environment.SetEnvironmentVariable(GameServices.App.Variable(RaylibHost.ScreenshotKey), null);
            Environment.SetEnvironmentVariable(GameServices.App.Variable(RaylibHost.ExitAfterFramesKey), null);
        }
    }
}
