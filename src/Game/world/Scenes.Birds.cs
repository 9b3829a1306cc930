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
        (1.5f, 4.2f), (-2.5f, 3.6f), (4.5f, 4.6f), (0f, 3.9f), (3f, 3.4f), (-1f, 4.4f), (5.5f, 3.8f), (2f, 4.8f), (-3f, 3.7f),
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
