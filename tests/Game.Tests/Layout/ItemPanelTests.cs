/*
 * Checks when a tap on a placed item opens its control panel, when the panel closes, and how the
 * item's near flag follows its distance from the camera. Open enters slot 1, waits out the
 * camera's flight and puts a stone a chosen distance straight ahead; the returned Scene taps it
 * and looks up panels, log lines and the managers' flags. The tests then change those flags, the
 * positions or the reach and step the frames. The last test does without Scene and measures the
 * container's rim against the reach of a catalogue item.
 */
using System.Numerics;
using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;

namespace Game.Tests.Layout;

public sealed class ItemPanelTests
{
    /// <summary>
    /// The lookups run again on each access, so a test sees the world as it stands after its latest
    /// step.
    /// </summary>
    sealed class Scene
    {
        public required ShellGame Game;
        public required Manager_BuildSaveLoad Item;
        public Manager_BuildMode Board => Game.World.Find(Manager_BuildMode.ObjectName)!.GetComponent<Manager_BuildMode>()!;
        public Manager_GUI Gui => Game.World.Find(Manager_GUI.ObjectName)!.GetComponent<Manager_GUI>()!;
        public SceneObject[] Panels => Game.World.FindAllWithTag(Manager_BuildSaveLoad.PanelTag);
        public int LogLines => Game.World.Log.Entries.Count(e => e.Message == Manager_BuildSaveLoad.PanelLogLine);

        public void Tap()
        {
            // Projects the item's position to the screen, so the tap lands on the item wherever
            // Open has put it.
            var camera = Camera.Main(Game.World)!;
            var at = camera.WorldToScreenPoint(Item.Transform.Position);
            Game.Host.Tap(new Vector2(at.X, at.Y));
        }
    }

    /// <summary>A stone standing <paramref name="distance"/> in front of the build camera, with a panel template.</summary>
    static Scene Open(SaveFolder folder, float distance = 10f)
    {
        var game = new ShellGame(folder).ToHub().EnterSlot(1);
        // The camera flies in for its first four seconds; the distances hold once it rests.
        game.Host.RunFor(4.1);
        var camera = game.World.Find(CameraHandler.ObjectName)!.Transform;
        // An empty object is enough: the tests find the opened panel by its tag, name and parent.
        var panel = new Template("Canvas_ItemControl", _ => { }) { Tag = Manager_BuildSaveLoad.PanelTag };
        var template = new Template("Stone_3", o =>
        {
            o.AddComponent(new BoxCollider { Size = Vector3.One });
            var item = Manager_BuildSaveLoad.For(ItemKind.Stone, 3);
            item.guiItemControl[0] = panel;
            o.AddComponent(item);
        });
        // Forward has length one, so the item's distance from the camera equals the argument.
        var placed = game.World.Instantiate(template, camera.Position + camera.Forward * distance, Quaternion.Identity);
        game.Host.Step(2);
        return new Scene { Game = game, Item = placed.GetComponent<Manager_BuildSaveLoad>()! };
    }

    [Fact]
    public void A_tap_on_a_near_item_opens_one_panel_on_it_and_the_menu_opening_within_a_second_closes_it()
    {
        using var folder = new SaveFolder();
        var scene = Open(folder);
        // The selected-item box of a choice left standing gives way to the panel.
        var box = scene.Game.World.Find(ObjectSelector.ObjectName)!.GetComponent<ObjectSelector>()!.Gui_Container_ItemInfo!;
        box.SetActive(true);
        scene.Tap();
        Assert.False(box.ActiveSelf);
        var panel = Assert.Single(scene.Panels);
        Assert.Equal("Canvas_ItemControl(Clone)", panel.Name);
        Assert.Equal(scene.Item.Transform, panel.Transform.Parent);
        Assert.Equal(scene.Item.Transform.Position, panel.Transform.Position);
        // The flag is down while a panel is open and goes up again when the panel closes.
        Assert.False(scene.Board.canShowGuiItemControl);
        Assert.Equal(1, scene.LogLines);

        // A second tap while the panel is open opens no other, but still logs and looks again a second later.
        scene.Tap();
        Assert.Single(scene.Panels);
        Assert.Equal(2, scene.LogLines);
        // Stops short of the look that follows a second after the tap: 0.9 seconds pass here, and
        // the 0.2 below bring it to 1.1, past the mark. The menu flag is set in between, so that
        // look finds it and closes the panel.
        scene.Game.Host.RunFor(0.9);
        Assert.Single(scene.Panels);
        scene.Board.isInTabs = true;
        scene.Game.Host.RunFor(0.2);
        Assert.Empty(scene.Panels);
        Assert.True(scene.Board.canShowGuiItemControl);
    }

    [Fact]
    public void The_near_flag_asleep_while_nothing_moves_follows_the_camera_the_item_its_parent_and_its_reach_in_the_next_frame()
    {
        using var folder = new SaveFolder();
        var scene = Open(folder);
        var item = scene.Item;
        var camera = item.playerTransform!;
        scene.Game.Host.Step(2);
        Assert.True(item.StepsAsleep);
        // Compares the stored range with a distance measured now, so a sleeping item that missed a
        // move fails even if its near flag happens to be right.
        void Holds(bool near)
        {
            Assert.Equal(Vector3.Distance(item.Transform.Position, camera.Position), item.range);
            Assert.Equal(near, item.isClosetoPlayer);
        }
        Holds(true);

        // The item carried away under a parent, the parent moved back, the camera moved: each is measured the next frame.
        var holder = scene.Game.World.Create("Holder");
        item.Transform.SetParent(holder.Transform);
        // The stone stands 10 from the camera, so a shift of 100 leaves it at least 90 away,
        // whichever way the camera faces. Moving the holder back to zero restores the 10.
        holder.Transform.Position = new Vector3(0, 0, 100);
        scene.Game.Host.Step();
        Holds(false);
        holder.Transform.Position = Vector3.Zero;
        scene.Game.Host.Step();
        Holds(true);
        // Awake one frame more after a move, asleep once the distance stands.
        scene.Game.Host.Step();
        Assert.True(item.StepsAsleep);
        var rest = camera.Position;
        // Moves the other end of the distance: the item stays put, so only watching the camera can
        // reveal the change.
        camera.Position = rest + new Vector3(0, 100, 0);
        scene.Game.Host.Step();
        Holds(false);
        camera.Position = rest;
        scene.Game.Host.Step();
        Holds(true);

        // A reach set below the distance, or a flag written by hand, is judged again the next frame.
        item.nearDistance = item.range - 0.5f;
        scene.Game.Host.Step();
        Holds(false);
        item.nearDistance = item.range + 0.5f;
        item.isClosetoPlayer = false;
        scene.Game.Host.Step();
        Holds(true);
    }

    /// <summary>
    /// The first three cases raise or lower one flag with the item at 10; the last two change only
    /// the distance.
    /// </summary>
    public static TheoryData<string> Blocks => new() { "gui lock", "reward chest", "menu tabs", "too far", "exactly 15" };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void A_tap_opens_nothing_and_logs_nothing_while_something_else_has_the_screen_or_the_item_is_not_near(string block)
    {
        using var folder = new SaveFolder();
        // At exactly NearDistance the item already counts as not near, so the limit itself is
        // outside the reach.
        var scene = Open(folder, block switch { "too far" => 20f, "exactly 15" => Manager_BuildSaveLoad.NearDistance, _ => 10f });
        switch (block)
        {
            case "gui lock": scene.Gui.canShowGui_ItemCont = false; break;
            case "reward chest": scene.Board.isGettingReward = true; break;
            case "menu tabs": scene.Board.isInTabs = true; break;
        }
        scene.Tap();
        // Runs past the one-second mark, so a panel or log line that came late would be caught
        // too.
        scene.Game.Host.RunFor(1.1);
        Assert.Empty(scene.Panels);
        Assert.Equal(0, scene.LogLines);
        // A refused tap must leave the flag up, or later taps would find the panel still claimed.
        Assert.True(scene.Board.canShowGuiItemControl);
    }

    [Fact]
    public void From_where_the_camera_rests_every_placed_item_of_the_catalogue_is_within_a_tap_anywhere_in_the_container()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).ToHub().EnterSlot(1);
        // The distances below hold only for the resting camera, so its four-second flight must be
        // over.
        game.Host.RunFor(4.1);
        var camera = game.World.Find(CameraHandler.ObjectName)!.Transform.Position;
        float radius = Terrarium.Content.Biomes.Radius;
        // Samples twelve points of the rim at floor height, 30 degrees apart; 0 degrees gives
        // (radius, 0, 0).
        for (int a = 0; a < 360; a += 30)
        {
            var rim = new Vector3(radius * MathF.Cos(a * MathF.PI / 180), 0, radius * MathF.Sin(a * MathF.PI / 180));
            Assert.True(Vector3.Distance(camera, rim) < CameraHandler.ViewReach, $"The rim at {a}° is out of reach.");
        }
        var stone = Catalogue.Entry(Catalogue.TabOf(ItemKind.Stone)!.Tab, 12);
        var placed = game.World.Instantiate(stone.Prefab!, Vector3.Zero, Quaternion.Identity).GetComponent<Manager_BuildSaveLoad>()!;
        // Links the two halves: the rim lies within ViewReach, and the placed catalogue stone uses
        // that same value as its reach.
        Assert.Equal(CameraHandler.ViewReach, placed.nearDistance);
    }
}
