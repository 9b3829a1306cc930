using Engine;

namespace Terrarium;

/// <summary>
/// Every save the game makes goes through here, so the files always agree on what a player owns.
/// <para>
/// In the build scene a placed item is written in three files (its unit off the stock in the stats
/// file, its counter in the built-items file, its pose in the layout file), and a removal undoes it in
/// the same three, with the timers and freed numbers beside them. So any save there writes all of
/// the slot's files, from the state as it stands, as one group of the save service (one change on
/// disk, whatever moment the process dies at). A newly placed item first takes its number and
/// puts its pose in the record; until it has one, its unit is spent and its pose cannot be written,
/// so the save waits on the layout record (<see cref="Build"/>) until every new item is numbered.
/// </para>
/// <para>
/// Outside the build scene only the file asked for is written: the built counters in memory then
/// belong to the slot last built, not to the one the hub has in focus.
/// </para>
/// </summary>
public static class GameFiles
{
    /// <summary>
    /// Saves <paramref name="asked"/>'s file and, in the build scene, the rest of the slot's files
    /// with it. Inside a group already open it only makes its own save. False when the disk refused
    /// (the old files then stand, all of them).
    /// </summary>
    public static bool Save(World world, Action asked)
    {
        var saves = GameServices.Of(world).Saves;
        if (saves.InGroup)
        {
            asked();
            return true;
        }
        var together = world.Context<SavedTogether>();
        if (together.Depth > 0)
        {
            together.Asked.Add(asked);
            return true;
        }
        var record = world.Find<Build>(Build.ObjectName);
        if (record is null)
        {
            using (saves.Group()) asked();
            return saves.LastGroupSaved;
        }
        return record.SaveTogether(asked);
    }

    /// <summary>
    /// The saves asked for until the scope ends are made as one <see cref="Save"/> of all their files
    /// when it ends: in the build scene one save of the slot's files rather than one for each ask,
    /// each of which would write the same files again from the same state.
    /// </summary>
    public static IDisposable Together(World world)
    {
        world.Context<SavedTogether>().Depth++;
        return new TogetherScope(world);
    }

    sealed class SavedTogether
    {
        public int Depth;
        public readonly List<Action> Asked = [];
    }

    sealed class TogetherScope(World world) : IDisposable
    {
        bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            var together = world.Context<SavedTogether>();
            if (--together.Depth > 0 || together.Asked.Count == 0) return;
            var asked = together.Asked.ToArray();
            together.Asked.Clear();
            Save(world, () =>
            {
                foreach (var save in asked) save();
            });
        }
    }

    /// <summary>True while an item placed in this scene has no final number yet: its unit is spent but it cannot be saved.</summary>
    public static bool NewItemsUnnumbered(World world)
    {
        foreach (var item in world.FindComponents<Manager_BuildSaveLoad>())
            if (item.AwaitsNumber) return true;
        return false;
    }

    /// <summary>
    /// The slot's files in one group: whatever was asked, the stats, the built counters, the timers
    /// once they are loaded, the freed numbers and, once the record holds the slot's file, the layout.
    /// Every new item whose number is final puts its pose in the record first.
    /// </summary>
    internal static bool SaveScene(World world, Build record, Manager_Stats? stats, Manager_Timers? timers, Manager_Delete? delete, IReadOnlyList<Action> asked)
    {
        foreach (var item in world.FindComponents<Manager_BuildSaveLoad>()) item.CaptureNow();
        var saves = GameServices.Of(world).Saves;
        using (saves.Group())
        {
            foreach (var save in asked) save();
            if (stats is not null)
            {
                StatsFiles.Stats.Save(stats);
                StatsFiles.Built(stats.current_build_slot)?.Save(stats);
                int slot = stats.current_build_slot;
                if (timers is { StartupLoad: not null } && PlayerData_timers.HasFile(slot)) timers.Save_Timers_Slot(slot);
                if (delete is not null && slot == 1) delete.Save_DeletedItems_Slot_1();
                if (record.HoldsSlotFile && LayoutFiles.Has(slot)) record.Save_Build_Position_Slot(slot);
            }
        }
        return saves.LastGroupSaved;
    }
}
