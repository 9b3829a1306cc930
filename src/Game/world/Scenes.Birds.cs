using System.Numerics;
using Engine;
using Terrarium.Content;

namespace Terrarium;

/// <summary>
/// The hub's birds: "BirdSpawner" releases nine, one after another, from way points off the
/// island's left; each crosses above the terrariums towards +x and flies on.
/// </summary>
public static partial class Scenes
{
    public const string BirdSpawnerName = "BirdSpawner";

    /// <summary>Way point k: how far in front (z) and how high over the island bird k crosses.</summary>
    static readonly (float Z, float Height)[] BirdLanes =
    [
        (-1f, 3.2f), (-3.5f, 2.6f), (1.5f, 3.4f), (-2f, 2.9f), (0.5f, 2.5f), (-4f, 3.3f), (2f, 2.8f), (-0.5f, 3.5f), (-3f, 2.7f),
    ];

    static void HubBirds(World world)
    {
        var spawner = new SpawnOverTime();
        var o = world.Create(BirdSpawnerName);
        for (int k = 0; k < BirdLanes.Length; k++)
        {
            var (z, height) = BirdLanes[k];
            var point = world.Create($"WayPoint_Bird_{k + 1}");
            point.Transform.SetParent(o.Transform, keepWorldPose: false);
            point.Transform.Position = new Vector3(-16f - 1.5f * (k % 3), 0, z);
            spawner.wayPoints.Add(point.Transform);
            spawner.prefabToSpawn.Add(BirdModels.Bird(k, height, 0.04f + 0.006f * (k % 4), 1.1f + 0.2f * (k % 3), 0.35f));
        }
        o.AddComponent(spawner);
    }
}
