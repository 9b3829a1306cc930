using System.Globalization;

namespace Terrarium;

/// <summary>
/// The names of the growth countdown of succulent type i, instance j: its tick (started and
/// cancelled by that name), its starter and its end line. Ticks are "Succ_&lt;i&gt;_&lt;j&gt;", except that
/// type 1 keeps "Succ_1_1_Stage_1" and "Succ_1_2_Stage_1" for its first two instances; their end
/// lines read plainly ("Succ 1-1 timer finished"). Item removal cancels a countdown through
/// <see cref="Tick"/>, so that exception lives here only.
/// </summary>
public static class GrowthNames
{
    public static readonly int Types = ItemKinds.Of(ItemKind.Succulent).Types;
    public const int Instances = ItemKindRow.Cap;

    static readonly string[] ticks = new string[Types * Instances];
    static readonly string[] starters = new string[Types * Instances];
    static readonly string[] endLines = new string[Types * Instances];

    static GrowthNames()
    {
        foreach (var (i, j) in All())
        {
            int k = Index(i, j);
            ticks[k] = i == 1 && j <= 2 ? $"Succ_1_{N(j)}_Stage_1" : $"Succ_{N(i)}_{N(j)}";
            starters[k] = "InvokeTimer_" + ticks[k];
            endLines[k] = $"Succ {N(i)}-{N(j)} timer finished";
        }
    }

    public static bool Has(int type, int instance) => type >= 1 && type <= Types && instance >= 1 && instance <= Instances;

    public static string Tick(int type, int instance) => ticks[Index(type, instance)];
    public static string Starter(int type, int instance) => starters[Index(type, instance)];
    public static string EndLine(int type, int instance) => endLines[Index(type, instance)];

    /// <summary>Every (type, instance), type-major: 1_1 .. 1_20, 2_1 .. 10_20.</summary>
    public static IEnumerable<(int Type, int Instance)> All()
    {
        for (int i = 1; i <= Types; i++)
            for (int j = 1; j <= Instances; j++) yield return (i, j);
    }

    static int Index(int type, int instance) =>
        Has(type, instance) ? (type - 1) * Instances + (instance - 1)
            : throw new ArgumentOutOfRangeException(nameof(type), $"no succulent {type}, instance {instance}");

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// One family of resource countdowns, 1 to 20: the field it counts, its starters and its ticks.
/// The starters and ticks are spelled differently (<c>OreIron&lt;N&gt;</c> starts <c>Ore&lt;N&gt;</c>,
/// <c>Sage&lt;N&gt;</c> starts <c>Sage_&lt;N&gt;</c>); both names are kept as they are because the ticks are
/// started and cancelled by them.
/// </summary>
public sealed class ResourceCountdown
{
    public const int Count = 20;

    readonly string[] fields, starters, ticks;

    public ResourceCountdown(string field, string starter, string tick, bool resumed, Func<Manager_Timers, IntFamily> of)
    {
        fields = Engine.Saves.NameFamily.Numbered(field, 1, Count).ToArray();
        starters = Engine.Saves.NameFamily.Numbered(starter, 1, Count).ToArray();
        ticks = Engine.Saves.NameFamily.Numbered(tick, 1, Count).ToArray();
        Resumed = resumed;
        Of = of;
    }

    /// <summary>Whether the scene start restarts a countdown of this family that stands at 2 or more.</summary>
    public bool Resumed { get; }

    /// <summary>The family's fields on a timers component.</summary>
    public Func<Manager_Timers, IntFamily> Of { get; }

    public string Field(int n) => fields[n - 1];
    public string Starter(int n) => starters[n - 1];
    public string Tick(int n) => ticks[n - 1];
}

/// <summary>
/// The resource countdowns. They decide nothing in play; the terrarium keeps them so its timers
/// file keeps its shape. Rows are in the order the scene start restarts them.
/// </summary>
public static class ResourceCountdowns
{
    //                                                   field                    starter                                tick                       resumed
    public static readonly ResourceCountdown OreIron = new("timer_ore_iron<i>", "InvokeTimer_respawn_OreIron<i>", "Respawn_Ore<i>", true, t => t.timer_ore_iron);
    public static readonly ResourceCountdown MushroomRed = new("timer_mushroom_red<i>", "InvokeTimer_respawn_Mushroom_Red<i>", "Respawn_Mushroom_Red<i>", true, t => t.timer_mushroom_red);
    public static readonly ResourceCountdown Sage = new("timer_sage<i>", "InvokeTimer_respawn_Sage<i>", "Respawn_Sage_<i>", true, t => t.timer_sage);
    public static readonly ResourceCountdown Crystal = new("timer_crystal1_<i>", "InvokeTimer_respawn_Crystal1_<i>", "Respawn_Crystal1_<i>", true, t => t.timer_crystal1);
    public static readonly ResourceCountdown Chamomile = new("timer_chamomile<i>", "InvokeTimer_respawn_Chamomile<i>", "Respawn_Chamomile_<i>", false, t => t.timer_chamomile);

    public static IReadOnlyList<ResourceCountdown> All { get; } = [OreIron, MushroomRed, Sage, Crystal, Chamomile];

    /// <summary>One countdown over the tree and the first five brown mushrooms.</summary>
    public const string SharedStarter = "InvokeTimer_respawn";
    public const string SharedTick = "CountDown_To_Respawn";

    public const string EndLine = "Count down finished";
}
