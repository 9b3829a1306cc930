using Engine.Saves;

namespace Terrarium;

/// <summary>
/// One stored family of the town-builder tile: settings-store keys 1..Count and the tile's fields
/// they are read into, pair by pair (<c>"ThemeWall_Vertical_3_Ninja"</c> into <c>ThemeSet_Wall_Vert_3</c>).
/// </summary>
public sealed class StoredTileFamily(string keyPattern, string fieldPattern, int count, Func<Foundation, IntFamily> field)
{
    readonly string[] keys = NameFamily.Numbered(keyPattern, 1, count).ToArray();

    public int Count => keys.Length;

    public string Key(int n) => keys[n - 1];

    public IReadOnlyList<string> Keys => keys;

    /// <summary>A tile's fields of this family, all 0.</summary>
    public IntFamily NewFields() => IntFamily.Numbered(fieldPattern, 1, count);

    /// <summary>The tile's fields of this family.</summary>
    public IntFamily FieldsOf(Foundation tile) => field(tile);
}

/// <summary>
/// The settings-store keys of the town-builder tile, 72 integers; an absent key reads as 0. The
/// tile reads all of them when it starts, in the order of <see cref="All"/>, and writes only the
/// theme, corner and menu keys from its buttons.
/// </summary>
public static class FoundationKeys
{
    /// <summary>1 lets a new tile follow the pointer.</summary>
    public const string BuildModeAllowed = "BuildModeAllowed";
    /// <summary>1 hides the tile's menu button, 0 shows it; read every frame.</summary>
    public const string BuildMenusDisabled = "BuildMenus_disabled";

    //                                                            key                                  field                         count
    public static readonly StoredTileFamily SavedWalls = new("BuildSaved_Furn_Wall_s_<i>_Ninja", "Build_Saved_Wall_Hor_<i>", 10, t => t.Build_Saved_Wall_Hor);
    public static readonly StoredTileFamily WallVertical = new("ThemeWall_Vertical_<i>_Ninja", "ThemeSet_Wall_Vert_<i>", 20, t => t.ThemeSet_Wall_Vert);
    public static readonly StoredTileFamily WallHorizontal = new("ThemeWall_Horizontal_<i>_Ninja", "ThemeSet_Wall_Hor_<i>", 20, t => t.ThemeSet_Wall_Hor);
    public static readonly StoredTileFamily Lights = new("Theme_Light_<i>_Ninja", "ThemeSet_Light_<i>", 10, t => t.ThemeSet_Light);
    public static readonly StoredTileFamily Corners = new("ThemeSet_Corner_<i>_Left_Right_N", "ThemeSet_Corner_<i>_Left_r", 10, t => t.ThemeSet_Corner_Left_r);

    /// <summary>The families the tile reads when it starts, in that order.</summary>
    public static IReadOnlyList<StoredTileFamily> Stored { get; } = [SavedWalls, WallVertical, WallHorizontal, Lights, Corners];

    /// <summary>Every key, the two single ones first.</summary>
    public static IEnumerable<string> All => [BuildModeAllowed, BuildMenusDisabled, .. Stored.SelectMany(f => f.Keys)];
}
