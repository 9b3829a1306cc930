using System.Globalization;
using Engine;

namespace Terrarium;

/// <summary>
/// The heads-up texts of the hub and of the build scene, rewritten every frame from the central
/// state: the Golden Seeds, fertiliser, water and bug spray as plain numbers, the experience and the
/// level with their captions. The two scenes end the level with different dashes.
/// </summary>
public static class HeadsUpTexts
{
    public const string ExpPrefix = "EXP : ";
    public const string LevelPrefix = "LVL: ";

    public static void Refresh(Manager_Stats stats, string levelSuffix,
        Text? money, Text? fert, Text? water, Text? bugspray, Text? exp, Text? level)
    {
        var c = CultureInfo.InvariantCulture;
        if (money is not null) money.Value = stats.stat_gold.ToString(c);
        if (fert is not null) fert.Value = stats.item_amount_fert.ToString(c);
        if (water is not null) water.Value = stats.item_amount_water.ToString(c);
        if (bugspray is not null) bugspray.Value = stats.item_amount_bugspray.ToString(c);
        if (exp is not null) exp.Value = ExpPrefix + stats.stat_exp.ToString(c);
        if (level is not null) level.Value = LevelPrefix + stats.stat_level.ToString(c) + levelSuffix;
    }
}
