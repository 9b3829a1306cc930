/*
 * Tests the translucent preview that follows the pointer while an item is being placed. Block
 * makes an item outside the catalogue and Hold hands it to the placer as a menu choice would;
 * PointAt then moves the ghost, and clicks on the ground and on the confirm button place it. Each
 * test builds its own PlacementRig on the shared folder and reads results from the placer, the
 * board's flags and the objects alive in the world. When the placer uses a pivot, rig.Ghost is
 * that parent and the ghost itself is its first child.
 */
using System.Numerics;
using Engine;
using Game.Tests.Core;
using Terrarium;
using Terrarium.Content;

namespace Game.Tests.BuildScene;

/// <summary>The ghost itself: its pivot, its contacts and the entries that cannot make a proper one.</summary>
public sealed class GhostTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    static readonly Vector3 Spot = new(0.9f, 0, 0.4f);

    /// <summary>A one-box item whose origin sits <paramref name="originUp"/> above its bottom.</summary>
    static BuildItem Block(string name, float originUp, bool renderer = true)
    {
        // Shared by the prefab and the ghost, so both have the same shape. The box is 1 high:
        // originUp 0.5 centres it on the origin, from -0.5 to 0.5, while 0 makes it stand on the
        // origin, from 0 to 1. Without a renderer no part is added at all.
        void Model(SceneObject o)
        {
            if (renderer) Parts.Add(o, "Box", Mesh.Box, Color.White, new Vector3(0, 0.5f - originUp, 0), new Vector3(0.4f, 1f, 0.4f));
        }
        return new BuildItem
        {
            AssetName = name,
            Name = name,
            UiPicture = new Sprite(name, 8, 8),
            Prefab = new Template(name, o => { Model(o); PlacementPhysics.PlacedItem(o); }) { Tag = Catalogue.PlacedTag },
            ghostCache = new Template(name + "_Ghost", o => { Model(o); PlacementPhysics.Ghost(o); }) { Tag = Catalogue.GhostTag },
        };
    }

    /// <summary>Gives the placer an entry outside the menu, placing on and the window armed, as a choice would.</summary>
    static void Hold(PlacementRig rig, BuildItem item)
    {
        rig.Placer.canPlace = true;
        rig.Placer.SetObjectToPlaceAndCreateGhost(item);
        // Without this a click on the ground would not bring up the confirm window.
        rig.Board.canShowConfirmGui = true;
    }

    /// <summary>
    /// Height of the ground at a point, whose own Y is ignored: the ray starts at 3, runs down 6
    /// units and hits the ground layer only. It fails the test if there is no ground, so callers
    /// need no check.
    /// </summary>
    static float GroundAt(PlacementRig rig, Vector3 p)
    {
        Assert.True(rig.World.Physics().Raycast(p with { Y = 3 }, -Vector3.UnitY, out var hit, 6, PlacementPhysics.Ground));
        return hit.Point.Y;
    }

    [Fact]
    public void A_ghost_with_its_origin_at_the_centre_rides_in_a_pivot_parent_with_its_bottom_on_the_ground_and_is_placed_where_it_shows()
    {
        var rig = new PlacementRig(folder);
        var item = Block("Centred", 0.5f);
        Hold(rig, item);
        Assert.True(rig.Placer.usingFakePivot);
        var pivot = rig.Ghost!;
        Assert.Equal(PivotHelper.ObjectName, pivot.SceneObject.Name);
        // The item's box lies half below its origin, so the placer moves a parent in its place;
        // the visible ghost hangs under it.
        var ghost = pivot.GetChild(0).SceneObject;

        rig.PointAt(Spot);
        var (min, _) = MeshRenderer.WorldBounds(ghost)!.Value;
        // Measured from the drawn bounds and not from the origin, which sits half a unit above the
        // bottom.
        Assert.InRange(min.Y - GroundAt(rig, pivot.Position), -0.03f, 0.03f);
        // Read now, because confirming destroys the ghost and its pose must still be compared with
        // the placed object's.
        var (pose, turn) = (ghost.Transform.Position, ghost.Transform.Rotation);

        rig.Host.Click(rig.Screen(Spot));
        // The item did not come from the menu, so the choice that confirming works from is set by
        // hand: tab 9, type 5, with one stone of that type in stock.
        rig.Board.Gui_Tab_Selected = 9;
        rig.Placer.isPlacing_Buildable = 5;
        rig.Stats.item_stone[5] = 1;
        rig.Host.Click("Btn_Confirm_Place_OK");
        // Requires exactly one living copy, so an item placed twice fails as well.
        var placed = Assert.Single(rig.World.Objects, o => o.IsAlive && o.Name == "Centred(Clone)");
        Assert.InRange(Vector3.Distance(pose, placed.Transform.Position), 0, 1e-4f);
        Assert.InRange(MathEx.Angle(turn, placed.Transform.Rotation), 0, 0.01f);
        Assert.False(ghost.IsAlive);
        // The ghost goes at once but its empty pivot lingers; it is gone only after the short wait
        // below.
        Assert.True(pivot.SceneObject.IsAlive);
        rig.Host.RunFor(0.12);
        Assert.False(pivot.SceneObject.IsAlive);
    }

    [Fact]
    public void A_ghost_with_its_origin_at_its_bottom_is_moved_as_it_is()
    {
        var rig = new PlacementRig(folder);
        Hold(rig, Block("Based", 0f));
        Assert.False(rig.Placer.usingFakePivot);
        // With no pivot, rig.Ghost is the instantiated template itself.
        Assert.Equal("Based_Ghost(Clone)", rig.Ghost!.SceneObject.Name);
        // Unseen until the ground is found under the pointer.
        Assert.All(rig.Ghost.SceneObject.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Enabled));
        rig.PointAt(Spot);
        Assert.All(rig.Ghost.SceneObject.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Enabled));
        Assert.InRange(rig.Ghost!.Position.Y - GroundAt(rig, rig.Ghost.Position), -1e-3f, 1e-3f);
    }

    [Fact]
    public void On_a_slope_the_ghost_stands_along_the_surface_normal_turned_by_its_yaw_about_its_own_up()
    {
        var rig = new PlacementRig(folder);
        var slope = rig.World.Create("Slope");
        slope.Layer = PlacementPhysics.GroundLayer;
        slope.Transform.Position = Spot with { Y = 0.5f };
        // Leaning towards the camera, so its top faces the view.
        slope.Transform.Rotation = MathEx.Euler(-30, 0, 0);
        // A thin plate on the ground layer, so the placer's ray takes it for ground and finds its
        // tilted top before the floor beneath.
        slope.AddComponent(new BoxCollider { Size = new Vector3(1.5f, 0.1f, 1.5f) });
        var normal = Vector3.Transform(Vector3.UnitY, slope.Transform.Rotation);
        Hold(rig, Block("Based", 0f));
        // Set before the pointer moves, so that tilt and yaw are both in the rotation read below.
        rig.Placer.objectSnapCurrentRotaion = 90;
        rig.PointAt(Spot with { Y = 0.5f });

        var turn = rig.Ghost!.Rotation;
        Assert.InRange(Vector3.Distance(Vector3.Transform(Vector3.UnitY, turn), normal), 0, 1e-3f);
        // Untilted, the yaw alone: 90° turns forward to the right.
        var untilted = Quaternion.Inverse(slope.Transform.Rotation) * turn;
        Assert.InRange(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, untilted), Vector3.UnitX), 0, 1e-3f);
    }


    [Fact]
    public void An_entry_without_a_ghost_template_makes_no_ghost_and_a_ghost_that_draws_nothing_is_still_moved_and_removed()
    {
        var rig = new PlacementRig(folder);
        // Gives the placer a ghost to lose: the failed choice below must still remove the old one.
        Hold(rig, Block("Based", 0f));
        var old = rig.Ghost!.SceneObject;
        var bare = Block("Bare", 0f);
        bare.ghostCache = null;
        rig.Placer.SetObjectToPlaceAndCreateGhost(bare);
        // Lets the removal of the old ghost take effect before it is checked.
        rig.Host.Step();
        Assert.False(old.IsAlive);
        Assert.Null(rig.Ghost);
        Assert.Contains("No item to instantiate! Aborting ghost creation.", rig.Game.Errors);
        Assert.DoesNotContain(rig.World.Objects, o => o.IsAlive && o.Name.StartsWith("Bare", StringComparison.Ordinal));

        // With nothing drawn there are no bounds to judge the origin by; both errors are logged,
        // no pivot is used and the ghost is kept.
        Hold(rig, Block("Invisible", 0f, renderer: false));
        var ghost = rig.Ghost!;
        Assert.Equal("Invisible_Ghost(Clone)", ghost.SceneObject.Name);
        Assert.False(rig.Placer.usingFakePivot);
        Assert.Contains("No mesh renderer found!", rig.Game.Errors);
        Assert.Contains("No renderers found!", rig.Game.Errors);
        rig.PointAt(Spot);
        // Only X and Z are compared, within a quarter of a unit; the height is left out.
        Assert.InRange(Vector2.Distance(new(ghost.Position.X, ghost.Position.Z), new(Spot.X, Spot.Z)), 0, 0.25f);
        rig.Placer.Toggle(false);
        rig.Host.Step();
        Assert.False(ghost.SceneObject.IsAlive);
        Assert.DoesNotContain(rig.World.Objects, o => o.IsAlive && o.Name == PivotHelper.ObjectName);
    }

    static SceneObject Obstacle(PlacementRig rig, string tag, Vector3 at)
    {
        var o = rig.World.Create("Obstacle_" + tag);
        o.Tag = tag;
        // The box is 0.6 high, so raising its centre by 0.3 stands it on the ground.
        o.Transform.Position = at with { Y = GroundAt(rig, at) + 0.3f };
        o.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 0.6f, 0.3f) });
        return o;
    }

    [Fact]
    public void The_touching_flag_follows_every_contact_the_ghost_still_has_whichever_ends_first_and_however()
    {
        var rig = new PlacementRig(folder);
        // The two boxes are 0.3 wide with centres 0.16 apart, so they overlap and both cover the
        // spot. Destroying one leaves the other in contact with the ghost, which is what the flag
        // has to reflect.
        var a = Obstacle(rig, Trigger_GhostCollision.FoundationTag, Spot + new Vector3(-0.08f, 0, 0));
        var b = Obstacle(rig, Trigger_GhostCollision.FoundationTag, Spot + new Vector3(0.08f, 0, 0));
        Hold(rig, Block("Based", 0f));
        rig.PointAt(Spot);
        Assert.True(rig.Board.isTouchingOther);

        rig.World.Destroy(a);
        // A destroyed obstacle may send no ordinary end of contact, so a few steps must pass
        // before the flag is judged.
        rig.Host.Step(3);
        Assert.True(rig.Board.isTouchingOther);
        rig.World.Destroy(b);
        rig.Host.Step(3);
        Assert.False(rig.Board.isTouchingOther);
        Assert.False(rig.Ghost!.SceneObject.GetComponent<Trigger_GhostCollision>()!.ShowsNoBuild);

        // A ghost that goes while it touches something leaves the flags clear, and so does the next one.
        Obstacle(rig, Trigger_GhostCollision.NoBuildZoneTag, Spot);
        rig.Host.Step(3);
        Assert.True(rig.Board.isInNoBuildZone);
        // Removes the ghost while it still stands in the zone, so the flag has to be cleared by
        // the ghost's going and not by its moving away.
        rig.Placer.Toggle(false);
        rig.Host.Step();
        Assert.False(rig.Board.isInNoBuildZone);
        Hold(rig, Block("Based", 0f));
        rig.Host.Step();
        Assert.False(rig.Board.isInNoBuildZone || rig.Board.isTouchingOther);
    }

    /// <summary>
    /// The same surface and item in both cases; only the ghost's isTypeStackable differs. A ghost
    /// that may not stack is marked and its click opens no window, while one that may stack gets
    /// the window.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_stackable_surface_blocks_only_a_ghost_that_may_not_stack(bool stackable, bool blocked)
    {
        var rig = new PlacementRig(folder);
        Obstacle(rig, Trigger_GhostCollision.StackableTag, Spot);
        Hold(rig, Block("Based", 0f));
        // Set before the ghost is moved onto the surface, so that the contact is judged with it.
        rig.Ghost!.SceneObject.GetComponent<Trigger_GhostCollision>()!.isTypeStackable = stackable;
        rig.PointAt(Spot);
        Assert.Equal(blocked, rig.Board.isTouchingOther);
        Assert.Equal(blocked, rig.Ghost!.SceneObject.GetComponent<Trigger_GhostCollision>()!.ShowsNoBuild);
        rig.Host.Click(rig.Screen(Spot));
        Assert.Equal(!blocked, rig.WindowShown);
    }

    [Fact]
    public void An_on_screen_turn_runs_on_for_half_a_second_after_release_and_aims_at_the_view_centre_meanwhile()
    {
        var rig = new PlacementRig(folder);
        rig.Stats.item_stone[1] = 1;
        rig.Choose(9, 1);
        rig.PointAt(Spot);
        var button = rig.World.Find("Btn_Rotate_Clockwise")!;
        Assert.True(button.ActiveInHierarchy);
        var centre = button.Rect().ScreenRect.Center;

        rig.Host.PointerDown(centre);
        Assert.True(rig.Placer.isRotatingMobile && rig.Placer.placeInScreenCenter);
        // Read after the press, so that the turn is measured from here and not from the rotation
        // that the choice began with.
        float start = rig.Placer.objectSnapCurrentRotaion;
        rig.Host.RunFor(1);
        rig.Host.PointerUp();
        float held = rig.Placer.objectSnapCurrentRotaion - start;
        // One second held turns the ghost by about continuousRotationSpeed; the tenth either way
        // allows for whole frames.
        Assert.InRange(held, 0.9f * rig.Placer.continuousRotationSpeed, 1.1f * rig.Placer.continuousRotationSpeed);
        // Where the view's centre meets the ground, not under the pointer on the button.
        Assert.True(rig.World.Physics().Raycast(rig.Camera.Transform.Position, rig.Camera.Transform.Forward, out var aim, 60, PlacementPhysics.Ground));
        // The pointer is still over the button's place on the screen, so only aiming at the view's
        // centre puts the ghost here.
        Assert.InRange(Vector3.Distance(aim.Point, rig.Ghost!.Position), 0, 0.05f);

        // 0.4 seconds after the release the turn still runs; the further 0.15 makes 0.55, just
        // past the half second.
        rig.Host.RunFor(0.4);
        Assert.True(rig.Placer.rotate_ClockWise);
        rig.Host.RunFor(0.15);
        Assert.False(rig.Placer.rotate_ClockWise || rig.Placer.isRotatingMobile || rig.Placer.placeInScreenCenter);
        // What remains after taking off the held part is the turn after release: about half of one
        // second's worth, although 0.55 seconds have passed.
        Assert.InRange(rig.Placer.objectSnapCurrentRotaion - start - held, 0.45f * rig.Placer.continuousRotationSpeed, 0.55f * rig.Placer.continuousRotationSpeed);
    }
}
