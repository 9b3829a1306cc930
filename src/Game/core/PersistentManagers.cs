namespace Terrarium;

/// <summary>
/// The one live instance of each manager that lives for the whole run, so that a scene bringing a
/// second copy can tell and remove it. Kept per world.
/// </summary>
public sealed class PersistentManagers
{
    public Manager_Stats? Stats { get; internal set; }
    public Manager_Audio? Audio { get; internal set; }
}
