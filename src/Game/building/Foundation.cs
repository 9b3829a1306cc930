using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Saves;
using Engine.Settings;

namespace Terrarium;

/// <summary>
/// A town-builder tile: a flat piece of a town layout (a vertical or horizontal wall, a corner, a
/// light, a jukebox …). Nothing in the terrarium places one; the component is kept whole for the
/// town scenes it was made for.
/// <list type="bullet">
/// <item>When it starts it reads its stored look from the settings store (<see cref="FoundationKeys"/>)
/// and shows it: a wall's theme sprite, a light's animation set, a corner's mirroring.</item>
/// <item>Each frame a new tile follows the pointer (the ray from "buildSpawnPoint", or a new touch)
/// until the left button is released inside the plot; then it is placed, plays its sound and lets
/// the camera move again. While it follows, <see cref="Build.isBuilding"/> is set.</item>
/// <item>Its own trigger tells it when it leaves the plot ("BuildPlot") or, for a building, enters
/// another's bounds ("BuildingBounds"): it turns red and cannot be released there.</item>
/// <item>A placed tile's edge colliders (<see cref="Foundation_Collider_Snap"/>) pull a following tile
/// onto its edge; moving the mouse on releases the snap.</item>
/// <item>Its menu buttons change the look at once and store it for the next start.</item>
/// </list>
/// The camera is looked up on "CameraDefault", the object that carries the build camera here.
/// </summary>
public sealed class Foundation : Component
{
    public const string SpawnPointName = "buildSpawnPoint";
    public const string PlotTag = "BuildPlot";
    public const string BuildingBoundsTag = "BuildingBounds";

    public static readonly Color InBounds = new(1, 1, 1, 1);
    public static readonly Color OutOfBoundsTint = new(1, 0.5f, 0.5f, 1);

    /// <summary>How far the mouse axes may drift from where a snap happened before the snap lets go.</summary>
    const float SnapRelease = 0.2f;

    // Scene and template data; the ones nothing reads are declared with the rest.
    public SceneObject? FoundationPrefab;
    public Animator? anim;
    public Action<Animator>? animController_Light1, animController_Light2, animController_Light3,
        animController_Light4, animController_Light5, animController_Light6;
    public Build? buildScriptt;
    public float buildModeHealth = 300f;
    public bool isPlaced;
    public bool isSnapped;
    public bool OutofBounds;
    public bool isaBuilding;
    public bool MoveWithMouse;
    public bool MoveWithTouch = true;
    public SceneObject? Gui_Btn_OpenMenu;
    public float mousePosX, mousePosY;
    public int canBuild = 1;
    public int buildMenus_disabled;
    public AudioClip? sfx_placed;
    public AudioPlayer? audio;
    public int ClassSet_Ninja, ClassSet_Pirate, ClassSet_Druid, ClassSet_Knight;
    public readonly IntFamily Build_Saved_Wall_Hor = FoundationKeys.SavedWalls.NewFields();
    public int isFenceObj;
    /// <summary>Which horizontal wall (1..20) this tile is; 0 for none. The same for the kinds below.</summary>
    public int isWall_H_Obj;
    public int isWall_V_Obj;
    public int isWall_C_Obj;
    public int isWall_CL_Obj, isWall_CR_Obj;
    public int isObj_Light;
    public int isObj_Statue, isObj_Fountain;
    public int isObj_Jukebox;
    public int isBuilding_Alchemist_Obj, isBuilding_Blacksmith_Obj, isBuilding_Barracks_Obj, isBuilding_Engineer_Obj, isBuilding_Inn_Obj;
    /// <summary>Themes 1, 2, 3 of both wall directions are elements 0, 1, 2.</summary>
    public Sprite?[] spritesThemes_vert = new Sprite?[3];
    public readonly IntFamily ThemeSet_Wall_Vert = FoundationKeys.WallVertical.NewFields();
    public readonly IntFamily ThemeSet_Wall_Hor = FoundationKeys.WallHorizontal.NewFields();
    public readonly IntFamily ThemeSet_Light = FoundationKeys.Lights.NewFields();
    /// <summary>Corner n's mirroring: 0 plain, 1 mirrored.</summary>
    public readonly IntFamily ThemeSet_Corner_Left_r = FoundationKeys.Corners.NewFields();
    public readonly IntFamily ThemeSet_Corner_Right_ = IntFamily.Numbered("ThemeSet_Corner_<i>_Right_", 1, 10);
    public SceneObject? effectMusicNotes;
    public CameraHandler? managerCamera;
    public Camera? cam;
    public Transform? spawnPointBuild;
    /// <summary>Yaw in degrees added when the tile is laid on the ground.</summary>
    public float objectSnapCurrentRotaion;
    public float maxPlaceDistance = 20f;
    public LayerMask groundLayer;

    SettingsStore Store => GameServices.Of(World).Settings;

    protected override void Awake()
    {
        buildScriptt = World.Find<Build>(Build.ObjectName);
        managerCamera = World.Find<CameraHandler>(CameraHandler.ObjectName);
        spawnPointBuild = World.Find(SpawnPointName)?.Transform;
        anim = GetComponent<Animator>();
    }

    protected override void Start()
    {
        cam ??= Camera.Main(World);
        canBuild = Store.GetInt(FoundationKeys.BuildModeAllowed);
        audio = GetComponent<AudioPlayer>();
        foreach (var family in FoundationKeys.Stored)
        {
            var fields = family.FieldsOf(this);
            for (int n = 1; n <= family.Count; n++) fields[n] = Store.GetInt(family.Key(n));
        }
        ApplyStoredLook();
    }

    /// <summary>The look stored for this tile's kind and number; a value the kind does not know leaves the template's.</summary>
    void ApplyStoredLook()
    {
        if (ThemeSet_Corner_Left_r.Has(isWall_C_Obj) && ThemeSet_Corner_Left_r[isWall_C_Obj] is (0 or 1) and var mirrored)
            SetMirrored(mirrored == 1);
        if (ThemeSet_Wall_Vert.Has(isWall_V_Obj)) ShowTheme(ThemeSet_Wall_Vert[isWall_V_Obj]);
        if (ThemeSet_Wall_Hor.Has(isWall_H_Obj)) ShowTheme(ThemeSet_Wall_Hor[isWall_H_Obj]);
        if (ThemeSet_Light.Has(isObj_Light)) RunLightTheme(ThemeSet_Light[isObj_Light]);
    }

    protected override void Update()
    {
        if (!isPlaced && !isSnapped && canBuild == 1) Follow();

        if (Input.GetMouseButtonUp(0) && !OutofBounds && !isPlaced)
        {
            isPlaced = true;
            Build.isBuilding = false;
            if (audio.Alive() && sfx_placed is not null) audio!.PlayOneShot(sfx_placed, Manager_Audio.OneShotVolume);
            if (managerCamera.Alive()) managerCamera!.canCameraMove = true;
        }

        // The second test holds whatever the tile is doing, as it always has.
        if ((isSnapped && isPlaced && MathF.Abs(Input.GetAxis("Mouse X") - mousePosX) > SnapRelease)
            || MathF.Abs(Input.GetAxis("Mouse Y") - mousePosY) > SnapRelease)
            isSnapped = false;

        buildMenus_disabled = Store.GetInt(FoundationKeys.BuildMenusDisabled);
        if (buildMenus_disabled == 1) Gui_Btn_OpenMenu?.SetActive(false);
        else if (buildMenus_disabled == 0) Gui_Btn_OpenMenu?.SetActive(true);
    }

    /// <summary>Onto the ground the spawn point looks at, and to each new touch (in the frame it begins only).</summary>
    void Follow()
    {
        if (MoveWithMouse)
        {
            Build.isBuilding = true;
            if (spawnPointBuild is not null
                && Physics.Raycast(new Ray(spawnPointBuild.Position, spawnPointBuild.Forward), out var hit, maxPlaceDistance, groundLayer))
            {
                Transform.Position = hit.Point;
                AlignGhostToSurface(Transform, hit.Normal);
            }
        }
        if (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began && MoveWithTouch)
        {
            Build.isBuilding = true;
            var touch = Input.GetTouch(0).Position;
            Transform.Position = new Vector3(touch.X, touch.Y, 1);
        }
    }

    /// <summary>Stands the tile up along the surface's normal, turned by <see cref="objectSnapCurrentRotaion"/>.</summary>
    public void AlignGhostToSurface(Transform? itemToAlign, Vector3 hitNormal)
    {
        if (itemToAlign is null) return;
        itemToAlign.Rotation = MathEx.FromToRotation(MathEx.Up, hitNormal) * MathEx.Euler(0, objectSnapCurrentRotaion, 0);
    }

    // ---- the plot ----

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(PlotTag)) SetBounds(false);
        else if (other.SceneObject.CompareTag(BuildingBoundsTag) && isaBuilding) SetBounds(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag(PlotTag)) SetBounds(true);
        else if (other.SceneObject.CompareTag(BuildingBoundsTag) && isaBuilding) SetBounds(false);
    }

    void SetBounds(bool outside)
    {
        OutofBounds = outside;
        if (GetComponent<TileSprite>() is { } look) look.Color = outside ? OutOfBoundsTint : InBounds;
    }

    // ---- the look ----

    void SetMirrored(bool mirrored)
    {
        if (GetComponent<TileSprite>() is { } look) look.FlipX = mirrored;
    }

    /// <summary>Wall theme 1..3 as the tile's sprite; anything else changes nothing.</summary>
    void ShowTheme(int theme)
    {
        if (theme is < 1 or > 3 || theme > spritesThemes_vert.Length) return;
        if (GetComponent<TileSprite>() is { } look) look.Sprite = spritesThemes_vert[theme - 1];
    }

    void RunLightTheme(int theme)
    {
        var set = theme switch { 1 => animController_Light1, 2 => animController_Light2, 3 => animController_Light3, _ => null };
        if (set is not null && anim.Alive()) anim!.Controller = set;
    }

    // ---- buttons ----

    public void Btn_Set_Wall_V_Theme_1() => SetTheme(1);
    public void Btn_Set_Wall_V_Theme_2() => SetTheme(2);
    public void Btn_Set_Wall_V_Theme_3() => SetTheme(3);

    /// <summary>
    /// Theme <paramref name="theme"/> shows on any tile; it is stored only for a wall or a light, under
    /// that tile's own number, and a light also runs the theme's animation set.
    /// </summary>
    void SetTheme(int theme)
    {
        ShowTheme(theme);
        if (ThemeSet_Wall_Vert.Has(isWall_V_Obj)) Store.SetInt(FoundationKeys.WallVertical.Key(isWall_V_Obj), theme);
        if (ThemeSet_Wall_Hor.Has(isWall_H_Obj)) Store.SetInt(FoundationKeys.WallHorizontal.Key(isWall_H_Obj), theme);
        if (ThemeSet_Light.Has(isObj_Light))
        {
            RunLightTheme(theme);
            Store.SetInt(FoundationKeys.Lights.Key(isObj_Light), theme);
        }
    }

    /// <summary>"Btn_Set_Theme_4" .. "Btn_Set_Theme_10": menu entries for themes no tile has yet; they answer by name and do nothing.</summary>
    static readonly NameTable<Foundation> UnusedThemeButtons = new NameTable<Foundation>()
        .Family("Btn_Set_Theme_<i>", 4, 10, (_, _) => { });

    protected override Action? NamedInvoke(string name) => UnusedThemeButtons.For(this, name);

    public void Btn_Swap_Corner_Left() => SwapCorner(false);
    public void Btn_Swap_Corner_Right() => SwapCorner(true);

    void SwapCorner(bool mirrored)
    {
        SetMirrored(mirrored);
        if (ThemeSet_Corner_Left_r.Has(isWall_C_Obj)) Store.SetInt(FoundationKeys.Corners.Key(isWall_C_Obj), mirrored ? 1 : 0);
    }

    public void Btn_OpenMenu() => Store.SetInt(FoundationKeys.BuildMenusDisabled, 1);
    public void Btn_CloseMenu() => Store.SetInt(FoundationKeys.BuildMenusDisabled, 0);

    /// <summary>Picks the tile up again: it follows the pointer until the next release.</summary>
    public void Btn_Move()
    {
        isPlaced = false;
        canBuild = 1;
    }

    public void Btn_Jukebox_Play() => ShowNotes(true);
    public void Btn_Jukebox_Stop() => ShowNotes(false);

    void ShowNotes(bool shown)
    {
        if (isObj_Jukebox == 1) effectMusicNotes?.SetActive(shown);
    }
}
