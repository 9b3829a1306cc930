using System.Numerics;
using Engine;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.BuildScene;

/// <summary>
/// Placing by mouse in the window: the pointer picks a tab and a cell, glides over the ground,
/// releases and presses OK, for a stone, a moss, a stick, a succulent and a firefly. Pictures of a
/// ghost on free ground, one over a placed stone, the confirm window, and the terrarium afterwards.
/// </summary>
public sealed class PlacementShots
{
    /// <summary>Where each item goes, in placing order: tab, item, ground point.</summary>
    static readonly (int Tab, int K, Vector3 At)[] Items =
    [
        (9, 3, new(1.2f, 0, 0.6f)),
        (7, 2, new(-1.1f, 0, 0.9f)),
        (8, 1, new(0.3f, 0, -1.3f)),
        (1, 1, new(-0.5f, 0, -0.3f)),
        (11, 4, new(1.6f, 0, -1.0f)),
    ];

    /// <summary>Frames from the build scene's start to the first gesture (the camera's opening flight is over), and per item.</summary>
    const int Start = 300, PerItem = 110;

    /// <summary>The frames of splash and hub before the build scene starts.</summary>
    const int Lead = 43;

    [ShotsFact]
    public void Placing_by_mouse_photographs_itself()
    {
        string folder = ShellScreenshots.Folder();
        // The ghost gliding to free ground; then over the stone just placed; the window for the stone; all five placed.
        Shoot(folder, "place-ghost", Lead + Start + 3 * PerItem + 62, Items);
        Shoot(folder, "place-blocked", Lead + Start + PerItem + 62, [Items[0], (1, 2, Items[0].At)]);
        Shoot(folder, "place-confirm", Lead + Start + 80, Items);
        Shoot(folder, "place-done", Lead + Start + Items.Length * PerItem + 60, Items);
    }

    static void Shoot(string folder, string name, int frames, (int Tab, int K, Vector3 At)[] items)
    {
        long built = -1;
        var input = new InputFrame();
        ShellScreenshots.Shoot(Path.Combine(folder, name + ".png"), frames, (world, frame) =>
        {
            if (frame == 40 && world.ActiveScene == Scenes.MainMenu)
            {
                var stats = world.Find(Manager_Stats.ObjectName)!.GetComponent<Manager_Stats>()!;
                foreach (var (tab, item, _) in items)
                    if (PlacementTable.Row(tab, item) is var (stock, _)) stats.IntField(stock) = 5;
                stats.tutComplete = 1;
                ShellScreenshots.EnterSlot(world, stats);
            }
            if (world.ActiveScene != Scenes.Biomes) return;
            if (built < 0)
            {
                built = frame;
                // From here the script is the mouse.
                world.InputSystem().Source = () => input;
            }
            long r = frame - built - Start;
            // Zoomed in, as a player does to place.
            input.Wheel = r == -40 ? 30 : 0;
            if (r < 0 || r >= items.Length * PerItem) return;
            var (t, n, at) = items[r / PerItem];
            Mouse(world, input, (int)(r % PerItem), t, n, at);
        });
    }

    /// <summary>One item's gestures, frame by frame: the tab, the cell, a glide to the spot, a click there, OK.</summary>
    internal static void Mouse(World world, InputFrame input, int f, int tab, int k, Vector3 at)
    {
        var camera = Camera.Main(world)!;
        Vector2 Screen(Vector3 p) { var s = camera.WorldToScreenPoint(p); return new(s.X, s.Y); }
        Vector2 Centre(string objectName) => world.Find(objectName)!.Rect().ScreenRect.Center;
        var menu = world.Find(Manager_GUI.BuilderMenuName);
        switch (f)
        {
            case 0: input.PointerPosition = Centre($"Btn_Tab_{tab}"); input.Held.Add(Key.Mouse0); break;
            case 1: input.Held.Remove(Key.Mouse0); break;
            case 14:
                input.PointerPosition = menu!.GetComponentInChildren<BuilderUI>()!.ButtonsParent!.Transform.GetChild(k - 1).SceneObject.Rect().ScreenRect.Center;
                input.Held.Add(Key.Mouse0);
                break;
            case 15: input.Held.Remove(Key.Mouse0); break;
            case >= 20 and <= 60:
                var from = new Vector2(world.Platform.ScreenWidth * 0.5f, world.Platform.ScreenHeight * 0.3f);
                input.PointerPosition = Vector2.Lerp(from, Screen(at), (f - 20) / 40f);
                break;
            case 70: input.Held.Add(Key.Mouse0); break;
            case 71: input.Held.Remove(Key.Mouse0); break;
            case 90:
                if (world.Find("Btn_Confirm_Place_OK") is { ActiveInHierarchy: true }) { input.PointerPosition = Centre("Btn_Confirm_Place_OK"); input.Held.Add(Key.Mouse0); }
                break;
            case 91: input.Held.Remove(Key.Mouse0); break;
        }
    }
}
