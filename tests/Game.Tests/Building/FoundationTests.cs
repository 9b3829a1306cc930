/*
 * Runs Foundation tiles in a headless host and checks how they read stored settings, follow the
 * pointer, snap, get placed and change their look. The constructor registers and boots the yard;
 * Tile then builds a template, instantiates it and steps the host, and Release plays one mouse
 * click. A tile reads its look and its build permission from the settings when it starts, so tests
 * store those keys before calling Tile. Build.isBuilding is static and shared by the tiles, which
 * is why it is cleared both before and after each test.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Settings;
using Game.Tests.Core;
using Terrarium;

namespace Game.Tests.BuildScene;

/// <summary>
/// The town-builder tile in a yard of its own: ground on layer 8 under a spawn point that looks
/// down at it, a plot trigger over the middle of the ground, and the camera's object.
/// </summary>
public sealed class FoundationTests : IDisposable
{
    /// <summary>
    /// Used for the ground object and for the tile's layer mask alike; the two must agree or the
    /// tile's ray finds no ground.
    /// </summary>
    const int GroundLayer = 8;
    readonly SaveFolder folder = new();
    readonly HeadlessHost host = new(60);
    /// <summary>
    /// Stored theme numbers count from 1, so theme 2 is themes[1].
    /// </summary>
    readonly Sprite[] themes = [new("Theme_1"), new("Theme_2"), new("Theme_3")];
    /// <summary>
    /// Filled in by the scene's set-up callback, so it is null until the constructor has booted the
    /// yard.
    /// </summary>
    CameraHandler camera = null!;

    World World => host.World;
    SettingsStore Store => GameServices.Of(World).Settings;

    public FoundationTests()
    {
        // A static flag outlives the test that set it, so a value left by an earlier test would
        // otherwise decide how the first tile behaves.
        Build.isBuilding = false;
        // Set before the boot, so that the scene already finds this test's own folder.
        GameServices.Of(World).DataFolder = folder.Path;
        World.Scenes.Register("yard", w =>
        {
            w.Create(Build.ObjectName).AddComponent<Build>();
            var eye = w.Create(CameraHandler.ObjectName);
            eye.AddComponent<Camera>();
            camera = eye.AddComponent<CameraHandler>();
            var spawn = w.Create(Foundation.SpawnPointName);
            spawn.Transform.Position = new Vector3(3, 10, 4);
            // A quarter turn about X points the spawn's forward axis straight down, so its ray
            // from (3, 10, 4) meets the ground at (3, 0, 4).
            spawn.Transform.Rotation = MathEx.Euler(90, 0, 0);
            var ground = w.Create("Ground");
            ground.Layer = GroundLayer;
            // One unit thick and centred half a unit down, which puts the top of the ground at
            // exactly Y = 0. It reaches 20 units from the middle in X and Z.
            ground.AddComponent(new BoxCollider { Size = new Vector3(40, 1, 40), Center = new Vector3(0, -0.5f, 0) });
            var plot = w.Create("Plot");
            plot.Tag = Foundation.PlotTag;
            // Covers -5 to 5 in X and Z. The spawn ray's hit at (3, 0, 4) is therefore inside,
            // while (15, 0, 0) is outside the plot but still over ground.
            plot.AddComponent(new BoxCollider { Size = new Vector3(10, 4, 10), IsTrigger = true });
        });
        host.Boot("yard");
    }

    public void Dispose()
    {
        Build.isBuilding = false;
        folder.Dispose();
    }

    /// <summary>
    /// Creates a tile at the given place and lets it start. The kind callback sets fields before
    /// the component is added, so the tile sees them from its first moment; edges adds the three
    /// snap triggers as children.
    /// </summary>
    Foundation Tile(Vector3 at, Action<Foundation>? kind = null, bool edges = false)
    {
        var template = new Template("Tile", o =>
        {
            o.Tag = Trigger_GhostCollision.FoundationTag;
            o.AddComponent(new BoxCollider { Size = new Vector3(2, 0.2f, 2), IsTrigger = true });
            o.AddComponent<TileSprite>();
            o.AddComponent<Animator>();
            var tile = new Foundation { groundLayer = LayerMask.Of(GroundLayer), Gui_Btn_OpenMenu = new SceneObject(o.World, "Btn_OpenMenu") };
            // Fills the first three slots in order and leaves any others as they are.
            themes.CopyTo(tile.spritesThemes_vert, 0);
            (tile.animController_Light1, tile.animController_Light2, tile.animController_Light3) = (_ => { }, _ => { }, _ => { });
            kind?.Invoke(tile);
            o.AddComponent(tile);
            if (!edges) return;
            // The tile is 2 wide, so its side lies 1 from its centre. An edge box 0.4 wide and
            // centred at 1.2 covers 1.0 to 1.4: it starts at the side and reaches outward, where a
            // neighbour will come.
            foreach (var (side, offset) in new[] { ("Snap_L", -1.2f), ("Snap_R", 1.2f), ("Snap_Side", 0f) })
            {
                var edge = new SceneObject(o.World, side, o.Transform) { Tag = side };
                edge.Transform.LocalPosition = new Vector3(offset, 0, side == "Snap_Side" ? 1.2f : 0);
                edge.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 0.4f, 0.4f), IsTrigger = true });
                edge.AddComponent<Foundation_Collider_Snap>();
            }
        });
        var made = World.Instantiate(template, at, Quaternion.Identity).GetComponent<Foundation>()!;
        // Long enough for a physics step to see what it stands in.
        host.Step(3);
        return made;
    }

    /// <summary>
    /// Press and release each get a frame of their own, so that the tile can see the button go down
    /// and then come up.
    /// </summary>
    void Release()
    {
        host.Input().PressMouse();
        host.Step();
        host.Input().ReleaseMouse();
        host.Step();
    }

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void A_tile_reads_all_72_keys_into_their_fields_when_it_starts()
    {
        // With this one key, the families below add 10 + 20 + 20 + 10 + 10, which makes 71;
        // BuildMenus_disabled is checked apart and is the 72nd.
        var keys = new List<(string Key, Func<Foundation, int> Field)>
        {
            ("BuildModeAllowed", t => t.canBuild),
        };
        foreach (var (key, field, count, of) in new (string, string, int, Func<Foundation, IntFamily>)[]
        {
            ("BuildSaved_Furn_Wall_s_<n>_Ninja", "Build_Saved_Wall_Hor_<n>", 10, t => t.Build_Saved_Wall_Hor),
            ("ThemeWall_Vertical_<n>_Ninja", "ThemeSet_Wall_Vert_<n>", 20, t => t.ThemeSet_Wall_Vert),
            ("ThemeWall_Horizontal_<n>_Ninja", "ThemeSet_Wall_Hor_<n>", 20, t => t.ThemeSet_Wall_Hor),
            ("Theme_Light_<n>_Ninja", "ThemeSet_Light_<n>", 10, t => t.ThemeSet_Light),
            ("ThemeSet_Corner_<n>_Left_Right_N", "ThemeSet_Corner_<n>_Left_r", 10, t => t.ThemeSet_Corner_Left_r),
        })
            for (int n = 1; n <= count; n++)
            {
                // The lambda below runs after the loop has ended. It would see the loop variable's
                // final value, so each round captures a copy of its own.
                int k = n;
                string name = field.Replace("<n>", N(n));
                // A slot whose name is not the expected one yields int.MinValue, which no stored
                // value equals, so a wrong name fails the same check as a wrong value.
                keys.Add((key.Replace("<n>", N(n)), t => of(t).NameOf(k) == name ? of(t)[k] : int.MinValue));
            }
        // Each key gets a different number, from 100 to 170, so a key read into another key's
        // field shows up as a mismatch.
        for (int k = 0; k < keys.Count; k++) Store.SetInt(keys[k].Key, 100 + k);
        Store.SetInt("BuildMenus_disabled", 7);

        var tile = Tile(Vector3.Zero);

        // Both sides are sorted and compared whole, so a key missing from either list, or listed
        // twice in one of them, fails.
        Assert.Equal(keys.Select(k => k.Key).Append("BuildMenus_disabled").Order(), FoundationKeys.All.Order());
        Assert.All(Enumerable.Range(0, keys.Count), k => Assert.Equal(100 + k, keys[k].Field(tile)));
        Assert.Equal(7, tile.buildMenus_disabled);
    }

    /// <summary>(kind set-up, stored keys, the sprite then shown (-1 the template's), mirrored, light set 1..3 or 0).</summary>
    public static TheoryData<string, (string Key, int Value)[], int, bool, int> Looks => new()
    {
        { "H15", [("ThemeWall_Horizontal_15_Ninja", 2), ("ThemeWall_Vertical_15_Ninja", 3)], 1, false, 0 },
        { "V4", [("ThemeWall_Vertical_4_Ninja", 3)], 2, false, 0 },
        { "V4", [("ThemeWall_Vertical_4_Ninja", 4)], -1, false, 0 },
        { "C2", [("ThemeSet_Corner_2_Left_Right_N", 1)], -1, true, 0 },
        { "C2", [("ThemeSet_Corner_2_Left_Right_N", 2)], -1, false, 0 },
        { "L5", [("Theme_Light_5_Ninja", 2)], -1, false, 2 },
        { "L5", [("Theme_Light_5_Ninja", 0)], -1, false, 0 },
    };

    /// <summary>
    /// Turns a short code into the matching field: the letter picks the kind and the rest is its
    /// number, so "H15" sets isWall_H_Obj to 15. Any letter other than H, V or C means a light.
    /// </summary>
    static void Kind(Foundation t, string kind)
    {
        int n = int.Parse(kind[1..], CultureInfo.InvariantCulture);
        switch (kind[0])
        {
            case 'H': t.isWall_H_Obj = n; break;
            case 'V': t.isWall_V_Obj = n; break;
            case 'C': t.isWall_C_Obj = n; break;
            default: t.isObj_Light = n; break;
        }
    }

    /// <summary>
    /// The first row stores 2 for horizontal wall 15 and 3 for vertical wall 15; the horizontal
    /// tile must show themes[1], so the other kind's key has no say. A stored 4 has no theme among
    /// the three and leaves the sprite alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Looks))]
    public void The_stored_look_of_the_tiles_own_kind_and_number_shows_after_the_next_start(string kind, (string Key, int Value)[] keys, int sprite, bool mirrored, int light)
    {
        // Must come before Tile, because the tile looks its keys up when it starts.
        foreach (var (key, value) in keys) Store.SetInt(key, value);
        var tile = Tile(Vector3.Zero, t => Kind(t, kind));
        var look = tile.GetComponent<TileSprite>()!;

        // The template's TileSprite has no sprite, so an untouched look is null.
        Assert.Same(sprite < 0 ? null : themes[sprite], look.Sprite);
        Assert.Equal(mirrored, look.FlipX);
        var sets = new[] { tile.animController_Light1, tile.animController_Light2, tile.animController_Light3 };
        Assert.Same(light == 0 ? null : sets[light - 1], tile.anim!.Controller);
    }

    /// <summary>
    /// MoveWithMouse alone does not set a tile moving; Btn_Move does, and it also raises
    /// Build.isBuilding. The tile then takes the point where the spawn's ray meets the ground,
    /// wherever it stood before.
    /// </summary>
    [Fact]
    public void A_tile_keeps_still_until_moved_then_follows_the_spawn_ray_and_is_placed_on_release_inside_the_plot()
    {
        var tile = Tile(new Vector3(-20, 5, -20), t => t.MoveWithMouse = true);
        host.Step(3);
        Assert.Equal(new Vector3(-20, 5, -20), tile.Transform.Position);
        Assert.False(Build.isBuilding);

        tile.Btn_Move();
        host.Step(3);
        Assert.Equal(new Vector3(3, 0, 4), tile.Transform.Position);
        Assert.True(Build.isBuilding);
        Assert.False(tile.OutofBounds);
        // Switched off by hand, so that the check after the release proves that placing the tile
        // gives the camera its movement back.
        camera.canCameraMove = false;

        Release();
        Assert.True(tile.isPlaced);
        Assert.False(Build.isBuilding);
        Assert.True(camera.canCameraMove);
    }

    [Fact]
    public void Outside_the_plot_a_tile_turns_red_and_a_release_is_ignored_until_it_is_back_inside()
    {
        // Stored before the tile is made, since the permission is read at its start. Btn_Move is
        // not pressed in this test.
        Store.SetInt("BuildModeAllowed", 1);
        var tile = Tile(new Vector3(0, 0, 0));
        var look = tile.GetComponent<TileSprite>()!;
        // The tile is 2 wide and covers 14 to 16 in X, well clear of the plot's edge at 5. The
        // steps that follow let physics report that it has left.
        tile.Transform.Position = new Vector3(15, 0, 0);
        host.Step(3);
        Assert.True(tile.OutofBounds);
        Assert.Equal(Foundation.OutOfBoundsTint, look.Color);

        Release();
        Assert.False(tile.isPlaced);
        tile.Transform.Position = new Vector3(1, 0, 1);
        host.Step(3);
        Assert.Equal((false, Foundation.InBounds), (tile.OutofBounds, look.Color));
        Release();
        Assert.True(tile.isPlaced);

        // Another building's bounds matter only to a building.
        var bounds = World.Create("Inn_Bounds");
        bounds.Tag = Foundation.BuildingBoundsTag;
        // Covers 2 to 4 in X and Z, inside the plot, so the plot gives no reason to refuse either
        // tile and isaBuilding alone makes the difference.
        bounds.Transform.Position = new Vector3(3, 0, 3);
        bounds.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true });
        var wall = Tile(new Vector3(3, 0, 3));
        var inn = Tile(new Vector3(3, 0, 3), t => t.isaBuilding = true);
        host.Step(3);
        Assert.Equal((false, true), (wall.OutofBounds, inn.OutofBounds));
    }

    [Fact]
    public void Each_new_touch_moves_a_following_tile_once_and_a_held_finger_does_not()
    {
        Store.SetInt("BuildModeAllowed", 1);
        var tile = Tile(Vector3.Zero);
        host.Input().TouchDown(0, new Vector2(300, 200));
        host.Step();
        // The touch's screen position becomes the tile's X and Y as it is, with Z set to 1; no ray
        // is cast to the ground here.
        Assert.Equal(new Vector3(300, 200, 1), tile.Transform.Position);
        Assert.True(Build.isBuilding);
        host.Input().TouchMove(0, new Vector2(320, 240));
        // Two frames with the finger moved but still down: only the start of a touch moves the
        // tile.
        host.Step(2);
        Assert.Equal(new Vector3(300, 200, 1), tile.Transform.Position);
        host.Input().TouchUp(0);
        // The lift needs a frame of its own, or the next press would not count as a new touch.
        host.Step();
        host.Input().TouchDown(0, new Vector2(50, 60));
        host.Step();
        Assert.Equal(new Vector3(50, 60, 1), tile.Transform.Position);
    }

    [Fact]
    public void A_placed_tiles_edge_pulls_a_following_tile_against_its_side_until_the_mouse_moves_on()
    {
        Store.SetInt("BuildModeAllowed", 1);
        var placed = Tile(new Vector3(0, 0, 0), edges: true);
        // Places the first tile, which also ends building; the first approach below relies on
        // that.
        Release();
        Assert.True(placed.isPlaced);
        Assert.False(placed.isSnapped);

        // Only while a tile is being built does an edge pull.
        var moving = Tile(new Vector3(4, 0, 0));
        // The tile now covers 0.7 to 2.7 in X and so overlaps the placed tile's right edge at 1.0
        // to 1.4. It touches, but building is off.
        moving.Transform.Position = new Vector3(1.7f, 0, 0.2f);
        host.Step(3);
        Assert.False(moving.isSnapped);
        // Moved clear first, so that the second approach makes a new contact, this time with
        // building on.
        moving.Transform.Position = new Vector3(4, 0, 0);
        host.Step(3);
        Build.isBuilding = true;
        moving.Transform.Position = new Vector3(1.7f, 0, 0.2f);
        host.Step(3);
        Assert.True(moving.isSnapped);
        // Both tiles are 2 wide, so centres 2 apart put them side by side without a gap. The 0.2
        // offset in Z is straightened out as well.
        Assert.Equal(new Vector3(2, 0, 0), moving.Transform.Position);

        // An edge of another tag marks the tile snapped where it is.
        var other = Tile(new Vector3(-0.2f, 0.1f, 1.5f));
        // This tile covers -1.2 to 0.8 in X and 0.5 to 2.5 in Z. It meets Snap_Side, at 1.0 to 1.4
        // in Z, but not Snap_L or Snap_R, which end at 0.2.
        Build.isBuilding = true;
        host.Step(3);
        Assert.True(other.isSnapped);
        Assert.Equal(new Vector3(-0.2f, 0.1f, 1.5f), other.Transform.Position);

        // The mouse moving on lets the snap go.
        host.Input().SetPointer(new Vector2(100, 100));
        host.Step();
        // The frame between the two positions makes this a movement of 10 from one frame to the
        // next, wherever the pointer was before.
        host.Input().SetPointer(new Vector2(100, 110));
        host.Step();
        Assert.False(moving.isSnapped || other.isSnapped);
    }

    [Fact]
    public void The_buttons_change_the_look_at_once_and_store_it_only_for_the_tiles_own_kind()
    {
        var wall = Tile(Vector3.Zero, t => t.isWall_V_Obj = 7);
        var corner = Tile(Vector3.Zero, t => t.isWall_C_Obj = 3);
        var jukebox = Tile(Vector3.Zero, t => t.isObj_Jukebox = 1);
        var notes = new SceneObject(World, "MusicNotes");
        notes.SetActive(false);
        jukebox.effectMusicNotes = notes;
        // Taken after the tiles have started and before any button is pressed, so the difference
        // counts only what the buttons store.
        int keysBefore = Store.Keys.Count;

        wall.Btn_Set_Wall_V_Theme_2();
        Assert.Same(themes[1], wall.GetComponent<TileSprite>()!.Sprite);
        Assert.Equal(2, Store.GetInt("ThemeWall_Vertical_7_Ninja"));
        corner.Btn_Set_Wall_V_Theme_3();
        jukebox.Btn_Set_Wall_V_Theme_1();
        Assert.Same(themes[2], corner.GetComponent<TileSprite>()!.Sprite);
        // Three theme buttons were pressed, but only the vertical wall has a key for that theme.
        // The corner and the jukebox add none, hence one key more.
        Assert.Equal(keysBefore + 1, Store.Keys.Count);

        corner.Btn_Swap_Corner_Right();
        // Right is stored as 1 and mirrors the sprite, left as 0 and shows it unmirrored, the same
        // values that a corner reads back at its start.
        Assert.Equal((true, 1), (corner.GetComponent<TileSprite>()!.FlipX, Store.GetInt("ThemeSet_Corner_3_Left_Right_N")));
        corner.Btn_Swap_Corner_Left();
        Assert.Equal((false, 0), (corner.GetComponent<TileSprite>()!.FlipX, Store.GetInt("ThemeSet_Corner_3_Left_Right_N")));

        jukebox.Btn_Jukebox_Play();
        Assert.True(notes.ActiveSelf);
        // The wall is no jukebox, so its stop button must leave the notes playing.
        wall.Btn_Jukebox_Stop();
        Assert.True(notes.ActiveSelf);
        jukebox.Btn_Jukebox_Stop();
        Assert.False(notes.ActiveSelf);

        // The menu key hides and shows the menu button from the next frame; other values leave it.
        wall.Btn_OpenMenu();
        host.Step();
        Assert.Equal((1, false), (Store.GetInt("BuildMenus_disabled"), wall.Gui_Btn_OpenMenu!.ActiveSelf));
        // Neither the value that hides nor the one that shows: the button stays hidden, as the
        // last known value left it.
        Store.SetInt("BuildMenus_disabled", 3);
        host.Step();
        Assert.False(wall.Gui_Btn_OpenMenu.ActiveSelf);
        wall.Btn_CloseMenu();
        host.Step();
        Assert.True(wall.Gui_Btn_OpenMenu.ActiveSelf);
    }

    /// <summary>
    /// The edge stands alone here and its methods are called directly. With isWall_V_Obj at 0 a
    /// call changes nothing; once it is set, each call shows the piece it names and hides the
    /// other.
    /// </summary>
    [Fact]
    public void A_vertical_walls_edge_switches_its_fill_pieces_and_any_other_edge_does_not()
    {
        var left = new SceneObject(World, "Fill_L");
        var right = new SceneObject(World, "Fill_R");
        var edge = World.Create("Snap_L").AddComponent(new Foundation_Collider_Snap { Wall_V_Fill_L = left, Wall_V_Fill_R = right });
        edge.Set_Fill_R();
        Assert.Equal((true, true), (left.ActiveSelf, right.ActiveSelf));
        edge.isWall_V_Obj = 1;
        edge.Set_Fill_R();
        Assert.Equal((false, true), (left.ActiveSelf, right.ActiveSelf));
        edge.Set_Fill_L();
        Assert.Equal((true, false), (left.ActiveSelf, right.ActiveSelf));
    }
}
