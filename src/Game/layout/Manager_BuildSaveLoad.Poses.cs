using System.Collections;
using System.Numerics;
using Engine;

namespace Terrarium;

/// <summary>
/// The pose of a placed item, both ways: the capture copies where the item stands into the layout
/// record under each identity it carries and asks for the slot's file; the restore routines
/// <c>Load_&lt;kind&gt;_&lt;i&gt;_&lt;j&gt;</c>, started by name by the restore start, move it back to
/// the pose the record keeps for one identity. Both read the same rows: the item table for the
/// identities, the capture's files and the restore's waits, the layout record for the members of
/// each identity (succulent type 1 in <c>wall_V</c>, the mushroom in <c>wall_H</c> with no yaw, the
/// firefly's yaw read but never written).
/// </summary>
public sealed partial class Manager_BuildSaveLoad
{
    // Every restore routine by its name, Load_succulent_1_1 .. Load_mushroom_1_20, on the identity it restores.
    static readonly NameTable<Manager_BuildSaveLoad> Restores = new NameTable<Manager_BuildSaveLoad>()
        .RoutineRows(
            from t in ItemKinds.Types() from instance in Enumerable.Range(1, ItemKindRow.Cap) select (t.Row, t.Type, Instance: instance),
            id => id.Row.RestoreName(id.Type, id.Instance),
            (item, id) => item.Restore(id.Row, id.Type, id.Instance));

    protected override IEnumerator? NamedRoutine(string name) => Restores.RoutineFor(this, name);

    /// <summary>
    /// One restore routine: after the kind's wait, the record's entry for the identity, read at that
    /// moment, becomes the item's world position and its yaw the item's only turn (tilt goes). An
    /// entry whose x is +0, -0 or NaN holds no pose and leaves the item where it stands; y, z and
    /// the yaw are taken as they are. The mushroom has no yaw and keeps its rotation.
    /// </summary>
    IEnumerator Restore(ItemKindRow row, int type, int instance)
    {
        yield return new WaitSeconds(row.RestoreWaitOf(instance));
        if (managerBuild is not { } record || capturedEarly) yield break;
        var saved = record.Position(row.Kind, type, instance);
        if (!Build.Holds(saved.X) || !float.IsFinite(saved.X) || !float.IsFinite(saved.Y) || !float.IsFinite(saved.Z)) yield break;
        Transform.Position = saved;
        if (LayoutSchema.HasYaw(row.Kind, type, instance))
        {
            float yaw = record.Yaw(row.Kind, type, instance);
            Transform.Rotation = MathEx.Euler(0, yaw, 0);
            var turn = Transform.Rotation;
            restoredTurn = (turn, yaw, CapturedYaw(turn, yaw));
        }
    }

    // The turn a restore gave and the yaw its capture writes while the item keeps that turn: the
    // one it came from, so leaving and coming back leaves the file as it was (reading the yaw back
    // from the turn can differ in its last bit, and would drift a little every visit). Worked out
    // once, as every save of the scene captures every item again.
    (Quaternion Rotation, float Yaw, float Captured)? restoredTurn;

    float CapturedYaw()
    {
        var turn = Transform.Rotation;
        if (restoredTurn is not var (rotation, yaw, captured) || turn != rotation) return MathEx.ToEuler(turn).Y;
        // The very same turn (to the bit) reads back the very same yaw.
        return SameBits(turn, rotation) ? captured : CapturedYaw(turn, yaw);
    }

    static float CapturedYaw(Quaternion turn, float yaw)
    {
        float read = MathEx.ToEuler(turn).Y;
        // The turn reads back within 0 to 360, as a captured yaw always does. A yaw already in that
        // range is kept to the bit: adding 360 and taking it off again would round it on the way,
        // and every visit would write a file that differs in its last bits.
        float kept = yaw % 360f;
        if (kept < 0f) kept = (kept + 360f) % 360f;
        if (kept == 0f) kept = 0f;
        return MathF.Abs(kept - read) < 1e-3f ? kept : read;
    }

    static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>
    /// Copies where this item stands into the layout record under every identity it carries, the
    /// mushroom flags first and then the keys in kind order, and asks for the layout file of the slot
    /// being built once per identity. Nothing happens while <see cref="canSaveData"/> is off (the item
    /// is being removed) or for a key that holds no number yet.
    /// </summary>
    partial void SaveAllPositions()
    {
        if (!canSaveData) return;
        var mushroom = ItemKinds.Of(ItemKind.Mushroom);
        for (int instance = 1; instance <= ItemKindRow.Cap; instance++)
            if (isMushroom_1[instance]) CapturePose(mushroom, 1, instance);
        // The keys of NumberedKeys, read straight from the table: every save of the scene captures
        // every item, so a full terrarium walks this 1,400 times a frame while its items come back.
        var rows = NumberedRows;
        var keys = instanceKeys;
        for (int k = 0; k < rows.Length; k++)
        {
            var row = rows[k];
            int start = KeyStart[(int)row.Kind];
            for (int type = 1; type <= row.Types; type++)
                if (keys[start + type] is >= 1 and <= ItemKindRow.Cap and var instance) CapturePose(row, type, instance);
        }
    }

    // The kinds whose items carry instance keys, in table order.
    static readonly ItemKindRow[] NumberedRows = ItemKinds.All.Where(row => row.Kind != ItemKind.Mushroom).ToArray();

    void CapturePose(ItemKindRow row, int type, int instance)
    {
        if (managerBuild is not { } record) return;
        var position = Transform.Position;
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z)) return;
        // A saved x or z of 0 reads as "nothing saved", so an item standing on x = 0 or z = 0 is
        // kept a hair off it: the smallest float of the same sign, which no one can see.
        position.X = OffZero(position.X);
        position.Z = OffZero(position.Z);
        record.Capture(row.Kind, type, instance, position, CapturedYaw());
        // Succulents too go to the slot being built: only slot 1 can hold them, and a succulent
        // never writes slot 1's file from another slot. The file is written once at the end of the
        // frame, however many items capture in it.
        if (managerStats is { current_build_slot: var slot } && slot >= 1 && slot <= row.CaptureLastSlot)
            record.SaveAtFrameEnd(slot);
    }

    static float OffZero(float value) => value == 0 ? (float.IsNegative(value) ? -float.Epsilon : float.Epsilon) : value;
}
