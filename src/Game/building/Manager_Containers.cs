using Engine;

namespace Terrarium;

/// <summary>
/// Shows, around the build area, the container the player chose on the hub for the slot entered
/// (slot 1's when no slot is set), so the terrarium inside looks as it does on the hub.
/// </summary>
public sealed class Manager_Containers : Component
{
    /// <summary>Container_1 .. Container_10: Container[m] belongs to container model m.</summary>
    public readonly SceneObject?[] Container = new SceneObject?[10];
    public Manager_Stats? managerStats;

    protected override void Awake() =>
        managerStats = World.Find<Manager_Stats>(Manager_Stats.ObjectName);

    protected override void Start()
    {
        if (!managerStats.Alive()) return;
        int slot = managerStats!.current_build_slot is >= 1 and <= 9 and var entered ? entered : 1;
        int m = managerStats.Terrarium_Contain_Slot[slot];
        if (m is >= 0 and <= 9) Container[m]?.SetActive(true);
    }
}

/// <summary>The showcase: one display succulent for every type ever placed in slot 1.</summary>
public sealed class Manager_ItemDisplay : Component
{
    /// <summary>Display object of succulent type i at index i - 1, hidden until shown.</summary>
    public readonly SceneObject?[] itemDisplay_Succs = new SceneObject?[10];
    public Manager_Stats? managerStats;

    protected override void Awake() =>
        managerStats = World.Find<Manager_Stats>(Manager_Stats.ObjectName);

    protected override void Start()
    {
        if (!managerStats.Alive()) return;
        for (int i = 1; i <= 10; i++)
            if (managerStats!.displayItem_Succ[i] == 1) itemDisplay_Succs[i - 1]?.SetActive(true);
    }
}
