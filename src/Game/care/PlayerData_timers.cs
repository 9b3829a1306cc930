using Engine.Saves;

namespace Terrarium;

/// <summary>
/// The record of a timers file: 561 ints named after the <see cref="Manager_Timers"/> fields they
/// carry. The file order is not the component's: the growth countdowns, eight resource families,
/// the growth stages, then the pest countdown. The iron-ore countdowns have no member. A new
/// record holds 0 everywhere.
/// </summary>
public sealed class PlayerData_timers
{
    public static readonly RecordSchema Schema;

    /// <summary>The 200 <c>Current_Stage_succ_&lt;i&gt;_&lt;j&gt;</c> members start here; only slot 1 carries them.</summary>
    public static readonly int FirstStage;
    public const int StageCount = 200;

    static PlayerData_timers()
    {
        var builder = new RecordSchemaBuilder("PlayerData_timers")
            .Add(MemberType.Int32, NameFamily.Grid("timer_succ_<i>_<j>", 1, 10, 1, 20))
            .Add(MemberType.Int32, NameFamily.Numbered("timer_crystal1_<i>", 1, 20))
            .Add(MemberType.Int32, NameFamily.Numbered("timerTree_<i>", 1, 20))
            .Add(MemberType.Int32, NameFamily.Numbered("timer_mushroombrown<i>", 1, 20))
            .Add(MemberType.Int32, NameFamily.Numbered("timer_mushroom_red<i>", 1, 20))
            .Add(MemberType.Int32, NameFamily.Numbered("timer_sage<i>", 1, 20))
            .Add(MemberType.Int32, NameFamily.Numbered("timer_blueginseng<i>", 1, 20))
            .Add(MemberType.Int32, NameFamily.Numbered("timer_chamomile<i>", 1, 20))
            .Add(MemberType.Int32, NameFamily.Numbered("timer_raspberry<i>", 1, 20));
        FirstStage = builder.Count;
        Schema = builder
            .Add(MemberType.Int32, NameFamily.Grid("Current_Stage_succ_<i>_<j>", 1, 10, 1, 20))
            .Add(MemberType.Int32, "timer_buginvasion")
            .Build();
    }

    public PlayerData_timers() => Values = new RecordValues(Schema);

    public RecordValues Values { get; }

    public static bool IsStage(int member) => member >= FirstStage && member < FirstStage + StageCount;

    /// <summary>The file of build slot 1..4; the other slots have none.</summary>
    public static string FileName(int slot) => $"/Slot_{slot}_tmrs.dat";

    public static bool HasFile(int slot) => slot is >= 1 and <= 4;

    /// <summary>The member of that exact name; throws for a name the record does not have.</summary>
    public int this[string member]
    {
        get => Values.GetInt32(member);
        set => Values.SetInt32(member, value);
    }
}
