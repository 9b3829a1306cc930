using Engine.Saves;

namespace Terrarium;

/// <summary>A family of flags under one name pattern (<c>isTimerTrees1</c> .. <c>isTimerTrees5</c>), indexed by the number in the name.</summary>
public sealed class BoolFamily(string pattern, int first, int last)
    : FieldFamily<bool>(NameFamily.Numbered(pattern, first, last), first);

/// <summary>A family of flags named by two numbers, the first outer (<c>checkForWater_succ_1_1</c> .. <c>checkForWater_succ_10_20</c>).</summary>
public sealed class BoolGrid(string pattern, int firstI, int lastI, int firstJ, int lastJ)
    : FieldGrid<bool>(pattern, firstI, lastI, firstJ, lastJ);
