using System.Collections;
using System.Numerics;
using Engine;

namespace Terrarium;

/// <summary>One biome a slot can be entered with: its code, its names and the terrain it grows on.</summary>
public sealed record BiomeRow(
    /// <summary>The code the hub and the central state store: 1 Default .. 5 Tropical Island.</summary>
    int Code,
    /// <summary>The name piece of its operations: "Spawn_Biome_" + Name.</summary>
    string Name,
    /// <summary>What the hub's button says.</summary>
    string Caption,
    /// <summary>The code of the biome whose terrain it uses (the tropical island grows on the desert's sand).</summary>
    int TerrainOf)
{
    public string SpawnName => "Spawn_Biome_" + Name;
    public string SpawnRoutine => SpawnName + "_enum";
}

/// <summary>The five biomes, by code.</summary>
public static class BiomeTable
{
    static readonly BiomeRow[] rows =
    [
        new(1, "Default_1", "Default", 1),
        new(2, "Forest_1", "Forest", 2),
        new(3, "Desert_1", "Desert", 3),
        new(4, "Mountains_1", "Mountains", 4),
        new(5, "TropicalIsland_1", "Tropical Island", 3),
    ];

    public static IReadOnlyList<BiomeRow> All => rows;

    public static bool Has(int code) => code >= 1 && code <= rows.Length;

    public static BiomeRow Of(int code) => Has(code) ? rows[code - 1] : throw new ArgumentOutOfRangeException(nameof(code), code, "biomes are 1..5");
}

/// <summary>
/// Puts the chosen biome into the build scene. It sits beside the central state on its run-long
/// object: the hub asks for the build scene and starts a spawn straight away, the routine outlives
/// the hub, waits for the build scene to replace it and creates the biome there, at this object's
/// position. Each spawn runs as the routine "Spawn_Biome_&lt;name&gt;_enum".
/// </summary>
public sealed class BiomeSpawner : Component
{
    public const float BiomeSpawnDelay = 0.5f;

    public Template? prefab_Biome_Default_1;
    public Template? prefab_Biome_Forest1;
    public Template? prefab_Biome_Desert1;
    public Template? prefab_Biome_Mountains_1;

    /// <summary>Starts the spawn of biome <paramref name="code"/>; one call makes one instance.</summary>
    public void Spawn(int code) => StartRoutine(BiomeTable.Of(code).SpawnRoutine);

    static readonly NameTable<BiomeSpawner> Routines = new NameTable<BiomeSpawner>()
        .RoutineRows(BiomeTable.All, row => row.SpawnRoutine, (spawner, row) => spawner.SpawnBiome(row.TerrainOf));

    protected override IEnumerator? NamedRoutine(string name) => Routines.RoutineFor(this, name);

    (Template? Template, string Field) TerrainTemplate(int code) => code switch
    {
        1 => (prefab_Biome_Default_1, nameof(prefab_Biome_Default_1)),
        2 => (prefab_Biome_Forest1, nameof(prefab_Biome_Forest1)),
        3 => (prefab_Biome_Desert1, nameof(prefab_Biome_Desert1)),
        _ => (prefab_Biome_Mountains_1, nameof(prefab_Biome_Mountains_1)),
    };

    IEnumerator SpawnBiome(int terrain)
    {
        yield return new WaitSeconds(BiomeSpawnDelay);
        var (template, field) = TerrainTemplate(terrain);
        if (template is null)
        {
            // Without its terrain the build scene would open onto nothing; say why in the log.
            Log.Error($"{Manager_Stats.ObjectName}: {field} is empty, so no biome was created in '{World.ActiveScene}'.");
            yield break;
        }
        try
        {
            World.Instantiate(template, Transform.Position, Quaternion.Identity);
        }
        catch (Exception e)
        {
            Log.Error($"{Manager_Stats.ObjectName}: creating the biome {template.Name} in '{World.ActiveScene}' failed: {e}");
        }
    }
}
