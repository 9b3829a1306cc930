using Engine;

namespace Terrarium;

/// <summary>
/// Brings a terrarium back when the build scene starts: first the layout file of the slot being
/// entered goes into the layout record, so everything re-created afterwards finds its pose there.
/// A damaged file is treated as a missing one (the save service keeps a copy and logs it), and the
/// scene goes on with an empty layout.
/// </summary>
public sealed class Build_Plot_Load : Component
{
    public Build? managerBuildData;

    protected override void Start()
    {
        int slot = World.Find(Manager_Stats.ObjectName)?.GetComponent<Manager_Stats>()?.current_build_slot ?? 0;
        if (managerBuildData is null || !LayoutFiles.Has(slot)) return;
        managerBuildData.Load_Build_Position_Slot(slot);
    }
}
