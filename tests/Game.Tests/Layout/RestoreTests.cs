/*
 * Checks how placed items get their saved pose back after a terrarium is entered, and what their
 * later capture writes into the layout record. Tests put a pose into the record, recreate an item
 * through Poses, and let the host run; the item waits, reads its entry, moves, and is then
 * captured back into the same record. Time is therefore the main input: the entries must stand in
 * the record before the wait ends, and the assertions look at set moments after the start. Each
 * test works in a save folder of its own, in slot 1.
 */
using System.Numerics;
using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.Layout;

public sealed class RestoreTests
{
    /// <summary>
    /// Where a recreated item stands until its restore runs. The tests take any other position as
    /// the sign that it has moved, so Saved has to differ from it.
    /// </summary>
    static readonly Vector3 Spawner = new(1, 0, 1);
    static readonly Vector3 Saved = new(-2.5f, 1, 4);
    /// <summary>
    /// Pitch and roll are set as well as yaw, so a restore that writes the whole rotation, Euler(0,
    /// heading, 0), can be told from one that leaves the rotation alone.
    /// </summary>
    static readonly Quaternion Tilted = MathEx.Euler(20, 45, 10);

    /// <summary>
    /// (kind, type, instance, saved heading, seconds from the start to the move, yaw the capture
    /// then leaves in the record). The mushroom keeps its rotation and has no yaw member.
    /// </summary>
    static readonly (ItemKind Kind, int Type, int Instance, float Heading, double MovesAt, float? YawAfter)[] Restores =
    [
        (ItemKind.Succulent, 1, 3, 90, 1.7, 90),
        (ItemKind.Succulent, 10, 20, -90, 1.7, 270),
        (ItemKind.Moss, 4, 2, 90, 1.7, 90),
        (ItemKind.Stone, 12, 4, -90, 1.7, 270),
        (ItemKind.Stick, 10, 20, 90, 1.7, 90),
        // The firefly turns to its yaw member, which its capture leaves as it was.
        (ItemKind.Firefly, 4, 6, -90, 1.7, -90),
        (ItemKind.PropPack1, 7, 2, 90, 1.7, 90),
        (ItemKind.Mushroom, 1, 3, 0, 2.1, null),
        (ItemKind.Mushroom, 1, 8, 0, 2.6, null),
    ];

    /// <summary>
    /// The frame length sets how late a move may be seen: the tolerance of two frames is about
    /// 0.033 s at 60 and 0.1 s at 20.
    /// </summary>
    public static TheoryData<int> FrameRates => new() { 60, 20 };

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void Each_kind_moves_to_its_saved_pose_at_its_time_and_is_captured_there(int fps)
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder, fps).ToHub().EnterSlot(1);
        var layout = Poses.Layout(game);
        // Succulent type 1 sits in wall_V; what succ_1_3 holds is never read.
        layout["succ_1_3_x"] = 7;
        var items = new Manager_BuildSaveLoad[Restores.Length];
        for (int k = 0; k < Restores.Length; k++)
        {
            var (kind, type, instance, heading, _, _) = Restores[k];
            // The mushroom gets no entry here, because its capture would overwrite it before its
            // restore reads it; the loop below writes its position after that capture.
            if (kind != ItemKind.Mushroom)
            {
                layout.SetPosition(kind, type, instance, Saved);
                layout.SetYaw(kind, type, instance, heading);
            }
            items[k] = Poses.Recreate(game, kind, type, instance);
            items[k].Transform.Rotation = Tilted;
        }
        // One step lets the items start before the clock is read, so the times in the table count
        // from their start and not from their creation.
        game.Host.Step();
        double started = game.Host.Time;
        var movedAt = new double?[Restores.Length];
        // Three seconds cover the latest row: 2.6 s plus two frames at 20 per second ends at 2.7
        // s.
        while (game.Host.Time - started < 3)
        {
            game.Host.Step();
            for (int k = 0; k < Restores.Length; k++)
            {
                var (kind, type, instance, _, _, _) = Restores[k];
                // The mushroom's restore follows its capture and applies what stands in the record then.
                if (kind == ItemKind.Mushroom && items[k].CapturedOnStart && layout.Position(kind, type, instance) == Spawner)
                    layout.SetPosition(kind, type, instance, Saved);
                // Only the first frame away from the spawner is kept. An item that never moves
                // leaves null, which fails the range check below.
                if (items[k].Transform.Position != Spawner) movedAt[k] ??= game.Host.Time - started;
            }
        }

        for (int k = 0; k < Restores.Length; k++)
        {
            var (kind, type, instance, heading, movesAt, yawAfter) = Restores[k];
            string row = $"{kind} {type} {instance}";
            // For a row of 1.7 s at 20 frames per second the accepted range is 1.7 up to but not
            // including 1.8. The 1e-9 absorbs rounding in the summed frame times.
            Assert.True(movedAt[k] is { } t && t >= movesAt - 1e-9 && t < movesAt + 2.0 / fps, $"{row} moved at {movedAt[k]}");
            Assert.Equal(Saved, items[k].Transform.Position);
            var expectedTurn = kind == ItemKind.Mushroom ? Tilted : MathEx.Euler(0, heading, 0);
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // of 0.99999 allows a difference of about half a degree.
            Assert.True(MathF.Abs(Quaternion.Dot(expectedTurn, items[k].Transform.Rotation)) > 0.99999f, $"{row} turned to {items[k].Transform.EulerAngles}");
            if (yawAfter is { } yaw)
                Assert.True(MathF.Abs(yaw - layout.Yaw(kind, type, instance)) < 1e-3f, $"{row} captured yaw {layout.Yaw(kind, type, instance)}");
        }
    }

    /// <summary>
    /// Yaws as a player's turns leave them in the file, within 0 to 360 down to their last bits:
    /// entering the slot and every item's capture after its restore leave the layout file byte for
    /// byte as it was (else the first visit writes it again at every frame while the items come back).
    /// </summary>
    [Fact]
    public void Entering_a_slot_leaves_its_layout_file_as_it_was_to_the_last_bit_of_every_yaw()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder, 60).ToHub();
        float[] yaws = [177.55588f, 0.12345679f, 359.99997f, 90f, 271.0001f, 1e-6f];
        // The file is written by a record in a world of its own, so its bytes exist before the
        // game under test enters the slot. The data folder has to be set before the save for both
        // to use the same file.
        var side = new World();
        GameServices.Of(side).DataFolder = folder.Path;
        var record = side.Create(Build.ObjectName).AddComponent<Build>();
        for (int k = 0; k < yaws.Length; k++)
        {
            // Instances count from 1. The x values run -1.5, -0.9, -0.3, 0.3, 0.9, 1.5 and so miss
            // zero, which would count as no saved pose.
            record.Capture(ItemKind.Stone, 3, k + 1, new Vector3(-1.5f + 0.6f * k, 0.05f, 1.1f), yaws[k]);
            record.Capture(ItemKind.Moss, 5, k + 1, new Vector3(-1.5f + 0.6f * k, 0.02f, 0.4f), yaws[k]);
        }
        Assert.True(record.Save_Build_Position_Slot(1));
        string file = folder.File(LayoutFiles.Of(1).FileName);
        byte[] before = File.ReadAllBytes(file);

        game.EnterSlot(1);
        game.Host.RunFor(4);

        var items = game.World.FindComponents<Manager_BuildSaveLoad>();
        Assert.Equal(2 * yaws.Length, items.Length);
        // Without this the byte comparison would prove little: a file is also unchanged when no
        // capture has run.
        Assert.All(items, i => Assert.True(i.CapturedOnStart));
        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.Empty(game.Errors);
    }

    /// <summary>The saved x says whether a pose is saved: +0, -0 and NaN hold none, and a pose that is not all finite holds none either.</summary>
    static readonly (float X, bool Moves)[] SavedX =
        [(0f, false), (-0f, false), (float.NaN, false), (-3f, true), (float.PositiveInfinity, false), (float.MaxValue, true)];

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void Only_a_saved_x_above_or_below_zero_moves_the_item(int fps)
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder, fps).ToHub().EnterSlot(1);
        var layout = Poses.Layout(game);
        var items = new Manager_BuildSaveLoad[SavedX.Length];
        for (int k = 0; k < SavedX.Length; k++)
        {
            layout.SetPosition(ItemKind.Stone, 8, k + 1, new Vector3(SavedX[k].X, -1, 0));
            // 450 lies outside one turn on purpose; the items that move are expected to face 90.
            layout.SetYaw(ItemKind.Stone, 8, k + 1, 450);
            items[k] = Poses.Recreate(game, ItemKind.Stone, 8, k + 1);
            items[k].Transform.Rotation = Tilted;
        }
        // The restore is due at 1.7 s, so this leaves 0.1 s, two frames at 20 per second, for it
        // to land.
        game.Host.RunFor(1.8);

        for (int k = 0; k < SavedX.Length; k++)
        {
            var (x, moves) = SavedX[k];
            var pose = items[k].Transform;
            // An item without a usable pose stays at the spawner and keeps its tilt, so neither
            // half of the entry may be applied alone.
            Assert.Equal(moves ? new Vector3(x, -1, 0) : Spawner, pose.Position);
            Assert.True(MathF.Abs(Quaternion.Dot(moves ? MathEx.Euler(0, 90, 0) : Tilted, pose.Rotation)) > 0.99999f, $"x {x} turned to {pose.EulerAngles}");
        }
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void The_entry_is_read_when_the_wait_ends_and_an_item_destroyed_in_it_leaves_everything_alone(int fps)
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder, fps).ToHub().EnterSlot(1);
        var layout = Poses.Layout(game);
        layout.SetPosition(ItemKind.Moss, 7, 1, Saved);
        layout.SetPosition(ItemKind.Moss, 7, 2, Saved);
        var rewritten = Poses.Recreate(game, ItemKind.Moss, 7, 1);
        var destroyed = Poses.Recreate(game, ItemKind.Moss, 7, 2);
        game.Host.Step();
        // Stops once the restore routine has begun but the item has not moved yet, the only span
        // in which a rewritten entry can tell an early read from a late one.
        game.Host.RunUntil(() => rewritten.RestoreStarted, 2);
        // Inside the 0.1 s wait.
        layout.SetPosition(ItemKind.Moss, 7, 1, new Vector3(3, 2, 1));
        layout.SetYaw(ItemKind.Moss, 7, 1, 30);
        game.World.Destroy(destroyed.SceneObject);
        game.Host.RunFor(1);

        Assert.Equal(new Vector3(3, 2, 1), rewritten.Transform.Position);
        // The destroyed item must not write into the record either: its entry still holds what was
        // set before.
        Assert.Equal(Saved, layout.Position(ItemKind.Moss, 7, 2));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void One_long_frame_over_the_restore_still_captures_the_restored_pose()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).ToHub().EnterSlot(1);
        var layout = Poses.Layout(game);
        layout.SetPosition(ItemKind.PropPack1, 4, 9, Saved);
        layout.SetYaw(ItemKind.PropPack1, 4, 9, 200);
        layout.SetPosition(ItemKind.Succulent, 1, 1, Saved);
        layout.SetYaw(ItemKind.Succulent, 1, 1, 15);
        var prop = Poses.Recreate(game, ItemKind.PropPack1, 4, 9);
        var succulent = Poses.Recreate(game, ItemKind.Succulent, 1, 1);

        // 1.6 s of frames at 60 per second from the items' start, then one frame of 0.5 s, then 60 again.
        long frame = GameTime.TicksPerSecond / 60;
        // The first of these 97 frames starts the items and the other 96 make 1.6 s. The long
        // frame then runs from 1.6 to 2.1 s, across both the restore at 1.7 s and the capture at 2
        // s, so the order of the two within one frame decides what is captured.
        for (int f = 0; f <= 96; f++) game.World.Frame(frame);
        game.World.Frame(GameTime.TicksPerSecond / 2);
        for (int f = 0; f < 30; f++) game.World.Frame(frame);

        Assert.True(prop.CapturedOnStart && succulent.CapturedOnStart);
        Assert.Equal(Saved, layout.Position(ItemKind.PropPack1, 4, 9));
        Assert.True(MathF.Abs(200 - layout.Yaw(ItemKind.PropPack1, 4, 9)) < 1e-3f);
        Assert.Equal(Saved, layout.Position(ItemKind.Succulent, 1, 1));
        Assert.True(MathF.Abs(15 - layout.Yaw(ItemKind.Succulent, 1, 1)) < 1e-3f);
        // The record in memory could be right while the file is not, so the saved x is read from
        // disk too. Succulent 1 1 is stored under a wall_V name, not a succ one.
        var file = Poses.ReadFile(folder, 1)!;
        Assert.Equal(Saved.X, file["proppack1_4_9_x"]);
        Assert.Equal(Saved.X, file["wall_V1_x"]);
    }

    [Fact]
    public void Names_outside_the_families_start_nothing()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).ToHub().EnterSlot(1);
        var item = Poses.Recreate(game, ItemKind.Stone, 1, 1);
        game.Host.Step();
        // Types and instances of stones end at 20, so 21 fails in either place. The others fail on
        // a leading zero, a mushroom type other than 1, and a missing instance.
        foreach (string name in new[] { "Load_stone_21_1", "Load_stone_1_21", "Load_succulent_01_1", "Load_mushroom_2_1", "Load_moss_1_" })
            Assert.Null(item.StartRoutine(name));
        // The upper bounds themselves are accepted, which shows that the nulls above come from the
        // names and not from the item.
        Assert.NotNull(item.StartRoutine("Load_stone_20_20"));
        Assert.NotNull(item.StartRoutine("Load_pp1_10_20"));
    }
}
