using System.Numerics;
using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.Pests;

/// <summary>The build scene's pests as the tests reach them, in the real scenes of a <see cref="ShellGame"/>.</summary>
internal static class PestRig
{
    public const string PestName = "Enemy_Bug(Clone)";

    /// <summary>A timers file for slot 1 holding only the pest countdown <paramref name="countdown"/>.</summary>
    public static void SaveCountdown(ShellGame game, int countdown)
    {
        var record = new PlayerData_timers();
        record["timer_buginvasion"] = countdown;
        Assert.True(GameServices.Of(game.World).Saves.Save(PlayerData_timers.FileName(1), record.Values));
    }

    /// <summary>
    /// Enters slot 1 from the hub and stops in the frame in which the pest manager has started
    /// (its first tick, if any, has run); the game time of that frame is the result.
    /// </summary>
    public static double EnterToStart(ShellGame game)
    {
        game.Stats.current_build_slot = 1;
        game.Hub.set_biometype_slot[1] = 1;
        game.Hub.Focus.Btn_Enter_Biome();
        Assert.True(game.Host.RunUntil(() => game.World.ActiveScene == Scenes.Biomes && Timers(game)?.StartupLoad is not null, 4), "The build scene did not start.");
        return game.Host.Time;
    }

    public static Manager_Timers? Timers(ShellGame game) => game.World.Find(Manager_Timers.ObjectName)?.GetComponent<Manager_Timers>();

    public static ManagerSpawnEnemies Spawner(ShellGame game) =>
        game.World.Find(ManagerSpawnEnemies.ObjectName)!.GetComponent<ManagerSpawnEnemies>()!;

    public static EnemyMovement[] Bugs(ShellGame game) =>
        game.World.FindComponents<EnemyMovement>().Where(p => p.IsAlive).ToArray();

    /// <summary>A pest from the scene's own template, standing at <paramref name="at"/> and facing −x.</summary>
    public static EnemyMovement Pest(ShellGame game, Vector3 at, bool still = false)
    {
        var pest = game.World.Instantiate(Spawner(game).enemy_type_1!, at, MathEx.Euler(0, -90f, 0)).GetComponent<EnemyMovement>()!;
        if (still) pest.GetComponent<ConstantForce>()!.Force = Vector3.Zero;
        return pest;
    }

    /// <summary>Clicks the pest where the build camera sees it.</summary>
    public static void Tap(ShellGame game, EnemyMovement pest)
    {
        var camera = Camera.Main(game.World)!;
        var at = camera.WorldToScreenPoint(pest.Transform.Position + new Vector3(0, 0.16f, 0));
        game.Host.Click(new Vector2(at.X, at.Y));
    }

    /// <summary>What the stats file holds now, read by the framework's own reader.</summary>
    public static int StatsFileInt(SaveFolder folder, string member) =>
        (int)FrameworkReader.Read(folder.File("/Stats_Default_Slot_1_Beta.dat")).Members.Single(m => m.Name == member).Value!;

    public static int TimersFileInt(SaveFolder folder, string member) =>
        (int)FrameworkReader.Read(folder.File("/Slot_1_tmrs.dat")).Members.Single(m => m.Name == member).Value!;
}
