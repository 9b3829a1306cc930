/*
 * Takes pictures of the tour by running the game once for each entry of a table at each window
 * size. A run goes through ShellScreenshots.Shoot, which calls the entry's script after each frame
 * and saves the picture at the entry's frame count. The scripts drive the game by frame number
 * alone and keep no state of their own, so the same table serves both sizes. Most enter slot 1 at
 * frame 40, then open a tab or a tour panel once the build scene's intro is over.
 */
using System.Numerics;
using Engine;
using Terrarium;

namespace Game.Tests.Shell;

/// <summary>The tour in the window, as a first run meets it, at 16:9 and at 4:3: a picture per panel worth judging.</summary>
public sealed class TutorialShots
{
    static Manager_Tutorial Tutorial(World world) => world.Find(Manager_Tutorial.ObjectName)!.GetComponent<Manager_Tutorial>()!;

    /// <summary>Enters terrarium 1 in the Default biome and the basic container, as the hub's entry does.</summary>
    static void EnterSlot1(World world) => ShellScreenshots.EnterSlot1(world, 1, 0);

    /// <summary>The pictures: (name, frames, what the player has done by then, frame by frame).</summary>
    static readonly (string Name, int Frames, Action<World, long> Script)[] Pictures =
    [
        ("tour-1", 150, (_, _) => { }),
        ("tour-3", 260, (world, frame) =>
        {
            // The script is called after each frame, so the exact frame number makes this happen
            // once. If the hub is not the active scene at that moment, nothing is done and the
            // picture is still taken.
            if (frame != 60 || world.ActiveScene != Scenes.MainMenu) return;
            Tutorial(world).Btn_Tut_Stage_2();
            world.Find(Manager_Hub.ObjectName)!.GetComponent<Manager_Hub>()!.Focus.FocusSlot(1);
        }),
        ("tour-4", 330, (world, frame) =>
        {
            if (frame == 40 && world.ActiveScene == Scenes.MainMenu) EnterSlot1(world);
        }),
        ("tour-5", 360, (world, frame) =>
        {
            if (frame == 40 && world.ActiveScene == Scenes.MainMenu) EnterSlot1(world);
            // Entry at frame 40 plus the intro's 258 frames ends at 298, so the tab is pressed 22
            // frames after it.
            if (frame == 320) world.Find(ObjectSelector.ObjectName)!.GetComponent<ObjectSelector>()!.PressTab(1);
        }),
        ("tour-5-placing", 420, (world, frame) =>
        {
            if (frame == 40 && world.ActiveScene == Scenes.MainMenu) EnterSlot1(world);
            if (frame == 320) world.Find(ObjectSelector.ObjectName)!.GetComponent<ObjectSelector>()!.PressTab(1);
            // A tap on the first cell, then the pointer over the soil.
            if (frame == 340)
                world.Objects.Single(o => o.IsAlive && o.Name == Manager_GUI.BuilderMenuName).GetComponentInChildren<BuilderUI>()!
                    .ButtonsParent!.Transform.GetChild(0).SceneObject.GetComponent<Button>()!.Press();
            // Repeated after each frame from 342 on, so the pointer stays over the same soil point
            // even if the camera moves.
            if (frame >= 342 && Camera.Main(world) is { } camera)
            {
                var p = camera.WorldToScreenPoint(new Vector3(0.8f, 0, 0.4f));
                world.InputSystem().Next.PointerPosition = new Vector2(p.X, p.Y);
            }
        }),
        ("tour-6", 400, (world, frame) =>
        {
            if (frame == 40 && world.ActiveScene == Scenes.MainMenu) EnterSlot1(world);
            if (frame == 320) world.Find(ObjectSelector.ObjectName)!.GetComponent<ObjectSelector>()!.PressTab(1);
            if (frame != 350) return;
            // A succulent of the first type, planted where the player would.
            var stats = world.Find(Manager_Stats.ObjectName)!.GetComponent<Manager_Stats>()!;
            // The item is instantiated directly below, so its built count is raised by hand to
            // agree with it.
            stats.Built(ItemKind.Succulent, 1)++;
            world.Instantiate(Catalogue.Entry(1, 1).Prefab!, new Vector3(0.8f, 0, 0.4f), Quaternion.Identity);
            Tutorial(world).Btn_Tut_Stage_6_watertheplant();
        }),
        ("tour-7", 400, (world, frame) =>
        {
            if (frame == 40 && world.ActiveScene == Scenes.MainMenu) EnterSlot1(world);
            if (frame == 350) Tutorial(world).Btn_Tut_Stage_7_tellaboutfert();
        }),
        ("tour-8", 400, (world, frame) =>
        {
            if (frame == 40 && world.ActiveScene == Scenes.MainMenu) EnterSlot1(world);
            if (frame == 350) Tutorial(world).Btn_Tut_Stage_8_tellaboutBugspray();
        }),
        ("tour-11", 400, (world, frame) =>
        {
            if (frame == 40 && world.ActiveScene == Scenes.MainMenu) EnterSlot1(world);
            if (frame == 350) Tutorial(world).Btn_Tut_Stage_11_camera();
        }),
    ];

    [ShotsFact]
    public void The_tour_photographs_itself()
    {
        string folder = ShellScreenshots.Folder();
        // The size becomes part of the file name, so TERRARIUM_SHELL_SHOTS_ONLY must list names
        // such as "tour-4-800x600"; "tour-4" alone matches nothing here.
        foreach (var (width, height) in new[] { (1280, 720), (800, 600) })
            foreach (var (name, frames, script) in Pictures)
                ShellScreenshots.Shoot(Path.Combine(folder, $"{name}-{width}x{height}.png"), frames, script, width, height);
    }
}
