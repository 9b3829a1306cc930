/*
 * Plays placements through the real build scene with simulated mouse input and checks the ghost,
 * the confirm window, the counts and the save files. PlacementRig starts the game in a slot, waits
 * out the camera flight and offers the gestures in the order a player makes them: Choose, then
 * PointAt or ReleaseAt, then a click on a window button; Place chains them. Each test builds its
 * own rig on its own save folder and sets the stock it needs before choosing. Waits run on the
 * host's simulated clock, and several results depend on how much of it has passed.
 */
using System.Numerics;
using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.BuildScene;

/// <summary>The build scene with the placer ready: pick an item, point at the ground, release, answer the window.</summary>
public sealed class PlacementRig
{
    public ShellGame Game { get; }
    public HeadlessHost Host => Game.Host;
    public World World => Game.World;
    public Manager_Stats Stats => Game.Stats;
    public ObjectPlacer Placer { get; }
    public Manager_BuildMode Board { get; }
    public Camera Camera { get; }

    /// <summary>A returning player's terrarium, or with <paramref name="tourDone"/> false a first run's, the tour waiting at its tab panel.</summary>
    public PlacementRig(SaveFolder folder, int slot = 1, bool tourDone = true, int fps = 60)
    {
        // The slot has to be entered first: the placer, the board and the camera looked up below
        // belong to the build scene.
        Game = new ShellGame(folder, fps) { TourDone = tourDone }.EnterSlot(slot, slot == 1 ? 1 : 2);
        Placer = World.Find(ObjectSelector.ObjectName)!.GetComponent<ObjectPlacer>()!;
        Board = World.Find(Manager_BuildMode.ObjectName)!.GetComponent<Manager_BuildMode>()!;
        Camera = Camera.Main(World)!;
        // The build camera's opening flight (4 s) is over, so ground points stay where they show on
        // screen and the tabs are back.
        Host.RunFor(4.1);
    }

    public GameTime Time => World.Time;

    /// <summary>Chooses item k of a tab in the build menu: a press of the tab, then a tap on the item's cell, which folds the menu away.</summary>
    public void Choose(int tab, int k)
    {
        Host.Click($"Btn_Tab_{tab}");
        Host.RunFor(0.12);
        // Single throws if two live menus exist at once, so a menu left over from an earlier
        // choice can't be clicked by mistake.
        var menu = World.Objects.Single(o => o.IsAlive && o.Name == Manager_GUI.BuilderMenuName).GetComponentInChildren<BuilderUI>()!;
        // Items count from 1, child transforms from 0.
        var cell = menu.ButtonsParent!.Transform.GetChild(k - 1).SceneObject;
        Host.ClickAt(cell.Rect().ScreenRect.Center);
        // Proves that the click landed on the intended cell; otherwise a layout change would show
        // up only later, as a puzzling failure in the test itself.
        Assert.Same(Catalogue.Entry(tab, k), Placer.objectToPlace);
    }

    /// <summary>
    /// Drops the depth of the projected point. The result holds only while the camera stands still
    /// and keeps its zoom.
    /// </summary>
    public Vector2 Screen(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Moves the pointer over a ground point and lets the ghost settle there.</summary>
    public void PointAt(Vector3 ground)
    {
        // The ghost moves in the frames after the pointer does, so a few steps run before anything
        // reads its pose.
        Host.MovePointer(Screen(ground));
        Host.Step(4);
    }

    /// <summary>Points, waits for the window to be armed, and clicks there.</summary>
    public void ReleaseAt(Vector3 ground)
    {
        PointAt(ground);
        // A release within half a second of the choice opens no window, so 0.6 s gets past that
        // limit.
        Host.RunFor(0.6);
        Host.Click(Screen(ground));
    }

    /// <summary>Chooses, releases over <paramref name="at"/> and presses OK.</summary>
    public void Place(int tab, int k, Vector3 at)
    {
        // Makes no check that the item was placed: when the placement is refused, the press on OK
        // simply has no effect and the caller must check the outcome.
        Choose(tab, k);
        ReleaseAt(at);
        Host.Click("Btn_Confirm_Place_OK");
    }

    public bool WindowShown => Placer.GUI_menu_Confirmation!.ActiveInHierarchy;

    /// <summary>
    /// The placer may still hold a reference to a destroyed ghost; that counts as no ghost here.
    /// </summary>
    public Transform? Ghost => Placer.ghostObjInstance is { SceneObject.IsAlive: true } g ? g : null;

    /// <summary>
    /// Finds live instances by the prefab's name with the suffix given to clones, so destroyed ones
    /// drop out of the count.
    /// </summary>
    public SceneObject[] Placed(int tab, int k) =>
        World.Objects.Where(o => o.IsAlive && o.Name == Catalogue.Entry(tab, k).Prefab!.Name + "(Clone)").ToArray();

    /// <summary>Sim times, from now, at which each named file is written while the clock runs for <paramref name="seconds"/>.</summary>
    public Dictionary<string, List<double>> WritesOver(SaveFolder folder, double seconds, params string[] files) => WritesOver(folder, Host.Time, seconds, files);

    /// <summary>The same, the times counted from <paramref name="start"/>, a moment already past.</summary>
    public Dictionary<string, List<double>> WritesOver(SaveFolder folder, double start, double seconds, params string[] files)
    {
        // Remembers the time stamps at the call. A file that already exists is not counted as
        // written, while one that doesn't exist yet counts once it appears.
        var seen = files.ToDictionary(f => f, f => File.Exists(folder.File(f)) ? File.GetLastWriteTimeUtc(folder.File(f)) : DateTime.MinValue);
        var writes = files.ToDictionary(f => f, _ => new List<double>());
        // The length is measured from start, not from the call. With 2.5 s asked and 0.8 s already
        // past, the clock runs for another 1.7 s, and writes made before the call go unseen.
        while (Host.Time - start < seconds)
        {
            Host.Step();
            foreach (var f in files)
            {
                // Looks once per step, so several writes to a file within one step count as one.
                // The time noted is the simulated one, not the file's stamp.
                var at = File.Exists(folder.File(f)) ? File.GetLastWriteTimeUtc(folder.File(f)) : DateTime.MinValue;
                if (at == seen[f]) continue;
                seen[f] = at;
                writes[f].Add(Math.Round(Host.Time - start, 2));
            }
        }
        return writes;
    }
}

public sealed class PlacementTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test, so no test sees the save files of another.
    /// </summary>
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Two ground points almost 3 units apart, far enough that an item standing on one leaves the
    /// ghost clear at the other.
    /// </summary>
    static readonly Vector3 Spot = new(1.2f, 0, 0.6f);
    static readonly Vector3 Elsewhere = new(-1.4f, 0, -0.8f);

    /// <summary>
    /// Follows one stone from the choice to the files. The pose is noted at the release and
    /// compared after the pointer moves, after OK and in the saved layout, so a drift at any stage
    /// shows.
    /// </summary>
    [Fact]
    public void A_stone_follows_the_pointer_onto_the_ground_and_OK_places_it_at_the_ghost_pose_and_every_file_holds_it_within_1_s()
    {
        var rig = new PlacementRig(folder);
        rig.Stats.item_stone[1] = 3;
        rig.Choose(9, 1);
        var ghost = rig.Ghost!;
        // Choosing an item locks the camera; it is free again once the stone is placed.
        Assert.False(rig.Game.World.Find(CameraHandler.ObjectName)!.GetComponent<CameraHandler>()!.canCameraMove);

        rig.ReleaseAt(Spot);
        Assert.True(rig.WindowShown);
        // While the window shows, canPlace is off, and that is what keeps the ghost where it was
        // released.
        Assert.False(rig.Placer.canPlace);
        // On the ground under the pointer: the terrain's own height there, a little off the flat spot the pointer aims at.
        Assert.InRange(Vector2.Distance(new(ghost.Position.X, ghost.Position.Z), new(Spot.X, Spot.Z)), 0, 0.25f);
        // Casts down from one unit above the ghost onto the ground layer only and allows 1 mm
        // between the hit and the ghost.
        Assert.True(rig.World.Physics().Raycast(ghost.Position + Vector3.UnitY, -Vector3.UnitY, out var ground, 2, PlacementPhysics.Ground));
        Assert.InRange(Vector3.Distance(ground.Point, ghost.Position), 0, 1e-3f);
        var (pose, turn) = (ghost.Position, ghost.Rotation);

        // The pointer moving on while the window shows leaves the ghost where it was released.
        rig.PointAt(Elsewhere);
        Assert.Equal(pose, ghost.Position);

        rig.Host.Click("Btn_Confirm_Place_OK");
        var placed = Assert.Single(rig.Placed(9, 1));
        Assert.Equal(pose, placed.Transform.Position);
        Assert.Equal(turn, placed.Transform.Rotation);
        Assert.Equal((2, 1), (rig.Stats.item_stone[1], rig.Stats.stat_built_stone[1]));
        Assert.Null(rig.Ghost);
        Assert.False(rig.WindowShown);
        Assert.False(rig.Placer.isActive);
        Assert.Contains(rig.Game.World.Log.Messages(LogLevel.Info), m => m == "Created: " + Catalogue.Entry(9, 1).ghostCache!.Name + "(Clone)");
        Assert.True(rig.Game.World.Find(CameraHandler.ObjectName)!.GetComponent<CameraHandler>()!.canCameraMove);
        Assert.Contains(rig.Game.Sound.Started, v => v.Clip == Terrarium.Content.SoundBank.ItemAdded);

        // The new stone's numbering saves its freed numbers, and with them the slot's other files;
        // the chain 1 s after OK saves them again. Either way the stone, its stock and its counter
        // reach the files together, read back here by the framework's own reader.
        string built = StatsFiles.BuiltFileName(1), stats = "/Stats_Default_Slot_1_Beta.dat", layout = LayoutFiles.Of(1).FileName;
        var writes = rig.WritesOver(folder, 1.05, built, stats, layout);
        // A file never written yields -1, which falls outside the range, so this also proves that
        // all three were written. The extra 0.05 s leaves room for the frame in which the 1 s
        // chain ends.
        Assert.All(writes.Values, times => Assert.InRange(times.LastOrDefault(-1), 0.1, 1.05));
        Assert.Equal(1, rig.Game.Stats.stat_built_stone[1]);
        Assert.Equal(1, placed.GetComponent<Manager_BuildSaveLoad>()!.Instance(ItemKind.Stone, 1));
        object? Member(string file, string name) => FrameworkReader.Read(folder.File(file)).Members.Single(m => m.Name == name).Value;
        // The values come boxed, and the casts unbox them, so a member saved with another type
        // than int throws here instead of being converted.
        Assert.Equal((2, 1), ((int)Member(stats, "item_stone_1")!, (int)Member(built, "stat_built_stone_1")!));
        Assert.Equal(pose.X, (float)Member(layout, "stone_1_1_x")!);
        Assert.Equal(pose.Z, (float)Member(layout, "stone_1_1_z")!);
    }

    /// <summary>
    /// The second OK falls while the first placement's save chain is still waiting. Neither may
    /// cancel the other, and the last write must include both stones.
    /// </summary>
    [Fact]
    public void Two_placements_less_than_a_second_apart_each_run_their_save_chain()
    {
        var rig = new PlacementRig(folder);
        rig.Stats.item_stone[1] = 5;
        rig.Place(9, 1, Spot);
        double first = rig.Host.Time;
        rig.Place(9, 1, Elsewhere);
        double second = Math.Round(rig.Host.Time - first, 2);
        // Guards the premise of the test: the waits of 0.12 s and 0.6 s inside Place, with the
        // frames of its clicks, must stay under the 1 s of the chain.
        Assert.InRange(second, 0.5, 0.99);

        string built = StatsFiles.BuiltFileName(1);
        var writes = rig.WritesOver(folder, first, 2.5, built);
        // Each placement's numbering and chain save the files; by the second chain they hold both.
        Assert.InRange(writes[built].Count, 1, 4);
        // Both limits count from the first OK. With the second 0.8 s later, the last write may
        // come at 1.8 s at the latest.
        Assert.InRange(writes[built][^1], 0.5, second + 1.0);
        Assert.Equal(2, rig.Placed(9, 1).Length);
        Assert.Equal((3, 2), (rig.Stats.item_stone[1], rig.Stats.stat_built_stone[1]));
        // The file holds the state after the second.
        rig.Stats.stat_built_stone[1] = 0;
        rig.Stats.LoadBuiltItems(1);
        Assert.Equal(2, rig.Stats.stat_built_stone[1]);
    }

    /// <summary>
    /// With neither stock nor room, the last row, the window names the missing stock.
    /// </summary>
    public static TheoryData<int, int, string> Refused => new() { { 0, 0, "None in stock" }, { 5, 20, "20 of these already stand here" }, { 0, 20, "None in stock" } };

    /// <summary>
    /// A refusal still opens the window, with the reason as its title, and OK leaves it open. Only
    /// NO closes it and frees the camera.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void With_no_stock_or_twenty_standing_the_window_says_why_Place_takes_no_press_and_nothing_is_counted_or_written(int stock, int built, string reason)
    {
        var rig = new PlacementRig(folder);
        rig.Stats.item_seeds_moss[2] = stock;
        rig.Stats.stat_built_moss[2] = built;
        rig.Choose(7, 2);
        // The ghost looks blocked as soon as it is chosen, before it has been pointed anywhere.
        Assert.True(rig.Ghost!.SceneObject.GetComponentInChildren<Trigger_GhostCollision>()!.ShowsNoBuild);
        rig.ReleaseAt(Spot);
        Assert.True(rig.WindowShown);
        var title = rig.Placer.GUI_menu_Confirmation!.Transform.Find("Title")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal(reason, title.Value);
        // Removes what has been saved so far, so any .dat file found later was written after the
        // refused press.
        foreach (var f in Directory.GetFiles(folder.Path, "*.dat")) File.Delete(f);

        rig.Host.Click("Btn_Confirm_Place_OK");
        // Twice the 1 s delay of the save chain, so a chain started by mistake would have written
        // by now.
        rig.Host.RunFor(2);
        Assert.True(rig.WindowShown);
        Assert.Empty(rig.Placed(7, 2));
        Assert.Equal((stock, built), (rig.Stats.item_seeds_moss[2], rig.Stats.stat_built_moss[2]));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.dat"));

        rig.Host.Click("Btn_Confirm_Place_NO");
        Assert.Null(rig.Ghost);
        Assert.True(rig.Game.World.Find(CameraHandler.ObjectName)!.GetComponent<CameraHandler>()!.canCameraMove);

        // With stock again the next choice asks the question and its ghost reads as placeable.
        rig.Stats.item_seeds_moss[2] = 1;
        rig.Stats.stat_built_moss[2] = 0;
        rig.Placer.Enable(true);
        rig.Choose(7, 2);
        Assert.False(rig.Ghost!.SceneObject.GetComponentInChildren<Trigger_GhostCollision>()!.ShowsNoBuild);
        rig.ReleaseAt(Spot);
        Assert.Equal("Place it here?", title.Value);
        rig.Host.Click("Btn_Confirm_Place_OK");
        Assert.Single(rig.Placed(7, 2));
    }

    /// <summary>
    /// Three notches each multiply the field of view by 0.9, about 0.73 in total. Over the tab bar
    /// the same scroll must change nothing, so the value is read again in between.
    /// </summary>
    [Fact]
    public void While_a_ghost_follows_the_pointer_the_wheel_still_zooms_but_not_over_the_tab_bar()
    {
        var rig = new PlacementRig(folder);
        rig.Stats.item_stone[1] = 3;
        rig.Choose(9, 1);
        rig.PointAt(Spot);
        float fov = rig.Camera.FieldOfView;
        rig.Host.Scroll(rig.Screen(Spot), 3);
        Assert.Equal(fov * 0.9f * 0.9f * 0.9f, rig.Camera.FieldOfView, 2);
        Assert.NotNull(rig.Ghost);
        fov = rig.Camera.FieldOfView;
        rig.Host.Scroll(rig.Host.CenterOf("Btn_Tab_9"), 3);
        Assert.Equal(fov, rig.Camera.FieldOfView);
    }

    /// <summary>
    /// Stock 4 leaves 3 after the first stick, so the second can be refused only because 20 are
    /// standing.
    /// </summary>
    [Fact]
    public void The_last_of_twenty_is_placed_and_the_next_one_is_refused()
    {
        var rig = new PlacementRig(folder);
        rig.Stats.item_sticks[3] = 4;
        rig.Stats.stat_built_sticks[3] = 19;
        rig.Place(8, 3, Spot);
        Assert.Single(rig.Placed(8, 3));
        Assert.Equal((3, 20), (rig.Stats.item_sticks[3], rig.Stats.stat_built_sticks[3]));

        rig.Placer.Enable(true);
        rig.Place(8, 3, Elsewhere);
        Assert.Single(rig.Placed(8, 3));
        Assert.Equal((3, 20), (rig.Stats.item_sticks[3], rig.Stats.stat_built_sticks[3]));
    }

    /// <summary>
    /// Stock stays above zero and the count far below 20, so the red look and the missing window
    /// come from the contact alone. The same ghost then moves away, turns green and opens the
    /// window, which shows that the block isn't kept.
    /// </summary>
    [Fact]
    public void Over_a_placed_item_the_ghost_turns_red_and_no_window_opens_until_it_moves_clear()
    {
        var rig = new PlacementRig(folder);
        rig.Stats.item_stone[2] = 5;
        rig.Place(9, 2, Spot);
        rig.Host.RunFor(0.2);

        rig.Placer.Enable(true);
        rig.Choose(9, 2);
        rig.ReleaseAt(Spot);
        // Fetched once and read again after the move, since it is still the same ghost.
        var look = rig.Ghost!.SceneObject.GetComponent<Trigger_GhostCollision>()!;
        Assert.True(rig.Board.isTouchingOther);
        Assert.True(look.ShowsNoBuild);
        Assert.False(rig.WindowShown);
        Assert.All(rig.Ghost!.SceneObject.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Color.R > r.Color.G && r.Color.A < 1));

        rig.ReleaseAt(Elsewhere);
        Assert.False(rig.Board.isTouchingOther);
        Assert.False(look.ShowsNoBuild);
        Assert.All(rig.Ghost!.SceneObject.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Color.G > r.Color.R && r.Color.A < 1));
        Assert.True(rig.WindowShown);
    }

    /// <summary>
    /// The zone is a tagged trigger box, one unit wide, centred on the release point. Stock is at
    /// hand, so the zone is the only thing that can hold the window back, and leaving it must clear
    /// the flag.
    /// </summary>
    [Fact]
    public void A_no_build_zone_raises_only_its_own_flag_and_blocks_the_window()
    {
        var rig = new PlacementRig(folder);
        var zone = rig.World.Create("Pond_Zone");
        zone.Tag = Trigger_GhostCollision.NoBuildZoneTag;
        zone.Transform.Position = Spot;
        zone.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 1), IsTrigger = true });
        rig.Stats.item_seeds_moss[1] = 5;
        rig.Choose(7, 1);

        rig.ReleaseAt(Spot);
        Assert.True(rig.Board.isInNoBuildZone);
        Assert.False(rig.Board.isTouchingOther);
        Assert.False(rig.WindowShown);

        rig.PointAt(Elsewhere);
        Assert.False(rig.Board.isInNoBuildZone);
    }

    /// <summary>
    /// Two points on the same x, 1.2 units apart in z, one in the water and one on the bank. No
    /// stock is set, because only the flag is read.
    /// </summary>
    [Fact]
    public void The_default_meadows_pond_is_a_no_build_zone_and_its_bank_is_not()
    {
        var rig = new PlacementRig(folder);
        rig.Choose(7, 1);
        rig.PointAt(new Vector3(1.6f, 0, -1.6f));
        Assert.True(rig.Board.isInNoBuildZone);
        rig.PointAt(new Vector3(1.6f, 0, -0.4f));
        Assert.False(rig.Board.isInNoBuildZone);
    }

    /// <summary>
    /// Uses no stock on purpose or otherwise needed: the window opens on a release even when it has
    /// to refuse.
    /// </summary>
    [Fact]
    public void Move_hides_the_window_and_the_ghost_follows_again_until_the_next_release_opens_it()
    {
        var rig = new PlacementRig(folder);
        rig.Choose(9, 1);
        rig.ReleaseAt(Spot);
        Assert.True(rig.WindowShown);
        rig.Host.Click("Btn_ConfirmMoveObj");
        Assert.False(rig.WindowShown);
        Assert.True(rig.Placer.canPlace);
        rig.PointAt(Elsewhere);
        Assert.InRange(Vector2.Distance(new(rig.Ghost!.Position.X, rig.Ghost.Position.Z), new(Elsewhere.X, Elsewhere.Z)), 0, 0.25f);
        // No wait is needed before this click: the half second runs from the choice, not from
        // Move, and is long over.
        rig.Host.Click(rig.Screen(Elsewhere));
        Assert.True(rig.WindowShown);
    }

    /// <summary>
    /// PointAt lets only a few frames pass, well under the half second. The early release is
    /// ignored rather than remembered, and canPlace staying on means the ghost goes on following.
    /// </summary>
    [Fact]
    public void Releasing_within_half_a_second_of_the_choice_opens_no_window()
    {
        var rig = new PlacementRig(folder);
        rig.Choose(9, 1);
        rig.PointAt(Spot);
        rig.Host.Click(rig.Screen(Spot));
        Assert.False(rig.WindowShown);
        Assert.True(rig.Placer.canPlace);
    }

    /// <summary>
    /// Eight presses of button 1 give 8 x 5 = 40 degrees. The angle is a running total, so after
    /// 100 presses it reads 500 and not 140.
    /// </summary>
    [Fact]
    public void Snap_rotation_turns_five_degrees_a_press_and_never_wraps()
    {
        var rig = new PlacementRig(folder);
        rig.Placer.SetRotaionMode(RotationMode.snap);
        rig.Choose(9, 1);
        rig.PointAt(Spot);
        for (int i = 0; i < 8; i++) rig.Host.Click(rig.Screen(Spot), button: 1);
        Assert.Equal(40f, rig.Placer.objectSnapCurrentRotaion);
        rig.Host.Step(3);
        // Turned about its own up axis, which the surface tilts only slightly here.
        var forward = rig.Ghost!.Forward;
        // Yaw is measured from +Z towards +X, so forward (0, 0, 1) gives 0. The 3 degrees either
        // way allow for the tilt.
        Assert.InRange(MathF.Atan2(forward.X, forward.Z) * 180 / MathF.PI, 37f, 43f);

        // Starts at 8 to bring the total to 100 presses.
        for (int i = 8; i < 100; i++) rig.Host.Click(rig.Screen(Spot), button: 1);
        Assert.Equal(500f, rig.Placer.objectSnapCurrentRotaion);
    }

    /// <summary>
    /// NO must undo everything about the attempt, with the stock still at 2, except the yaw, which
    /// the placer keeps for the next ghost.
    /// </summary>
    [Fact]
    public void NO_drops_the_ghost_and_frees_the_camera_and_a_new_ghost_keeps_the_last_yaw()
    {
        var rig = new PlacementRig(folder);
        rig.Stats.item_stone[1] = 2;
        rig.Choose(9, 1);
        // Set directly rather than by presses, since only its survival matters here.
        rig.Placer.objectSnapCurrentRotaion = 30;
        rig.ReleaseAt(Spot);
        rig.Host.Click("Btn_Confirm_Place_NO");
        Assert.Null(rig.Ghost);
        Assert.False(rig.WindowShown);
        Assert.False(rig.Board.canShowConfirmGui);
        Assert.True(rig.Game.World.Find(CameraHandler.ObjectName)!.GetComponent<CameraHandler>()!.canCameraMove);
        Assert.Equal(2, rig.Stats.item_stone[1]);

        rig.Choose(9, 1);
        Assert.Equal(30, rig.Placer.objectSnapCurrentRotaion);
    }

    /// <summary>
    /// Switches placing off in the middle of a choice, with no window open. One step runs before
    /// the checks, so the removal has a frame to take effect.
    /// </summary>
    [Fact]
    public void Switching_placing_off_removes_the_ghost_and_frees_the_camera()
    {
        var rig = new PlacementRig(folder);
        rig.Choose(9, 1);
        rig.PointAt(Spot);
        rig.Placer.Toggle(false);
        rig.Host.Step();
        Assert.Null(rig.Ghost);
        Assert.True(rig.Game.World.Find(CameraHandler.ObjectName)!.GetComponent<CameraHandler>()!.canCameraMove);
    }
}
