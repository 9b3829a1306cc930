using System.Numerics;
using Engine;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.Care;

/// <summary>
/// The catalogue's own items in a <see cref="ShellGame"/>'s build scene, with the panel they open:
/// re-created as the respawn makes them (numbered before they start) or placed as a player does.
/// </summary>
internal static class PanelItems
{
    public static Template TemplateOf(ItemKind kind, int type) =>
        kind == ItemKind.Mushroom ? Catalogue.MushroomTemplate : Catalogue.Entry(Catalogue.TabOf(kind)!.Tab, type).Prefab!;

    /// <summary>An item re-created with its number; the mushroom carries its own.</summary>
    public static Controller_Items Recreate(ShellGame game, ItemKind kind, int type, int instance = 1, Vector3? at = null)
    {
        var o = game.World.Instantiate(TemplateOf(kind, type), at ?? new Vector3(1, 0, 1), Quaternion.Identity);
        var placed = o.GetComponent<Manager_BuildSaveLoad>()!;
        placed.canSetLoadPrefabs = false;
        if (kind != ItemKind.Mushroom) placed.Instance(kind, type) = instance;
        return o.GetComponent<Controller_Items>()!;
    }

    /// <summary>Opens the item's panel as its tap does and runs the frame in which the panel starts.</summary>
    public static Controller_Buttons Open(ShellGame game, Controller_Items item)
    {
        item.GetComponent<Manager_BuildSaveLoad>()!.Open_ItemController();
        game.Host.Step();
        return Assert.Single(Panels(game));
    }

    public static Controller_Buttons[] Panels(ShellGame game) =>
        game.World.FindComponents<Controller_Buttons>().Where(p => p.IsAlive).ToArray();

    /// <summary>Taps the item where the camera sees it.</summary>
    public static void Tap(ShellGame game, Controller_Items item)
    {
        var at = Camera.Main(game.World)!.WorldToScreenPoint(item.Transform.Position + new Vector3(0, 0.15f, 0));
        game.Host.Tap(new Vector2(at.X, at.Y));
    }

    public static int Lines(ShellGame game, string line) => game.World.Log.Entries.Count(e => e.Message == line);

    public static Manager_GUI Gui(ShellGame game) => game.World.Find(Manager_GUI.ObjectName)!.GetComponent<Manager_GUI>()!;
}
