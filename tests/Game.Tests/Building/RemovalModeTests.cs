/*
 * Drives the object-removal mode with simulated input and checks what it outlines, deletes and
 * logs. Tests of the mode on its own build a Room, whose constructor registers a small scene,
 * boots it and steps a frame, so its objects exist when it returns. A test then moves the pointer
 * or presses a key, with the helpers stepping the host so the mode can react, and reads the
 * outlined objects back from the world. The last test works in the full build scene, because
 * deleting a placed item must also update counts, freed numbers and the layout.
 */
using System.Numerics;
using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.BuildScene;

public sealed class RemovalModeTests
{
    /// <summary>
    /// The room's remover gets a mask holding layer 0 alone, so the pointer's ray passes by a box
    /// on this layer.
    /// </summary>
    const int OtherLayer = 9;

    /// <summary>
    /// A room of its own: a camera at eye height looking along +z, boxes in front of it (one with an
    /// ignored tag, one on a layer the mode does not hit, one out of reach), and the mode on
    /// "PlayerController" beside a placer and a selector.
    /// </summary>
    sealed class Room
    {
        public readonly HeadlessHost Host = new(60);
        public World World => Host.World;
        /// <summary>
        /// The scene callback fills these while the constructor boots the room. Camera may stay
        /// null: with camera: false nothing assigns it, and PointAt cannot be used.
        /// </summary>
        public ObjectRemover Remover = null!;
        public ObjectPlacer Placer = null!;
        public ObjectSelector Selector = null!;
        public Camera? Camera;
        public SceneObject A = null!, B = null!, Ignored = null!, Hidden = null!, Far = null!;

        /// <summary>
        /// The setUp action runs last in the scene callback, after the default mask and tag are in
        /// place but before the first step, so its settings hold from the mode's first frame.
        /// </summary>
        public Room(bool camera = true, Action<ObjectRemover>? setUp = null)
        {
            World.Scenes.Register("room", w =>
            {
                if (camera)
                {
                    var eye = w.Create("Camera");
                    eye.Tag = "MainCamera";
                    eye.Transform.Position = new Vector3(0, 1, 0);
                    Camera = eye.AddComponent<Camera>();
                }
                // A line from the eye at (0, 1, 0) to one box's centre must miss the others, or
                // one box would answer for another. The line to Box_Far, for instance, is at about
                // x = -1.67, y = 0.17 when z = 5, which passes below Box_Ignored, whose underside
                // is at y = 0.5.
                A = Box(w, "Box_A", new Vector3(0, 1, 5));
                B = Box(w, "Box_B", new Vector3(2, 1, 5));
                Ignored = Box(w, "Box_Ignored", new Vector3(-2, 1, 5));
                Ignored.Tag = "Ignored";
                Hidden = Box(w, "Box_OtherLayer", new Vector3(-2, 2.5f, 5));
                Hidden.Layer = OtherLayer;
                Far = Box(w, "Box_Far", new Vector3(-4, -1, 12));
                var player = w.Create(ObjectSelector.ObjectName);
                Placer = player.AddComponent<ObjectPlacer>();
                Selector = player.AddComponent<ObjectSelector>();
                Remover = player.AddComponent(new ObjectRemover { hitLayers = LayerMask.Of(0) });
                Remover.ignoredTags.Add("Ignored");
                setUp?.Invoke(Remover);
            });
            Host.Boot("room");
            Host.Step();
        }

        static SceneObject Box(World w, string name, Vector3 at)
        {
            var box = w.Create(name);
            box.Transform.Position = at;
            box.AddComponent(new BoxCollider { Size = Vector3.One });
            return box;
        }

        /// <summary>
        /// Goes through the camera's own projection, so tests can name world points and need no
        /// screen size. The step at the end lets the mode see the new pointer before the caller
        /// asserts.
        /// </summary>
        public void PointAt(Vector3 world)
        {
            var at = Camera!.WorldToScreenPoint(world);
            Host.Input().SetPointer(new Vector2(at.X, at.Y));
            Host.Step();
        }

        public void PointAt(SceneObject o) => PointAt(o.Transform.Position);

        /// <summary>
        /// Steps once with the key down and once after its release, so pressing the same key again
        /// counts as a new press and not as one long hold.
        /// </summary>
        public void Press(Key key)
        {
            Host.Input().PressKey(key);
            Host.Step();
            Host.Input().ReleaseKey(key);
            Host.Step();
        }

        /// <summary>
        /// Searches the world again at each read. An outline that is destroyed but still found on
        /// its object does not count, hence the check of the component's own IsAlive.
        /// </summary>
        public SceneObject[] Outlined => World.Objects.Where(o => o.IsAlive && o.GetComponent<Outline>() is { IsAlive: true }).ToArray();
    }

    [Fact]
    public void R_switches_the_mode_and_the_outline_follows_the_pointer_from_object_to_object()
    {
        var room = new Room();
        room.PointAt(room.A);
        Assert.Empty(room.Outlined);

        // The pointer already rests on A, so switching the mode on has to bring the outline
        // without any pointer movement.
        room.Press(Key.R);
        Assert.True(room.Remover.IsEnabled);
        Assert.Equal([room.A], room.Outlined);
        room.PointAt(room.B);
        Assert.Equal([room.B], room.Outlined);

        // An ignored tag keeps the outline where it was; a miss of any kind takes it away.
        room.PointAt(room.Ignored);
        Assert.Equal([room.B], room.Outlined);
        foreach (var miss in new[] { room.Hidden.Transform.Position, room.Far.Transform.Position, new Vector3(0, 6, 5) })
        {
            // Going back to B first restores an outline, so the empty result below is the work of
            // this miss and not left over from the previous one.
            room.PointAt(room.B);
            Assert.Equal([room.B], room.Outlined);
            room.PointAt(miss);
            Assert.Empty(room.Outlined);
        }

        room.PointAt(room.A);
        room.Press(Key.R);
        Assert.False(room.Remover.IsEnabled);
        Assert.Empty(room.Outlined);
        room.PointAt(room.B);
        Assert.Empty(room.Outlined);
    }

    [Fact]
    public void The_mode_and_placing_take_turns_and_the_outline_takes_the_modes_colour()
    {
        var room = new Room(setUp: r => r.outlineColor = new Color(0, 1, 1));
        // The room itself adds just a Camera, so this effect was attached while the scene came up,
        // and it already carries the colour given in setUp.
        var effect = room.Camera!.GetComponent<OutlineEffect>()!;
        Assert.Equal(new Color(0, 1, 1), effect.LineColor0);
        // Both flags are raised by hand, so finding them lowered below shows that Activate did it.
        room.Selector.isOpen = true;
        room.Placer.canPlace = true;

        room.Remover.Activate(true);
        Assert.False(room.Placer.canPlace);
        Assert.False(room.Selector.isOpen);
        room.PointAt(room.A);
        Assert.Equal([room.A], room.Outlined);

        // The mode is off as soon as Toggle returns, but the outline is looked at only after a
        // further frame.
        room.Placer.Toggle(true);
        Assert.False(room.Remover.IsEnabled);
        room.Host.Step();
        Assert.Empty(room.Outlined);

        room.Remover.SetOutlineColor(new Color(1, 1, 0));
        Assert.Equal(new Color(1, 1, 0), effect.LineColor0);
    }

    [Fact]
    public void The_delete_key_leaves_anything_that_is_not_a_placed_item_standing()
    {
        var room = new Room();
        room.Press(Key.R);
        // The first press has nothing under the pointer and the second has a box with no item
        // component. Neither may delete or log anything, and the extra step afterwards gives a
        // late removal time to show.
        room.PointAt(new Vector3(0, 6, 5));
        room.Press(Key.Mouse0);
        room.PointAt(room.A);
        room.Press(Key.Mouse0);
        room.Host.Step();

        Assert.True(room.A.IsAlive);
        Assert.Equal([room.A], room.Outlined);
        Assert.DoesNotContain(room.World.Log.Entries, e => e.Message.StartsWith(ObjectRemover.RemovedPrefix, StringComparison.Ordinal));
    }

    [Fact]
    public void Ignored_tags_are_a_plain_list_and_screen_centre_mode_looks_straight_ahead()
    {
        var room = new Room(setUp: r => r.removeInScreenCenter = true);
        // The list starts as Ignored, grows to Ignored, Stackable, Stackable, and loses one entry
        // per removal, which leaves Ignored, Stackable. Removing a tag that is not in the list
        // does no harm.
        room.Remover.AddIgnoreTag("Stackable");
        room.Remover.AddIgnoreTag("Stackable");
        room.Remover.RemoveIgnoreTag("Stackable");
        Assert.Equal(["Ignored", "Stackable"], room.Remover.ignoredTags);
        room.Remover.RemoveIgnoreTag("NotThere");
        room.Remover.ResetIgnoreTags();
        Assert.Empty(room.Remover.ignoredTags);

        room.Remover.Activate(true);
        // The pointer is on B, yet A is expected: it stands at (0, 1, 5), straight ahead of the
        // eye, where the centre of the screen looks.
        room.PointAt(room.B);
        Assert.Equal([room.A], room.Outlined);
    }

    [Fact]
    public void Without_a_camera_the_mode_says_so_once_and_outlines_nothing()
    {
        var room = new Room(camera: false);
        room.Press(Key.R);
        room.Host.Input().SetPointer(new Vector2(640, 360));
        // With the two frames inside Press, the mode has now run for several frames without a
        // camera, so a message repeated per frame would fail the Single check below.
        room.Host.Step(3);

        Assert.True(room.Remover.IsEnabled);
        Assert.Empty(room.Outlined);
        Assert.Single(room.World.Log.Messages(LogLevel.Error), ObjectRemover.MissingCameraLine);
        room.Remover.SetOutlineColor(new Color(0, 0, 1));
        Assert.Contains(ObjectRemover.MissingOutlineLine, room.World.Log.Messages(LogLevel.Warning));
    }

    // ---- in the build scene ----

    [Fact]
    public void A_placed_moss_deleted_in_the_mode_goes_through_its_own_removal_like_the_panels_delete()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).ToHub().EnterSlot(1);
        // The build scene carries no removal mode: R there does nothing.
        Assert.Null(game.World.FindComponent<ObjectRemover>());
        game.Host.Input().PressKey(Key.R);
        game.Host.Step();
        game.Host.Input().ReleaseKey(Key.R);
        game.Host.RunFor(4.1);
        Assert.DoesNotContain(game.World.Objects, o => o.GetComponent<Outline>() is not null);

        var camera = Camera.Main(game.World)!;
        var eye = camera.Transform;
        // Built and Stock return references, which is why they can be assigned. Each of the two
        // deletions should move one moss from built to stock: 2 - 2 = 0 built and 5 + 2 = 7 in
        // stock.
        game.Stats.Built(ItemKind.Moss, 2) = 2;
        game.Stats.Stock(ItemKind.Moss, 2) = 5;
        // One moss stands five units dead ahead and the other three units to its right, so the
        // pointer's ray meets the first alone.
        var byMode = Moss(game, 1, eye.Position + eye.Forward * 5);
        var byPanel = Moss(game, 2, eye.Position + eye.Forward * 5 + eye.Right * 3);
        // The mask includes the ground layer and the reach is long so that the terrain can be
        // selected at the end of the test.
        var remover = game.World.Find(ObjectSelector.ObjectName)!.AddComponent(new ObjectRemover { hitLayers = LayerMask.Of(0, PlacementPhysics.GroundLayer), maxHitDistance = 200 });
        game.Host.RunFor(2.2);

        remover.Activate(true);
        var at = camera.WorldToScreenPoint(byMode.Transform.Position);
        game.Host.Input().SetPointer(new Vector2(at.X, at.Y));
        game.Host.Step();
        Assert.Same(byMode.SceneObject, remover.Selected);
        game.Host.Input().PressMouse();
        game.Host.Step();
        game.Host.Input().ReleaseMouse();
        // The second moss is deleted by its panel's method in the same run, so both ways are held
        // to the same results below.
        byPanel.Btn_DeleteItem();
        game.Host.RunFor(0.3);

        Assert.False(byMode.SceneObject.IsAlive || byPanel.SceneObject.IsAlive);
        Assert.Equal((0, 7), (game.Stats.Built(ItemKind.Moss, 2), game.Stats.Stock(ItemKind.Moss, 2)));
        var freed = game.World.Find(Manager_Delete.ObjectName)!.GetComponent<Manager_Delete>()!;
        var layout = game.World.Find(Build.ObjectName)!.GetComponent<Build>()!;
        foreach (int j in new[] { 1, 2 })
        {
            Assert.True(freed.Freed(ItemKind.Moss, 2, j));
            Assert.Equal(Vector3.Zero, layout.Position(ItemKind.Moss, 2, j));
        }
        Assert.Single(game.World.Log.Entries, e => e.Message == ObjectRemover.RemovedPrefix + byMode.SceneObject.Name);

        // The terrain under the pointer is outlined like anything else, and stays.
        var groundAt = camera.WorldToScreenPoint(Terrarium.Scenes.RespawnPoint + new Vector3(0.5f, 0, 0.5f));
        game.Host.Input().SetPointer(new Vector2(groundAt.X, groundAt.Y));
        game.Host.Step();
        var ground = remover.Selected;
        Assert.NotNull(ground);
        Assert.Equal(PlacementPhysics.GroundLayer, ground!.Layer);
        game.Host.Input().PressMouse();
        game.Host.Step();
        game.Host.Input().ReleaseMouse();
        game.Host.RunFor(0.5);
        Assert.True(ground.IsAlive);
    }

    /// <summary>
    /// Creates a moss of type 2 with a fixed number. The number is written and canSetLoadPrefabs
    /// cleared inside the template, before the item starts, so it keeps that number instead of
    /// taking one itself. The collider is what the mode's ray hits.
    /// </summary>
    static Controller_Items Moss(ShellGame game, int number, Vector3 at)
    {
        var template = new Template("Moss_2", o =>
        {
            o.AddComponent(new BoxCollider { Size = Vector3.One });
            var placed = o.AddComponent(Manager_BuildSaveLoad.For(ItemKind.Moss, 2));
            placed.canSetLoadPrefabs = false;
            placed.Instance(ItemKind.Moss, 2) = number;
            PlantCare.Equip(o, placed);
        });
        return game.World.Instantiate(template, at, Quaternion.Identity).GetComponent<Controller_Items>()!;
    }
}
