using System.Numerics;
using Engine;
using Game.Tests.Core;
using Terrarium;

namespace Game.Tests.BuildScene;

/// <summary>What the placing controls leave behind: the chosen item's box, the folded menu, a plant's box and the question.</summary>
public sealed class LeftoverUiTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    static readonly Vector3 Spot = new(1.2f, 0, 0.6f);

    [Fact]
    public void Cancel_puts_the_chosen_items_box_away_with_its_ghost()
    {
        var rig = new PlacementRig(folder);
        rig.Stats.item_stone[1] = 3;
        rig.Choose(9, 1);
        var box = rig.World.Find(ObjectSelector.ObjectName)!.GetComponent<ObjectSelector>()!.Gui_Container_ItemInfo!;
        Assert.True(box.ActiveSelf);
        rig.ReleaseAt(Spot);
        rig.Host.Click("Btn_Confirm_Place_NO");
        Assert.Null(rig.Ghost);
        Assert.False(box.ActiveSelf);
    }

    [Fact]
    public void A_folded_menu_leaves_only_its_unfold_button_where_its_left_edge_was_and_presses_beside_it_reach_the_ground()
    {
        var rig = new PlacementRig(folder);
        rig.Host.Click("Btn_Tab_9");
        rig.Host.RunFor(0.5);
        var drawer = rig.World.Objects.Single(o => o.IsAlive && o.Name == "BuilderMenu");
        rig.Host.Click("Btn_Collapse");
        rig.Host.RunFor(0.5);
        var fold = rig.Host.CenterOf("Btn_Collapse");
        // Just right of the tools column, clear of its buttons.
        Assert.InRange(fold.X, 120, 200);
        var ui = rig.World.Ui();
        // The strip the drawer leaves at the left, below the button: nothing there takes a press or shows a card.
        var rect = drawer.Rect().ScreenRect;
        var below = new Vector2(Math.Clamp(fold.X, rect.X + 4, rect.XMax - 4), (rect.Y + fold.Y) / 2);
        Assert.False(ui.IsPointerOverUi(below), $"The folded drawer still covers {below}.");
        Assert.Equal(0f, drawer.GetComponent<Image>()!.Color.A);
        rig.Host.Click("Btn_Collapse");
        rig.Host.RunFor(0.5);
        Assert.True(drawer.GetComponent<Image>()!.Color.A > 0.5f);
        Assert.True(ui.IsPointerOverUi(drawer.Rect().ScreenRect.Center));
    }

    [Fact]
    public void Beside_a_seedling_with_its_water_drop_the_ghost_stays_green_and_over_it_turns_red()
    {
        var rig = new PlacementRig(folder);
        rig.Stats.item_seeds_succulent[1] = 2;
        rig.Stats.item_stone[1] = 2;
        rig.Place(1, 1, Spot);
        rig.Host.RunFor(6);
        var plant = Assert.Single(rig.Placed(1, 1)).GetComponent<Controller_Items>()!;
        Assert.NotNull(plant.WaterIcon());

        rig.Placer.Enable(true);
        rig.Choose(9, 1);
        var contacts = rig.Ghost!.SceneObject.GetComponentInChildren<Trigger_GhostCollision>()!;
        // Two thirds of a unit to the side: clear of the seedling's soil and label, though not of the grown plant it will be.
        rig.PointAt(plant.Transform.Position + new Vector3(0.66f, 0, 0));
        rig.Host.Step(3);
        Assert.False(rig.Board.isTouchingOther);
        Assert.False(contacts.ShowsNoBuild);
        rig.PointAt(plant.Transform.Position);
        rig.Host.Step(3);
        Assert.True(rig.Board.isTouchingOther);
        Assert.True(contacts.ShowsNoBuild);
    }

    [Fact]
    public void A_press_where_a_turn_button_stood_as_the_question_comes_up_leaves_the_question_up()
    {
        var rig = new PlacementRig(folder);
        rig.Stats.item_stone[1] = 3;
        rig.Choose(9, 1);
        var turns = new[] { rig.Host.CenterOf("Btn_Rotate_Clockwise"), rig.Host.CenterOf("Btn_Rotate_CounterClockwise") };
        rig.ReleaseAt(Spot);
        Assert.True(rig.WindowShown);
        foreach (var at in turns)
        {
            rig.Host.Click(at);
            rig.Host.RunFor(0.6);
            Assert.True(rig.WindowShown);
            Assert.NotNull(rig.Ghost);
        }
    }
}
