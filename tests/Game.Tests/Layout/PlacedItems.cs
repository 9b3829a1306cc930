using System.Numerics;
using Engine;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.Layout;

/// <summary>
/// Placing, re-creating and removing items in the build scene the way the placer, the respawn and
/// the item removal leave them, for the parts that only care about identity and numbers.
/// </summary>
internal static class PlacedItems
{
    /// <summary>As the placer does: count the item first, then create it.</summary>
    public static Manager_BuildSaveLoad Place(ShellGame game, ItemKind kind, int type)
    {
        game.Stats.Built(kind, type)++;
        return Create(game, kind, type);
    }

    /// <summary>As the respawn does: the saved number goes in before the item starts, and no numbering runs.</summary>
    public static Manager_BuildSaveLoad Respawn(ShellGame game, ItemKind kind, int type, int number)
    {
        var item = Create(game, kind, type);
        item.canSetLoadPrefabs = false;
        item.Instance(kind, type) = number;
        return item;
    }

    /// <summary>As the item removal does to the numbers: uncount it, free its number, take it away.</summary>
    public static void Remove(ShellGame game, Manager_BuildSaveLoad item, ItemKind kind, int type)
    {
        game.Stats.Built(kind, type)--;
        FreedNumbers(game).Freed(kind, type, item.Instance(kind, type)) = true;
        game.World.Find(Build.ObjectName)!.GetComponent<Build>()!.ClearPosition(kind, type, item.Instance(kind, type));
        item.canSaveData = false;
        game.World.Destroy(item.SceneObject);
    }

    public static Manager_Delete FreedNumbers(ShellGame game) =>
        game.World.Find(Manager_Delete.ObjectName)!.GetComponent<Manager_Delete>()!;

    static Manager_BuildSaveLoad Create(ShellGame game, ItemKind kind, int type)
    {
        var template = new Template($"Item_{kind}_{type}", o => o.AddComponent(Manager_BuildSaveLoad.For(kind, type)));
        return game.World.Instantiate(template, new Vector3(1, 0, 1), Quaternion.Identity).GetComponent<Manager_BuildSaveLoad>()!;
    }
}
