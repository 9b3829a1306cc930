using System.Numerics;
using Engine;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.Care;

/// <summary>
/// Placed items carrying their care, in the build scene of a <see cref="ShellGame"/>: placed as the
/// placer does (counted first, then numbered when they start) or re-created as the respawn does
/// (their number set before they start, no numbering).
/// </summary>
internal static class CareItems
{
    public static Controller_Items Place(ShellGame game, ItemKind kind, int type, Vector3? at = null)
    {
        game.Stats.Built(kind, type)++;
        return Create(game, kind, type, at);
    }

    public static Controller_Items Respawn(ShellGame game, ItemKind kind, int type, int number, Vector3? at = null)
    {
        var care = Create(game, kind, type, at);
        care.managerBuildSaveLoad!.canSetLoadPrefabs = false;
        care.managerBuildSaveLoad.Instance(kind, type) = number;
        return care;
    }

    /// <summary>The catalogue's own item template, as the placer and the respawn make it.</summary>
    static Controller_Items Create(ShellGame game, ItemKind kind, int type, Vector3? at)
    {
        var template = Catalogue.Entry(Catalogue.TabOf(kind)!.Tab, type).Prefab!;
        return game.World.Instantiate(template, at ?? new Vector3(1, 0, 1), Quaternion.Identity).GetComponent<Controller_Items>()!;
    }

    public static Manager_Timers Timers(ShellGame game) => game.World.Find(Manager_Timers.ObjectName)!.GetComponent<Manager_Timers>()!;

    public static Manager_BuildMode Board(ShellGame game) => game.World.Find(Manager_BuildMode.ObjectName)!.GetComponent<Manager_BuildMode>()!;

    /// <summary>The water-needed icons in the scene, hung on a plant or on their way.</summary>
    public static SceneObject[] WaterIcons(ShellGame game) =>
        game.World.Objects.Where(o => o.IsAlive && o.Name == Controller_Items.WaterIconName).ToArray();

    /// <summary>Steps whole frames until the clock has reached <paramref name="time"/>.</summary>
    public static void RunTo(ShellGame game, double time)
    {
        while (game.Host.Time < time - 1e-9) game.Host.Step();
    }
}
