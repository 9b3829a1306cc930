using Engine.Saves;

namespace Terrarium;

public sealed partial class Manager_Timers
{
    /// <summary>
    /// What the start-up load found: null until it has run, then Loaded, Missing (also for a slot
    /// with no timers file) or Damaged. The pests read <see cref="timer_buginvasion"/> only once it is set.
    /// </summary>
    public LoadResult? StartupLoad { get; private set; }

    IntFields<Manager_Timers>.Place[]? recordFields;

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
        recordFields ??= PlayerData_timers.Schema.Members.Select(m => Fields.PlaceOf(m.Name)).ToArray();
        return ref Fields[recordFields[member]];
    }

    /// <summary>The int field of that exact name (<c>timer_sage4</c>, <c>timer_buginvasion</c>); throws for a name it does not have.</summary>
    public ref int IntField(string name) => ref Fields[name];

    IntFields<Manager_Timers>.Index? fields;
    IntFields<Manager_Timers>.Index Fields => fields ??= FieldsByName.For(this, ObjectName);

    static readonly IntFields<Manager_Timers> FieldsByName = new(
    [
        (nameof(timer_buginvasion), t => ref t.timer_buginvasion),
        (nameof(time_stagegrowth), t => ref t.time_stagegrowth),
        (nameof(timeFert), t => ref t.timeFert),
        (nameof(isTimerTree1), t => ref t.isTimerTree1),
        (nameof(isTimer_Mushroom_red), t => ref t.isTimer_Mushroom_red),
        (nameof(isTimer_sage), t => ref t.isTimer_sage),
        (nameof(isTimer_Mushroom_chamomile), t => ref t.isTimer_Mushroom_chamomile),
    ], t =>
    [
        t.timer_succ, t.Current_Stage_succ,
        t.timerTree, t.timer_ore_iron, t.timer_crystal1, t.timer_mushroombrown, t.timer_mushroom_red,
        t.timer_chamomile, t.timer_raspberry, t.timer_sage, t.timer_blueginseng,
    ]);
}
