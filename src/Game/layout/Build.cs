using System.Numerics;
using Engine;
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
/// move the members a slot's file carries (<see cref="LayoutFiles"/>).</item>
/// </list>
/// </summary>
public sealed class Build : Component
{
    public const string ObjectName = "Manager_Build_Mode";

    /// <summary>One flag for every layout record: raised by the town-builder tile while it follows the pointer.</summary>
    public static bool isBuilding;

    /// <summary>Read by nothing yet; kept with its starting value because it is part of the record.</summary>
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
    public static bool CapturesYaw(ItemKind kind) =>
        LayoutSchema.HasYaw(kind, 1, 1) && LayoutSchema.YawIndex(kind, 1, 1) < LayoutSchema.Record.Count;

    /// <summary>Stores a placed object's pose under its identity: the position, and the yaw where <see cref="CapturesYaw"/>.</summary>
    public void Capture(ItemKind kind, int type, int instance, Vector3 position, float yaw)
    {
        SetPosition(kind, type, instance, position);
        if (CapturesYaw(kind)) SetYaw(kind, type, instance, yaw);
    }

    /// <summary>
    /// Writes the slot's layout file from the record: a whole file record with the slot's members
    /// and 0 in the rest. The save service writes it beside the old file and renames it over, so a
    /// failed save leaves the old file; false (with the error logged) when it failed.
    /// </summary>
    public bool Save_Build_Position_Slot(int slot)
    {
        var file = LayoutFiles.Of(slot);
        var from = fields.Singles;
        var to = scratch.Values.Singles;
        Array.Clear(to);
        foreach (int k in file.Saved) to[k] = from[k];
        if (dueSlot == slot) dueSlot = 0;
        return GameServices.Of(World).Saves.Save(file.FileName, scratch.Values);
    }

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

    protected override void LateUpdate() => SaveDue();

    protected override void OnDestroy() => SaveDue();

    void SaveDue()
    {
        if (dueSlot != 0) Save_Build_Position_Slot(dueSlot);
    }

    /// <summary>
    /// Reads the slot's layout file and copies the members the slot carries into the record. A
    /// missing file changes nothing; a damaged one or one holding another record is logged once,
    /// kept aside as "&lt;name&gt;.damaged", and changes nothing either: the file is read whole into
    /// a record of its own before a single field is touched.
    /// </summary>
    public LoadResult Load_Build_Position_Slot(int slot)
    {
        var file = LayoutFiles.Of(slot);
        var result = GameServices.Of(World).Saves.Load(file.FileName, scratch.Values);
        if (result != LoadResult.Loaded) return result;
        var from = scratch.Values.Singles;
        var to = fields.Singles;
        foreach (int k in file.Loaded) to[k] = from[k];
        return result;
    }

    /// <summary>Back to the hub at once, saving nothing: whatever changed since the last save is lost.</summary>
    public void Btn_BacktoMenu() => World.LoadScene(Scenes.MainMenu);
}
