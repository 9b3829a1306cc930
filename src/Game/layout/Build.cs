using System.Collections;
using System.Numerics;
using Engine;
using Engine.IO;
using Engine.Saves;

namespace Terrarium;

/// <summary>
/// The layout record of the slot being built, on "Manager_Build_Mode": the saved world position
/// and yaw (degrees about the vertical) of every instance of the saved kinds. A position of 0
/// means nothing is saved under that identity; everything starts at 0 with the scene.
/// <list type="bullet">
/// <item>By identity: <see cref="Position"/>, <see cref="Yaw"/>, <see cref="Capture"/> and
/// <see cref="ClearPosition"/> find the right field, irregular rows included (succulent type 1 in
/// <c>wall_V</c>, the mushroom in <c>wall_H</c> with no yaw).</item>
/// <item>By name: <c>build["wall_V1_x"]</c> is that field, for the rare code that names one.</item>
/// <item>Files: <see cref="Save_Build_Position_Slot"/> and <see cref="Load_Build_Position_Slot"/>
/// move the members a slot's file carries (<see cref="LayoutFiles"/>); a save writes the slot's
/// other files with it (<see cref="GameFiles"/>). A pose that is not a finite number is neither
/// read nor written.</item>
/// </list>
/// </summary>
public sealed class Build : Component
{
    public const string ObjectName = "Manager_Build_Mode";

    /// <summary>One flag for every layout record: raised by the town-builder tile while it follows the pointer.</summary>
    public static bool isBuilding;

    /// <summary>Read by nothing; <see cref="Delete_Positions"/> clears it for a second.</summary>
    public bool canSave_BuildData = true;

    public float buildSpawnSpeed = 1.5f;

    readonly RecordValues fields = new(LayoutSchema.Memory);

    // One file record for every save and load of this scene: it is filled whole each time.
    readonly PlayerData_Build scratch = new();

    // The slot whose file is due at the end of this frame; 0 for none.
    int dueSlot;

    /// <summary>The field of that exact name; throws for a name the record does not have.</summary>
    public ref float this[string name] => ref fields.Singles[LayoutSchema.Memory.Require(name)];

    /// <summary>Every field in <see cref="LayoutSchema.Memory"/> order; the first 5,790 are the file record's members.</summary>
    public ReadOnlySpan<float> Fields => fields.Singles;

    public Vector3 Position(ItemKind kind, int type, int instance)
    {
        int x = LayoutSchema.PositionIndex(kind, type, instance);
        var f = fields.Singles;
        return new Vector3(f[x], f[x + 1], f[x + 2]);
    }

    public void SetPosition(ItemKind kind, int type, int instance, Vector3 position)
    {
        int x = LayoutSchema.PositionIndex(kind, type, instance);
        var f = fields.Singles;
        (f[x], f[x + 1], f[x + 2]) = (position.X, position.Y, position.Z);
    }

    /// <summary>Whether a saved coordinate holds a pose: +0, -0 and NaN all mean nothing is saved.</summary>
    public static bool Holds(float coordinate) => coordinate > 0 || coordinate < 0;

    /// <summary>An item removed: its position goes back to 0 and its yaw stays until the next capture overwrites it.</summary>
    public void ClearPosition(ItemKind kind, int type, int instance) => SetPosition(kind, type, instance, Vector3.Zero);

    /// <summary>The identity's saved yaw. The mushroom has none and is never turned.</summary>
    public float Yaw(ItemKind kind, int type, int instance) => fields.Singles[LayoutSchema.YawIndex(kind, type, instance)];

    public void SetYaw(ItemKind kind, int type, int instance, float yaw) =>
        fields.Singles[LayoutSchema.YawIndex(kind, type, instance)] = yaw;

    /// <summary>
    /// Whether a capture keeps the kind's yaw: only where a layout file can carry it. The mushroom
    /// has no yaw and the firefly's is never written, so a restored firefly faces yaw 0.
    /// </summary>
    public static bool CapturesYaw(ItemKind kind) => capturesYaw[(int)kind];

    // By kind, worked out once: every save of the scene captures every item.
    static readonly bool[] capturesYaw = ItemKinds.All
        .Select(row => LayoutSchema.HasYaw(row.Kind, 1, 1) && LayoutSchema.YawIndex(row.Kind, 1, 1) < LayoutSchema.Record.Count).ToArray();

    /// <summary>Stores a placed object's pose under its identity: the position, and the yaw where <see cref="CapturesYaw"/>.</summary>
    public void Capture(ItemKind kind, int type, int instance, Vector3 position, float yaw)
    {
        SetPosition(kind, type, instance, position);
        if (CapturesYaw(kind)) SetYaw(kind, type, instance, yaw);
    }

    /// <summary>
    /// Writes the slot's layout file from the record, together with the slot's other files
    /// (<see cref="GameFiles"/>): a whole file record with the slot's members and 0 in the rest. A
    /// failed save leaves the old files; false (with the error logged) when it failed.
    /// </summary>
    public bool Save_Build_Position_Slot(int slot)
    {
        LayoutFiles.Of(slot);
        HoldsSlotFile = true;
        return GameFiles.Save(World, () => WriteSlotFile(slot));
    }

    /// <summary>The layout file alone, inside the group its caller has open.</summary>
    internal void WriteSlotFile(int slot)
    {
        var file = LayoutFiles.Of(slot);
        var from = fields.Singles;
        var to = scratch.Values.Singles;
        Array.Clear(to);
        foreach (int k in file.SavedIndexes) to[k] = from[k];
        ClearNonFinitePoses(to, file, "writing");
        if (dueSlot == slot) dueSlot = 0;
        GameServices.Of(World).Saves.Save(file.FileName, scratch.Values);
    }

    /// <summary>
    /// True once the record holds what the slot's file held (it was read, or found missing or
    /// damaged) or a save of the layout was asked for: from then on every save of the scene writes
    /// the layout with the other files. Before it, writing the record would wipe the terrarium.
    /// </summary>
    public bool HoldsSlotFile { get; private set; }

    /// <summary>
    /// The same save, made once at the end of this frame however often it is asked for. Every
    /// placed object captures its pose 2 s after it starts, so entering a full terrarium asks for
    /// a thousand saves in one frame; each is a whole file flushed to disk (a few milliseconds), and
    /// only the last one's content stays. Made at the frame's end, before any scene change, or when
    /// the record goes.
    /// </summary>
    public void SaveAtFrameEnd(int slot)
    {
        LayoutFiles.Of(slot);
        if (dueSlot != 0 && dueSlot != slot) Save_Build_Position_Slot(dueSlot);
        dueSlot = slot;
    }

    // Saves asked for while a new item had no number yet, made together as soon as every one has.
    readonly List<Action> waiting = new();
    float waitingSince;

    /// <summary>
    /// A numbering takes at most 63 frames; one that has not ended after this long never will (its
    /// item stopped), and the saves go ahead without it rather than wait for good.
    /// </summary>
    public const float MostNumberingWait = 5f;

    bool WaitedTooLong()
    {
        if (World.Time.Time - waitingSince < MostNumberingWait) return false;
        Log.Warning($"A new item still has no number after {MostNumberingWait} s; the terrarium is saved without it.");
        return true;
    }

    Manager_Stats? stats;
    Manager_Timers? timers;
    Manager_Delete? delete;
    Manager_BuildMode? board;

    protected override void Start() => FindPartners();

    void FindPartners()
    {
        // Kept once found: when the scene ends, the other managers may be gone before this record.
        stats = World.Find<Manager_Stats>(Manager_Stats.ObjectName) ?? stats;
        timers = World.Find<Manager_Timers>(Manager_Timers.ObjectName) ?? timers;
        delete = World.Find<Manager_Delete>(Manager_Delete.ObjectName) ?? delete;
        board ??= GetComponent<Manager_BuildMode>();
    }

    /// <summary>The scene's save: the slot's files in one group now, or once every new item has its number.</summary>
    internal bool SaveTogether(Action asked)
    {
        if (waiting.Count == 0) waitingSince = World.Time.Time;
        waiting.Add(asked);
        if (GameFiles.NewItemsUnnumbered(World) && !WaitedTooLong()) return true;
        return SaveWaiting();
    }

    bool SaveWaiting()
    {
        if (IsAlive) FindPartners();
        var asked = waiting.ToArray();
        waiting.Clear();
        return GameFiles.SaveScene(World, this, stats, timers, delete, asked);
    }

    protected override void LateUpdate()
    {
        if (dueSlot != 0) Save_Build_Position_Slot(dueSlot);
        else if (waiting.Count > 0 && (!GameFiles.NewItemsUnnumbered(World) || WaitedTooLong())) SaveWaiting();
    }

    /// <summary>
    /// The scene ends: a save still due is made, and after a way out the whole state once more, so
    /// a removal that did its bookkeeping after the way out's saves reaches every file, not some.
    /// </summary>
    protected override void OnDestroy()
    {
        if (dueSlot != 0) HoldsSlotFile = true;
        if (dueSlot != 0 || waiting.Count > 0 || board is { IsLeaving: true })
        {
            dueSlot = 0;
            SaveWaiting();
        }
    }

    /// <summary>
    /// Reads the slot's layout file and copies the members the slot carries into the record. A
    /// missing file changes nothing; a damaged one or one holding another record is logged once,
    /// moved aside as "&lt;name&gt;.damaged", and changes nothing either: the file is read whole into
    /// a record of its own before a single field is touched.
    /// </summary>
    public LoadResult Load_Build_Position_Slot(int slot)
    {
        var file = LayoutFiles.Of(slot);
        var result = GameServices.Of(World).Saves.Load(file.FileName, scratch.Values);
        HoldsSlotFile = true;
        if (result != LoadResult.Loaded) return result;
        var from = scratch.Values.Singles;
        ClearNonFinitePoses(from, file, "reading");
        var to = fields.Singles;
        foreach (int k in file.Loaded) to[k] = from[k];
        return result;
    }

    /// <summary>
    /// A pose with a coordinate or yaw that is not a finite number would put the item out of reach
    /// yet keep its place in the cap, so it counts as no saved pose: its position and yaw go to 0,
    /// with one log line naming the member.
    /// </summary>
    void ClearNonFinitePoses(float[] values, LayoutFile file, string doing)
    {
        foreach (int k in file.LoadedIndexes)
        {
            if (float.IsFinite(values[k])) continue;
            string name = LayoutSchema.Record[k].Name;
            Log.Warning($"Layout file {file.FileName}: {name} is {values[k]} when {doing}; that item counts as having no saved pose.");
            foreach (int member in LayoutSchema.PoseMembers(k))
                if (member < values.Length) values[member] = 0;
        }
    }

    /// <summary>
    /// A delete-plot control's handler. It asks for a routine "Delete_Plot_Cor" that nothing
    /// defines, so the engine warns and nothing changes; no shipped control is bound to it.
    /// </summary>
    public void Button_Func_Delete_Build_Plot() => StartRoutine("Delete_Plot_Cor");

    /// <summary>The plot files of an older layout; the game never writes them, and only <see cref="Delete_Positions"/> removes them.</summary>
    public static readonly string[] OldPlotFiles = ["/playerBuild0_ASP.dat", "/playerBuild0_Ninja.dat", "/playerBuild0_Druid.dat", "/playerBuild0_DK.dat"];

    /// <summary>
    /// Removes the old plot files from the data folder where they exist, with
    /// <see cref="canSave_BuildData"/> off for the first second; ends a second later. Nothing starts it.
    /// </summary>
    public IEnumerator Delete_Positions()
    {
        canSave_BuildData = false;
        var saves = GameServices.Of(World).Saves;
        foreach (string name in OldPlotFiles)
            if (File.Exists(saves.PathOf(name))) SafeFiles.TryDelete(saves.PathOf(name));
        yield return new WaitSeconds(1f);
        canSave_BuildData = true;
        yield return new WaitSeconds(1f);
    }

    /// <summary>Back to the hub at once, saving nothing: whatever changed since the last save is lost.</summary>
    public void Btn_BacktoMenu() => World.LoadScene(Scenes.MainMenu);
}
