using Engine;

/// <summary>Kept for the scene data that names it; it does nothing.</summary>
public sealed class Trigger_Enter_Terrarium : Component
{
}

/// <summary>Kept for the scene data that names it; it does nothing.</summary>
public sealed class Manager_JukeBox : Component
{
}
