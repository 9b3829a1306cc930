using System.Collections;
using Engine;

namespace Terrarium;

/// <summary>
/// Numbering, reuse of freed numbers and the restore start.
/// <para>
/// A numbering block per type: twenty steps 0.01 s apart; step j writes j into the type's key when
/// the built counter reads j at that moment (the placement has already counted the new item), and
/// straight after step 20 the reuse may swap it for the lowest freed number. "Load_Set_Prefabs"
/// runs the blocks of succulents, moss, stones, sticks and fireflies in that order,
/// "Load_Set_PropsPack1" those of the props. Each block runs only on the type flag the item carries,
/// but the short pauses between blocks are taken anyway, so how long the numbering takes depends on
/// the type alone: at most 62 pauses, for firefly type 10.
/// </para>
/// </summary>
public sealed partial class Manager_BuildSaveLoad
{
    static readonly WaitSeconds NumberingStep = new(0.01f);

    int numberingLeft;
    bool restorePassDone;
    readonly List<Routine> restores = new();

    /// <summary>True once this item's numbering has ended, or it never ran.</summary>
    public bool IsNumbered => numberingLeft == 0;

    // Numbering blocks still to run for the type flags this item carries; the number is final once
    // none is left, although the numbering goes on pausing through the other types.
    int blocksLeft;
    // Set when a block found no central state: every numbering routine of the item ends.
    bool numberingStopped;

    /// <summary>True once the item's number will not change again: every block its type flags call for has run, or the numbering has ended.</summary>
    public bool NumberFinal => IsNumbered || blocksLeft == 0;

    /// <summary>True once the restore start has looked at the item's identity and started its restore routines.</summary>
    internal bool RestoreStarted => restorePassDone;

    void CountBlocks()
    {
        blocksLeft = 0;
        foreach (var (row, type) in ItemKinds.Types())
            if (row.Kind != ItemKind.Mushroom && IsType(row.Kind, type)) blocksLeft++;
    }

    void StartNumbering(string name)
    {
        numberingLeft++;
        if (StartRoutine(name) is null) numberingLeft--;
    }

    IEnumerator Load_Set_Prefabs()
    {
        try
        {
            yield return NumberingStep;
            if (!canSetLoadPrefabs) yield break;
            foreach (var row in ItemKinds.All)
            {
                if (row.Kind is ItemKind.PropPack1 or ItemKind.Mushroom) continue;
                for (int type = 1; type <= row.Types; type++)
                {
                    if (IsType(row.Kind, type))
                    {
                        // The succulent blocks after the first open with one more pause of their own.
                        if (row.Kind == ItemKind.Succulent && type > 1) yield return NumberingStep;
                        foreach (var pause in NumberingBlock(row, type)) yield return pause;
                        if (numberingStopped) yield break;
                    }
                    if (PauseAfter(row, type)) yield return NumberingStep;
                }
            }
            // The number is final now: a new plant that needs water asks for it straight away.
            managerItemController?.CheckIfWaterNeeded();
        }
        finally
        {
            numberingLeft--;
        }
    }

    IEnumerator Load_Set_PropsPack1()
    {
        try
        {
            yield return new WaitSeconds(0.1f);
            var row = ItemKinds.Of(ItemKind.PropPack1);
            for (int type = 1; type <= row.Types; type++)
            {
                if (IsType(row.Kind, type))
                {
                    foreach (var pause in NumberingBlock(row, type)) yield return pause;
                    if (numberingStopped) yield break;
                }
                if (PauseAfter(row, type)) yield return NumberingStep;
            }
        }
        finally
        {
            numberingLeft--;
        }
    }

    /// <summary>Between two blocks of a kind, but not after its first or last type, and never between succulents.</summary>
    static bool PauseAfter(ItemKindRow row, int type) =>
        row.Kind != ItemKind.Succulent && type > 1 && type < row.Types;

    IEnumerable<object> NumberingBlock(ItemKindRow row, int type)
    {
        for (int number = 1; number <= ItemKindRow.Cap; number++)
        {
            // With no central state there is no counter to read: the numbering ends here, the keys
            // as they are, with no reuse and no water check after it.
            if (managerStats is null)
            {
                numberingStopped = true;
                yield break;
            }
            // Read afresh at every step: a placement or removal of the same type meanwhile moves it.
            if (managerStats.Built(row.Kind, type) == number)
                Instance(row.Kind, type) = number;
            if (number < ItemKindRow.Cap) yield return NumberingStep;
        }
        // Final once the reuse below has had its say; its save then holds this item's pose too.
        blocksLeft--;
        CheckIfItemDeleted();
    }

    /// <summary>
    /// Gives the item, for each type flag it carries, the lowest freed number of that type in place
    /// of the counter's, and clears that number's flag; then saves the flags. A number that another
    /// live item of the type holds, or that still has a saved pose, is never handed out: in slots that
    /// keep their counters but not their freed numbers the counter alone can repeat one, and then the
    /// lowest free number is taken.
    /// </summary>
    public void CheckIfItemDeleted()
    {
        foreach (var (row, type) in ItemKinds.Types())
        {
            if (!PlayerData_deleteditems.HasFlags(row.Kind) || !IsType(row.Kind, type)) continue;
            ref int key = ref Instance(row.Kind, type);
            key = NumberToKeep(row.Kind, type, key);
        }
        managerDelete?.Save_DeletedItems();
    }

    int NumberToKeep(ItemKind kind, int type, int given)
    {
        var claimed = ClaimedNumbers(kind, type);
        if (managerDelete is not null)
            for (int number = 1; number <= ItemKindRow.Cap; number++)
            {
                ref bool freed = ref managerDelete.Freed(kind, type, number);
                if (freed && !claimed[number])
                {
                    freed = false;
                    return number;
                }
            }
        // A counter of 0 or past the cap gives no number; only a freed one could.
        if (given < 1 || given > ItemKindRow.Cap || !claimed[given]) return given;
        for (int number = 1; number <= ItemKindRow.Cap; number++)
            if (!claimed[number]) return number;
        return given;
    }

    /// <summary>
    /// The numbers of the type, 1..20, that another standing item (not one being removed) holds, or
    /// under which the layout record still holds a pose that the restore would move a new item onto.
    /// </summary>
    bool[] ClaimedNumbers(ItemKind kind, int type)
    {
        var claimed = new bool[ItemKindRow.Cap + 1];
        foreach (var other in World.FindComponents<Manager_BuildSaveLoad>())
            if (other != this && other.IsAlive && other.canSaveData && other.IsType(kind, type) && other.Instance(kind, type) is >= 1 and <= ItemKindRow.Cap and var held)
                claimed[held] = true;
        if (managerBuild is not null)
            for (int number = 1; number <= ItemKindRow.Cap; number++)
            {
                var saved = managerBuild.Position(kind, type, number);
                claimed[number] |= Build.Holds(saved.X) || Build.Holds(saved.Z);
            }
        return claimed;
    }

    /// <summary>
    /// The restore start: 1.6 s after the start, and once the number is final, starts by name the
    /// restore routine of each identity the item has: every mushroom instance flag that is set, then
    /// every key that holds a number 1..20, in file order of the kinds.
    /// </summary>
    IEnumerator Load_Prefabs_OnStart()
    {
        yield return new WaitSeconds(1.6f);
        if (!IsNumbered) yield return new WaitUntil(() => IsNumbered);
        var mushroom = ItemKinds.Of(ItemKind.Mushroom);
        for (int number = 1; number <= ItemKindRow.Cap; number++)
            if (isMushroom_1[number])
                StartRoutine(mushroom.RestoreName(1, number));
        foreach (var kind in ItemKinds.FileOrder)
        {
            var row = ItemKinds.Of(kind);
            for (int type = 1; type <= row.Types; type++)
            {
                int number = Instance(kind, type);
                if (number >= 1 && number <= ItemKindRow.Cap && StartRoutine(row.RestoreName(type, number)) is { } restore)
                    restores.Add(restore);
            }
        }
        restorePassDone = true;
    }
}
