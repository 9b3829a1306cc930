using Engine.Saves;

namespace Terrarium;

public sealed partial class Manager_Timers
{
    /// <summary>
    /// What the start-up load found: null until it has run, then Loaded, Missing (also for a slot
    /// with no timers file) or Damaged. The pests read <see cref="timer_buginvasion"/> only once it is set.
    /// </summary>
    public LoadResult? StartupLoad { get; private set; }

    (IntFamily? Family, IntGrid? Grid, int Position)[]? recordFields;

    protected override void Start()
    {
        var found = LoadResult.Missing;
        try
        {
            int slot = BuildSlot();
            if (!PlayerData_timers.HasFile(slot)) return;
            found = Load_Timers_Slot(slot);
            // A damaged file is set aside like a missing one: whatever the fields hold goes on ticking.
            LoadTimers_IfSaved();
        }
        finally
        {
            StartupLoad = found;
        }
    }

    /// <summary>
    /// Writes the timers file of the slot being built, with the slot's other files (<see cref="GameFiles"/>);
    /// slots without one write nothing. False when the files could not be written (the error is
    /// logged and the old files stay).
    /// </summary>
    public bool SaveAllTimers()
    {
        int slot = BuildSlot();
        return !PlayerData_timers.HasFile(slot) || GameFiles.Save(World, () => Save_Timers_Slot(slot));
    }

    /// <summary><c>Save_Timers_Slot_&lt;n&gt;</c>: slot 1 keeps the growth stages, slots 2 to 4 write them as 0.</summary>
    public bool Save_Timers_Slot(int slot)
    {
        CheckSlot(slot);
        var record = new PlayerData_timers();
        var ints = record.Values.Int32s;
        for (int k = 0; k < ints.Length; k++)
            if (Carries(slot, k)) ints[k] = RecordField(k);
        return GameServices.Of(World).Saves.Save(PlayerData_timers.FileName(slot), record.Values);
    }

    /// <summary>
    /// <c>Load_Timers_Slot_&lt;n&gt;</c>: copies the file's members into the fields, the pest countdown
    /// included; slots 2 to 4 pass over the stages. A missing or damaged file changes nothing.
    /// </summary>
    public LoadResult Load_Timers_Slot(int slot)
    {
        CheckSlot(slot);
        var record = new PlayerData_timers();
        var found = GameServices.Of(World).Saves.Load(PlayerData_timers.FileName(slot), record.Values);
        if (found != LoadResult.Loaded) return found;
        var ints = record.Values.Int32s;
        for (int k = 0; k < ints.Length; k++)
            if (Carries(slot, k)) RecordField(k) = ints[k];
        return found;
    }

    /// <summary>
    /// Restarts what the fields say was running: every growth countdown above 0, then the iron ore,
    /// red mushroom, sage and crystal countdowns at 2 or more.
    /// </summary>
    public void LoadTimers_IfSaved()
    {
        foreach (var (i, j) in GrowthNames.All())
            if (timer_succ[i, j] > 0) StartGrowth(i, j);
        foreach (var family in ResourceCountdowns.All)
        {
            if (!family.Resumed) continue;
            var fields = family.Of(this);
            for (int n = 1; n <= ResourceCountdown.Count; n++)
                if (fields[n] >= 2) StartResource(family, n);
        }
    }

    // Only slot 1 can hold succulents, so only its file keeps their stages.
    static bool Carries(int slot, int member) => slot == 1 || !PlayerData_timers.IsStage(member);

    int BuildSlot() => managerStatsscript?.current_build_slot
        ?? throw new InvalidOperationException($"{ObjectName} found no {Manager_Stats.ObjectName}, so it cannot tell which timers file is the slot's.");

    static void CheckSlot(int slot)
    {
        if (!PlayerData_timers.HasFile(slot))
            throw new ArgumentOutOfRangeException(nameof(slot), slot, "only build slots 1 to 4 have a timers file");
    }

    /// <summary>The field behind member k of the record.</summary>
    ref int RecordField(int member)
    {
        recordFields ??= PlayerData_timers.Schema.Members
            .Select(m => m.Name == nameof(timer_buginvasion) ? (null, null, -1) : Locate(m.Name))
            .ToArray();
        var (family, grid, position) = recordFields[member];
        if (family is not null) return ref family.AtPosition(position);
        if (grid is not null) return ref grid.AtPosition(position);
        return ref timer_buginvasion;
    }

    /// <summary>The int field of that exact name (<c>timer_sage4</c>, <c>timer_buginvasion</c>); throws for a name it does not have.</summary>
    public ref int IntField(string name)
    {
        switch (name)
        {
            case nameof(timer_buginvasion): return ref timer_buginvasion;
            case nameof(time_stagegrowth): return ref time_stagegrowth;
            case nameof(timeFert): return ref timeFert;
            case nameof(isTimerTree1): return ref isTimerTree1;
            case nameof(isTimer_Mushroom_red): return ref isTimer_Mushroom_red;
            case nameof(isTimer_sage): return ref isTimer_sage;
            case nameof(isTimer_Mushroom_chamomile): return ref isTimer_Mushroom_chamomile;
        }
        var (family, grid, position) = Locate(name);
        if (family is not null) return ref family.AtPosition(position);
        return ref grid!.AtPosition(position);
    }

    Dictionary<string, (IntFamily?, IntGrid?, int)>? tableFields;

    (IntFamily?, IntGrid?, int) Locate(string name)
    {
        tableFields ??= IndexTables();
        return tableFields.TryGetValue(name, out var at) ? at : throw new KeyNotFoundException($"{ObjectName} has no int field {name}");
    }

    Dictionary<string, (IntFamily?, IntGrid?, int)> IndexTables()
    {
        var index = new Dictionary<string, (IntFamily?, IntGrid?, int)>(StringComparer.Ordinal);
        foreach (var grid in new[] { timer_succ, Current_Stage_succ })
            for (int p = 0; p < grid.Names.Count; p++) index.Add(grid.Names[p], (null, grid, p));
        foreach (var family in new[] { timerTree, timer_ore_iron, timer_crystal1, timer_mushroombrown, timer_mushroom_red,
                                       timer_chamomile, timer_raspberry, timer_sage, timer_blueginseng })
            for (int p = 0; p < family.Names.Count; p++) index.Add(family.Names[p], (family, null, p));
        return index;
    }
}
