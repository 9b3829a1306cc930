using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;

namespace Terrarium;

/// <summary>
/// The build camera on "CameraDefault": drag to pan, wheel or pinch to zoom (the field of view),
/// a 4-second intro when the scene starts, and the camera button stepping through the overhead
/// view, first-person walking and the low view. Zones tagged "MoveCamUp" lift it while it passes.
/// <para>
/// Every position here (the poses of the modes, the pan rectangle, the lift's height) is measured
/// in the view space of the object above the camera rig, "ViewSpace", which the scene places and
/// scales so those numbers frame this scene's terrarium; pan speeds are in screens, not units.
/// Rotations are world rotations (the view space does not turn). Without a view space, world
/// units are the view's.
/// </para>
/// </summary>
public sealed class CameraHandler : Component
{
    public const string ObjectName = "CameraDefault";
    public const string MoveCamUpTag = "MoveCamUp";
    public const string IntroParameter = "CameraIntro";

    /// <summary>
    /// How far the build camera's view reaches into the terrarium: at the intro's end the camera
    /// rests 24 to 35 units from the container's centre to keep all of it in view, so taps on items
    /// and the placement ray must reach past that, to the container's far side.
    /// </summary>
    public const float ViewReach = 60f;

    public static readonly float PanSpeed = 18f;
    public static readonly float ZoomSpeedTouch = 0.15f;
    public static readonly float ZoomSpeedMouse = 8.5f;
    /// <summary>The field of view after one wheel notch in, as a share of what it was.</summary>
    public const float WheelZoomStep = 0.9f;
    public static readonly float[] BoundsX = [-120f, 100f];
    public static readonly float[] BoundsZ = [-178f, 80f];
    public static readonly float[] ZoomBounds = [10f, 95f];

    /// <summary>Touch and mouse pan and zoom follow the player only while true.</summary>
    public bool canCameraMove = true;
    /// <summary>The lift toward <see cref="target"/> runs this frame.</summary>
    public bool canCamMoveUp;
    public bool isCamFPS;
    /// <summary>The mode the camera button applies next: 0 overhead, 1 first person, 2 low view.</summary>
    public int currentCam;
    /// <summary>The lift covers this share of the way to its target per 150 frames.</summary>
    public float speedUp = 1f;
    public Animator? anim;
    public Camera? cam;
    public SceneObject? gui_MobileControls;
    public Manager_GUI? managerGui;
    public Vector3 lastPanPosition;
    public float posY;
    public int panFingerId;
    public Vector3 myCurrentPos;
    public PlayerController? playerCont;
    public CharacterController? playerCharcon;
    public bool wasZoomingLastFrame;
    public Vector2[] lastZoomPositions = new Vector2[2];
    public Transform? target;
    public Transform? myTransform;
    public Manager_Tutorial? managerTut;
    public Manager_Stats? managerStats;
    public Vignette? vig;
    public ColorCurves? colorcor;
    public SunShafts? sunShafts;
    public Manager_Audio? managerAudio;
    public AudioPlayer? audioSource;

    /// <summary>The mode routines by the value of <see cref="currentCam"/> that starts them.</summary>
    public static readonly string[] ModeRoutines = ["Cam_0", "Cam_1", "Cam_2"];

    /// <summary>The space the view's numbers are measured in: the root above the rig, when there is one.</summary>
    Transform? ViewSpace => Transform.Root == Transform ? null : Transform.Root;

    /// <summary>The camera's position in view space.</summary>
    public Vector3 ViewPosition
    {
        get => ToView(Transform.Position);
        set => Transform.Position = FromView(value);
    }

    public Vector3 ToView(Vector3 world) => ViewSpace?.InverseTransformPoint(world) ?? world;
    public Vector3 FromView(Vector3 view) => ViewSpace?.TransformPoint(view) ?? view;

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
        anim = GetComponent<Animator>();
        myTransform = Transform;
        audioSource = GetComponent<AudioPlayer>();
        managerStats = World.Find<Manager_Stats>(Manager_Stats.ObjectName);
        var walker = World.Find(PlayerController.ObjectName);
        playerCont = walker?.GetComponent<PlayerController>();
        playerCharcon = walker?.GetComponent<CharacterController>();
        managerTut = World.Find<Manager_Tutorial>(Manager_Tutorial.ObjectName);
        managerGui = World.Find<Manager_GUI>(Manager_GUI.ObjectName);
        managerAudio = World.Find<Manager_Audio>(Manager_Audio.ObjectName);
    }

    protected override void Start()
    {
        StartRoutine(nameof(CameraIntro));
        var effects = World.RenderSettings.Effects;
        if (managerStats is { optionG_Graphicslvl: 4 or 5 })
        {
            if (vig is not null) vig.Enabled = true;
            if (colorcor is not null) colorcor.Enabled = true;
            if (sunShafts is not null) sunShafts.Enabled = true;
            effects.GlobalFog.Enabled = true;
        }
        if (managerStats is { option_Clouds: 0 }) World.Destroy(World.Find(CloudSystem.ObjectName));
    }

    // The effects are the camera's: a scene without this camera draws none.
    protected override void OnDestroy()
    {
        var effects = World.RenderSettings.Effects;
        effects.Vignette.Enabled = effects.ColorCurves.Enabled = effects.SunShafts.Enabled = effects.GlobalFog.Enabled = false;
    }

    protected override void Update()
    {
        if (canCameraMove && !isCamFPS)
        {
            // The game never runs as a browser player, so touch support alone decides.
            if (Input.TouchSupported) HandleTouch();
            else HandleMouse();
        }
        // The wheel zooms the camera's own views also while an item is being placed (its drag is
        // the placement's, its wheel is free), but not over the UI, where it scrolls a list.
        if (!isCamFPS && !Input.TouchSupported && Input.Wheel != 0 && !World.IsPointerOverUi(Input.PointerPosition))
            WheelZoom(Input.Wheel);
        // The walker's sticks are for touch screens; a first touch in first person brings them.
        if (isCamFPS && Input.TouchSupported && gui_MobileControls is { ActiveSelf: false }) gui_MobileControls.SetActive(true);
        if (canCamMoveUp && target is not null)
            Transform.Position = Vector3.Lerp(Transform.Position, target.Position, speedUp / 150f);
        if (ViewPosition.Y >= 9f) canCamMoveUp = false;
    }

    // ---- pan and zoom ----

    public void HandleTouch()
    {
        var input = Input;
        if (input.TouchCount == 2)
        {
            var pair = new[] { input.GetTouch(0).Position, input.GetTouch(1).Position };
            if (wasZoomingLastFrame)
            {
                float offset = Vector2.Distance(pair[0], pair[1]) - Vector2.Distance(lastZoomPositions[0], lastZoomPositions[1]);
                ZoomCamera(offset, ZoomSpeedTouch);
            }
            else wasZoomingLastFrame = true;
            lastZoomPositions = pair;
            return;
        }
        wasZoomingLastFrame = false;
        if (input.TouchCount != 1) return;
        var touch = input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            lastPanPosition = new Vector3(touch.Position, 0);
            panFingerId = touch.FingerId;
        }
        else if (touch.FingerId == panFingerId && touch.Phase == TouchPhase.Moved)
            PanCamera(new Vector3(touch.Position, 0));
    }

    /// <summary>The mouse's pan; its wheel zooms through <see cref="WheelZoom"/>.</summary>
    public void HandleMouse()
    {
        var input = Input;
        if (input.GetMouseButtonDown(0)) lastPanPosition = new Vector3(input.PointerPosition, 0);
        else if (input.GetMouseButton(0)) PanCamera(new Vector3(input.PointerPosition, 0));
    }

    /// <summary>
    /// Each wheel notch away from the player narrows the view by a tenth (towards it, widens it
    /// as much), within the zoom bounds: a few notches make a plain difference, as a player expects,
    /// where a fixed number of degrees a notch took twenty notches for half as much again.
    /// </summary>
    public void WheelZoom(float notches)
    {
        if (notches == 0 || cam is null) return;
        cam.FieldOfView = Math.Clamp(cam.FieldOfView * MathF.Pow(WheelZoomStep, notches), ZoomBounds[0], ZoomBounds[1]);
    }

    /// <summary>Drags the view so the ground follows the pointer, inside the pan rectangle; the height stays.</summary>
    public void PanCamera(Vector3 newPanPosition)
    {
        if (cam is null) return;
        var d = cam.ScreenToViewportPoint(lastPanPosition - newPanPosition);
        var p = ViewPosition + new Vector3(d.X * PanSpeed, 0, d.Y * PanSpeed);
        p.X = Math.Clamp(p.X, BoundsX[0], BoundsX[1]);
        p.Z = Math.Clamp(p.Z, BoundsZ[0], BoundsZ[1]);
        ViewPosition = p;
        lastPanPosition = newPanPosition;
    }

    /// <summary>Narrows the field of view by <paramref name="offset"/> × <paramref name="speed"/>, within the zoom bounds; an offset of 0 changes nothing.</summary>
    public void ZoomCamera(float offset, float speed)
    {
        if (offset == 0 || cam is null) return;
        cam.FieldOfView = Math.Clamp(cam.FieldOfView - offset * speed, ZoomBounds[0], ZoomBounds[1]);
    }

    // ---- the intro ----

    public IEnumerator CameraIntro()
    {
        bool tutorialDone = managerStats is { tutComplete: 1 };
        if (tutorialDone) ShowHud(false);
        anim?.SetBool(IntroParameter, true);
        yield return new WaitSeconds(4f);
        anim?.SetBool(IntroParameter, false);
        if (anim is not null) anim.Enabled = false;
        if (managerStats is { tutComplete: 1 }) ShowHud(true);
    }

    void ShowHud(bool shown)
    {
        if (managerGui is null) return;
        managerGui.btn_Home?.SetActive(shown);
        managerGui.btn_Camera?.SetActive(shown);
        managerGui.menuTabs?.SetActive(shown);
    }

    // ---- the camera button and the modes ----

    public void Btn_ChangeCam()
    {
        if (currentCam is >= 0 and <= 2)
        {
            StartRoutine(ModeRoutines[currentCam]);
            TutCamera();
        }
        audioSource?.PlayOneShot(ClickClip(), 0.7f);
    }

    AudioClip? ClickClip() => managerAudio?.clip_BtnPress is { Count: > 1 } clips ? clips[1] : null;

    public void TutCamera()
    {
        if (managerStats is { tutComplete: 0 }) managerTut?.Btn_Tut_Stage_12_lvlup();
    }

    void Pose(Vector3 euler, Vector3 position)
    {
        Transform.Rotation = MathEx.Euler(euler);
        ViewPosition = position;
    }

    /// <summary>The overhead view.</summary>
    public IEnumerator Cam_0()
    {
        Pose(new Vector3(45, 0, 0), new Vector3(0, 14, 0));
        yield return new WaitSeconds(1f);
        currentCam = 1;
    }

    /// <summary>First person: the walker takes over once the camera stands in its head.</summary>
    public IEnumerator Cam_1()
    {
        canCameraMove = false;
        isCamFPS = true;
        // Only where there is a touch screen: with keys and a mouse they would only cover the tab bar.
        if (Input.TouchSupported) gui_MobileControls?.SetActive(true);
        if (playerCont is not null)
        {
            playerCont.Transform.Position = FromView(new Vector3(0, 4, 0));
            playerCont.Transform.Rotation = Quaternion.Identity;
        }
        yield return new WaitSeconds(0.5f);
        Pose(Vector3.Zero, new Vector3(0, 4, 0));
        yield return new WaitSeconds(1.5f);
        if (playerCont is not null)
        {
            playerCont.Enabled = true;
            playerCont.stopCamRotation = false;
        }
        if (playerCharcon is not null) playerCharcon.Enabled = true;
        Pose(Vector3.Zero, new Vector3(0, 4, 0));
        yield return new WaitSeconds(1f);
        currentCam = 2;
    }

    /// <summary>The low view.</summary>
    public IEnumerator Cam_2()
    {
        gui_MobileControls?.SetActive(false);
        canCameraMove = true;
        isCamFPS = false;
        if (playerCont is not null)
        {
            playerCont.Enabled = false;
            playerCont.stopCamRotation = true;
        }
        if (playerCharcon is not null) playerCharcon.Enabled = false;
        Pose(new Vector3(20, 0, 0), new Vector3(0, 8, 0));
        yield return new WaitSeconds(1f);
        currentCam = 0;
    }

    // ---- lift zones ----

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(MoveCamUpTag) || isCamFPS) return;
        target = other.Transform;
        StartRoutine(nameof(MoveCamUp));
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(MoveCamUpTag) || isCamFPS) return;
        StartRoutine(nameof(MoveCamDown));
    }

    public IEnumerator MoveCamUp()
    {
        canCamMoveUp = true;
        yield return new WaitSeconds(1f);
        canCamMoveUp = false;
    }

    public IEnumerator MoveCamDown()
    {
        canCamMoveUp = false;
        yield return new WaitSeconds(1f);
        ViewPosition -= Transform.Up * 1.5f;
    }
}
