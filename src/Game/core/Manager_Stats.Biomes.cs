using System.Collections;
using System.Numerics;
using Engine;

namespace Terrarium;

/// <summary>
/// Putting the chosen biome into the build scene. The hub asks for "biomes" and calls one of these
/// straight away; the routine runs on this run-long object, so it outlives the hub, waits for the
/// build scene to replace it and creates the biome there, at this object's position.
/// </summary>
public sealed partial class Manager_Stats
{
    public const float BiomeSpawnDelay = 0.5f;

    public void Spawn_Biome_Default_1() => StartRoutine("Spawn_Biome_Default_1_enum");
    public void Spawn_Biome_Forest_1() => StartRoutine(Spawn_Biome_Forest_1_enum());
    public void Spawn_Biome_Desert_1() => StartRoutine(Spawn_Biome_Desert_1_enum());
    public void Spawn_Biome_Mountains_1() => StartRoutine("Spawn_Biome_Mountains_1_enum");
    public void Spawn_Biome_TropicalIsland_1() => StartRoutine("Spawn_Biome_TropicalIsland_1_enum");

    IEnumerator Spawn_Biome_Default_1_enum() => SpawnBiome(prefab_Biome_Default_1, nameof(prefab_Biome_Default_1));
    IEnumerator Spawn_Biome_Forest_1_enum() => SpawnBiome(prefab_Biome_Forest1, nameof(prefab_Biome_Forest1));
    IEnumerator Spawn_Biome_Desert_1_enum() => SpawnBiome(prefab_Biome_Desert1, nameof(prefab_Biome_Desert1));
    IEnumerator Spawn_Biome_Mountains_1_enum() => SpawnBiome(prefab_Biome_Mountains_1, nameof(prefab_Biome_Mountains_1));
    // There is no tropical island of its own: it grows on the desert's sand.
    IEnumerator Spawn_Biome_TropicalIsland_1_enum() => SpawnBiome(prefab_Biome_Desert1, nameof(prefab_Biome_Desert1));

    IEnumerator SpawnBiome(Template? template, string field)
    {
        yield return new WaitSeconds(BiomeSpawnDelay);
        if (template is null)
        {
            // Without its terrain the build scene would open onto nothing; say why in the log.
            Log.Error($"{ObjectName}: {field} is empty, so no biome was created in '{World.ActiveScene}'.");
            yield break;
        }
        try
        {
            World.Instantiate(template, Transform.Position, Quaternion.Identity);
        }
        catch (Exception e)
        {
            Log.Error($"{ObjectName}: creating the biome {template.Name} in '{World.ActiveScene}' failed: {e}");
        }
    }
}
