using Engine.Saves;

namespace Terrarium;

/// <summary>
/// The layout file of one slot and the members it carries. A save writes a whole
/// <see cref="PlayerData_Build"/> with these members taken from the layout record and 0 in all the
/// others; a load copies back these members (and <see cref="AlsoLoaded"/>) and nothing else.
/// </summary>
/// <param name="Slot">The build slot, 1 to 9.</param>
/// <param name="Kinds">The kinds whose poses the file keeps, with the last type kept: every position
/// and yaw of instances 1 to 20 that the file record has.</param>
/// <param name="AlsoCarried">Further members the save writes and the load reads.</param>
/// <param name="AlsoLoaded">Members the load reads although no save fills them.</param>
public sealed record LayoutFile(int Slot, (ItemKind Kind, int LastType)[] Kinds, string[] AlsoCarried, string[] AlsoLoaded)
{
    /// <summary>The file's name in the data folder, beginning with "/".</summary>
    public string FileName => $"/playerBuild_Slot_{Slot}.dat";

    int[]? saved, loaded;

    /// <summary>Indexes of the members a save copies, the same in the file record and in the layout record.</summary>
    public IReadOnlyList<int> Saved => SavedIndexes;

    /// <summary>Indexes of the members a load copies.</summary>
    public IReadOnlyList<int> Loaded => LoadedIndexes;

    // The same as arrays, for the loops of every save (each frame while a full terrarium comes back).
    internal int[] SavedIndexes => saved ??= SavedMembers().ToArray();
    internal int[] LoadedIndexes => loaded ??= SavedIndexes.Concat(AlsoLoaded.Select(LayoutSchema.Record.Require)).ToArray();

    IEnumerable<int> SavedMembers()
    {
        int fileMembers = LayoutSchema.Record.Count;
        foreach (var (kind, lastType) in Kinds)
            for (int type = 1; type <= lastType; type++)
                for (int instance = 1; instance <= ItemKindRow.Cap; instance++)
                {
                    if (LayoutSchema.HasPosition(kind, type, instance))
                    {
                        int x = LayoutSchema.PositionIndex(kind, type, instance);
                        if (x < fileMembers) { yield return x; yield return x + 1; yield return x + 2; }
                    }
                    if (LayoutSchema.HasYaw(kind, type, instance))
                    {
                        int yaw = LayoutSchema.YawIndex(kind, type, instance);
                        if (yaw < fileMembers) yield return yaw;
                    }
                }
        foreach (string name in AlsoCarried)
            yield return LayoutSchema.Record.Require(name);
    }
}

/// <summary>
/// The nine layout files. Slot 1 keeps every pose a file can hold; slot 2 keeps moss, sticks,
/// stones of types 1 to 10 and the firefly positions; slots 3 to 9 keep only the jukebox pair, so
/// what is placed there is gone once the scene is left. These sets are what players' files
/// already hold, so they stay as they are.
/// </summary>
public static class LayoutFiles
{
    static readonly string[] Jukebox = ["jukebox_x", "jukebox_y"];

    static readonly LayoutFile[] files =
    [
        // Slot 1 also carries wall_V21, one past the cap, and reads back succ_1_<j>_x .. _z, which
        // no save fills (type 1 sits in wall_V): files from older builds may hold values there.
        new(1, ItemKinds.All.Select(row => (row.Kind, row.Types)).ToArray(),
            ["wall_V21_x", "wall_V21_y", "wall_V21_z", .. Jukebox],
            LayoutSchema.Families.Single(f => f.Kind == ItemKind.Succulent && f.IsPosition && f.Types > 0)
                .Members().Where(m => m.Type == 1).Select(m => m.Name).ToArray()),
        new(2, [(ItemKind.Moss, 10), (ItemKind.Stick, 10), (ItemKind.Stone, 10), (ItemKind.Firefly, 10)], Jukebox, []),
        .. Enumerable.Range(3, 7).Select(slot => new LayoutFile(slot, [], Jukebox, [])),
    ];

    public const int Slots = 9;

    public static IReadOnlyList<LayoutFile> All => files;

    public static bool Has(int slot) => slot >= 1 && slot <= Slots;

    public static LayoutFile Of(int slot) =>
        Has(slot) ? files[slot - 1] : throw new ArgumentOutOfRangeException(nameof(slot), slot, "layout files exist for slots 1 to 9");
}
