using Engine;

namespace Terrarium;

/// <summary>
/// One placeable item of the build menu: its display name, the stock text its cell shows until
/// the stock count replaces it, its picture, the template a confirmed placement creates and the
/// ghost that follows the pointer before it. <see cref="AssetName"/> is the entry's own name,
/// which the validity messages quote.
/// </summary>
public sealed class BuildItem
{
    public string AssetName { get; init; } = "";
    public string Name = "";
    public string Seeds = "x";
    public Sprite? UiPicture;
    public Template? Prefab;
    public Template? ghostCache;
    /// <summary>Set on the saved mushroom's entry, the first of the mushrooms' tab.</summary>
    public bool Item_Mushroom_1;

    public bool Mushroom_1 { get => Item_Mushroom_1; set => Item_Mushroom_1 = value; }

    /// <summary>Whether the entry may become the object to place, reporting what it lacks to the current world's log.</summary>
    public bool isValid() => isValid(World.Current.Log);

    /// <summary>
    /// Whether the entry may become the object to place. An empty name or stock text is only
    /// warned about; a missing picture or template makes it invalid (only the first gap is
    /// reported); a missing ghost is reported but still lets it through.
    /// </summary>
    public bool isValid(Log log)
    {
        if (Name is { Length: 0 }) log.Warning("Build Item name is null");
        if (Seeds is { Length: 0 }) log.Warning("Build Item seeds amount is null");
        if (UiPicture is null)
        {
            log.Error($"item: {AssetName} has null UiPicture!");
            return false;
        }
        if (Prefab is null)
        {
            log.Error($"item: {AssetName} has null Prefab!");
            return false;
        }
        if (ghostCache is null) log.Error($"item: {AssetName} has no cached ghost please regenerate it");
        return true;
    }

    public override string ToString() => AssetName;
}

/// <summary>The entries behind one build-menu tab, in menu order: position i is item number i + 1.</summary>
public sealed class BuildItemContainer
{
    public string AssetName { get; init; } = "";
    public readonly List<BuildItem> items = new();

    public bool isValid() => items.Count > 0;

    public override string ToString() => AssetName;
}
