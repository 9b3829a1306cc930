using System.Numerics;
using Engine;

namespace Game.Tests.Shell;

/// <summary>What a player does with the pointer, step by step: enter a slot, go home, place an item through the menu, tap an item open.</summary>
public sealed class PlayerMoves(ShellGame game)
{
    HeadlessHost Host => game.Host;
    World World => game.World;

    /// <summary>From the hub: the slot's number, a biome, Enter; then the build camera's opening flight. With the tour, its third panel shows before the biome is chosen.</summary>
    public void Enter(int slot, string biome = "Btn_Biome_Default", bool tour = false)
    {
        Assert.Equal(Scenes.MainMenu, World.ActiveScene);
        Host.Click($"Btn_Slot_{slot}");
        Host.RunFor(HubFocus.FocusSeconds + 0.1);
        if (tour) TourShows(3);
        Host.Click(biome);
        Host.Click("Btn_Enter_Biome");
        Assert.True(Host.RunUntil(() => World.ActiveScene == Scenes.Biomes, 5), $"Slot {slot} was not entered.");
        Assert.Equal(slot, game.Stats.current_build_slot);
        Host.RunFor(4.2);
    }

    /// <summary>Home once it takes presses (an invasion keeps it locked for its first 30 s), then the hub.</summary>
    public void GoHome()
    {
        Assert.True(Host.RunUntil(() => World.Find("Btn_Home")?.GetComponent<Button>()?.Interactable == true, 31), "Home stayed locked.");
        Host.Click("Btn_Home");
        Assert.True(Host.RunUntil(() => World.ActiveScene == Scenes.MainMenu, 5), "Home did not reach the hub.");
        Host.RunFor(1);
    }

    public bool Showing(int panel) => World.Find($"gui_tut_{panel}") is { ActiveInHierarchy: true };

    /// <summary>The tour shows this panel and no other.</summary>
    public void TourShows(int panel) =>
        Assert.Equal([panel], Enumerable.Range(1, 13).Where(Showing).ToArray());

    /// <summary>The tab, the entry's cell, the ghost moved over the spot, a release there, and Place; the placed item.</summary>
    public Manager_BuildSaveLoad? Place(int tab, int k, Vector3 spot)
    {
        Host.Click($"Btn_Tab_{tab}");
        Host.RunFor(0.12);
        var menu = World.Objects.Single(o => o.IsAlive && o.Name == Manager_GUI.BuilderMenuName).GetComponentInChildren<BuilderUI>()!;
        Host.ClickAt(menu.ButtonsParent!.Transform.GetChild(k - 1).SceneObject.Rect().ScreenRect.Center);
        var placer = World.Find(ObjectSelector.ObjectName)!.GetComponent<ObjectPlacer>()!;
        Assert.True(placer.ghostObjInstance is { SceneObject.IsAlive: true }, "No ghost followed the choice.");
        Host.MovePointer(Screen(spot + new Vector3(0.3f, 0, 0.3f)));
        Host.MovePointer(Screen(spot));
        Host.RunFor(0.6);
        Host.ClickAt(Screen(spot));
        Assert.True(placer.GUI_menu_Confirmation!.ActiveInHierarchy, $"Releasing over the ground at {spot} did not ask to place.");
        var before = World.FindComponents<Manager_BuildSaveLoad>().Where(i => i.IsAlive).ToHashSet();
        Host.Click("Btn_Confirm_Place_OK");
        return World.FindComponents<Manager_BuildSaveLoad>().FirstOrDefault(i => i.IsAlive && !before.Contains(i));
    }

    /// <summary>Waits until a panel may open, taps the item where the camera shows it, and returns its panel.</summary>
    public Controller_Buttons TapOpen(Manager_BuildSaveLoad item)
    {
        var board = World.Find(Manager_BuildMode.ObjectName)!.GetComponent<Manager_BuildMode>()!;
        var gui = World.Find(Manager_GUI.ObjectName)!.GetComponent<Manager_GUI>()!;
        Assert.True(Host.RunUntil(() => board.canShowGuiItemControl && gui.canShowGui_ItemCont && !board.isGettingReward, 12), "Panels stayed locked.");
        Host.ClickAt(Screen(item.Transform.Position + new Vector3(0, 0.15f, 0)));
        Host.Step();
        return Assert.Single(World.FindComponents<Controller_Buttons>(), p => p.IsAlive);
    }

    public Vector2 Screen(Vector3 world)
    {
        var p = Camera.Main(World)!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
