/*
 * Checks that a placed firefly keeps two things apart: its item, which stays put and is saved, and
 * its insect, a child object that flies about. Both tests run the whole game on a save folder:
 * they reach the hub with a firefly in stock, enter a slot, place it and let time pass so that the
 * insect leaves its start point. Then one clicks the insect, and the other goes home, reads the
 * save file and enters the slot again.
 */
using System.Numerics;
using Engine;
using Game.Tests.Core;
using Game.Tests.Layout;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.Ambient;

/// <summary>A placed firefly in the build scene: its insect flies, its item stays where it was placed.</summary>
public sealed class FireflyItemTests
{
    static Transform Insect(Manager_BuildSaveLoad item) => item.GetComponentInChildren<InsectFlight>()!.Transform;

    [Fact]
    public void Tapping_the_flying_insect_opens_its_item_s_panel()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder) { TourDone = true }.ToHub();
        game.Stats.Stock(ItemKind.Firefly, 2)++;
        game.EnterSlot(1);
        game.Host.RunFor(ShellGame.IntroSeconds);
        var item = TerrariumRoundTripTests.Place(game.World, game.Stats, new(ItemKind.Firefly, 2, new Vector3(-0.8f, 0.05f, 0.9f), 0f));
        game.Host.RunFor(3);
        var insect = Insect(item);
        var box = item.GetComponent<BoxCollider>()!;
        var rest = item.Transform.Position + new Vector3(0, FireflyFlight.StartHeight, 0);
        // Without this distance the click below could land on the item's resting place and prove
        // nothing about the flying insect.
        Assert.True(Vector3.Distance(insect.Position, rest) > 0.5f, "the insect never left its spot");

        var at = Camera.Main(game.World)!.WorldToScreenPoint(insect.Position);
        game.Host.Click(new Vector2(at.X, at.Y));
        game.Host.Step();
        Assert.Contains(game.World.Objects, o => o.IsAlive && o.Name == "Canvas_ItemControl(Clone)" && o.Transform.Parent == item.Transform);
        Assert.True(box.Enabled);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_placed_firefly_s_pose_is_saved_bit_for_bit_while_its_insect_flies()
    {
        using var folder = new SaveFolder();
        var first = new ShellGame(folder) { TourDone = true }.ToHub();
        first.Stats.Stock(ItemKind.Firefly, 3) = 1;
        // Saved here so that the second game, opened on the same folder, finds one firefly of type
        // 3 in stock.
        first.Stats.Save_Stats_Default();

        var game = new ShellGame(folder) { TourDone = true }.ToHub();
        Assert.Equal(1, game.Stats.Stock(ItemKind.Firefly, 3));
        game.EnterSlot(1);
        var pose = new Vector3(1.137f, 0.0419f, -0.733f);
        var item = TerrariumRoundTripTests.Place(game.World, game.Stats, new(ItemKind.Firefly, 3, pose, 77.5f));
        var rest = item.Transform.Position + new Vector3(0, FireflyFlight.StartHeight, 0);
        game.Host.RunFor(6);
        Assert.Equal(1, item.Instance(ItemKind.Firefly, 3));
        // The insect has moved while the item has not, so a save that took the insect's position
        // would be caught below.
        Assert.NotEqual(rest, Insect(item).Position);
        Assert.Equal(pose, item.Transform.Position);

        game.Host.Click("Btn_Home");
        Assert.True(game.Host.RunUntil(() => game.World.ActiveScene == Scenes.MainMenu, 4));
        var layout = FrameworkReader.Read(folder.File("/playerBuild_Slot_1.dat")).Members.ToDictionary(m => m.Name, m => m.Value);
        // The key is made of kind, type, instance and axis, so it relies on the instance number 1
        // checked above; the floats are compared without tolerance.
        Assert.Equal((pose.X, pose.Y, pose.Z), ((float)layout["firefly_3_1_x"]!, (float)layout["firefly_3_1_y"]!, (float)layout["firefly_3_1_z"]!));

        game.Host.Step();
        game.EnterSlot(1);
        game.Host.RunFor(6);
        // Single also catches a load that restores the item twice.
        var back = Assert.Single(game.World.FindComponents<Manager_BuildSaveLoad>(), i => i.IsAlive);
        Assert.Equal(pose, back.Transform.Position);
        Assert.NotEqual(back.Transform.Position + new Vector3(0, FireflyFlight.StartHeight, 0), Insect(back).Position);
        Assert.Empty(game.Errors);
    }
}
