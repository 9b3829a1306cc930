using Engine;

namespace Terrarium;

/// <summary>The menu's title: the name of the tab it was made for, or none for the first menu.</summary>
public sealed class MenuTitle : Component
{
    public Text? Title;

    protected override void Start()
    {
        int tab = World.Find<Manager_BuildMode>(Manager_BuildMode.ObjectName)?.Gui_Tab_Selected ?? 0;
        if (Title is not null) Title.Value = tab is >= 1 and <= Catalogue.TabCount ? Catalogue.Tab(tab).Title : "Build";
    }
}
