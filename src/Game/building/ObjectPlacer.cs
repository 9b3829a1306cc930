using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;

namespace Terrarium;

/// <summary>A notification of the placer, without arguments.</summary>
public delegate void BuildEvent();

public enum PlaceMode { mousePos = 0, screenCenter = 1 }

public enum RotationMode { snap = 0, facePlacer = 1, continuous = 2 }

/// <summary>
/// The placer on "PlayerController": it puts the chosen item into the terrarium. A ghost copy of
/// the item follows the pointer over the ground in every physics step, stands on the surface it
/// hits with its up axis along the surface normal, and turns by the yaw the player gives it.
/// Releasing the pointer where the ghost may stand opens the confirm window; OK books the item
/// (stock −1, built counter +1), creates it where the ghost stood with a puff and a sound, and 1 s
/// later the save chain writes built items, stats, timers and freed numbers 0.1 s apart. NO drops
/// the ghost.
/// <para>
/// States: idle (no ghost), following (ghost and <see cref="canPlace"/>), held (ghost, placing off)
/// and confirming (window shown, placing off, the ghost stays where it was released). Whether the
/// ghost may be confirmed is the board's business: its contacts raise the touching and no-build
/// flags, and the selection arms <c>canShowConfirmGui</c> half a second after an item is chosen.
/// </para>
/// </summary>
public sealed partial class ObjectPlacer : Component
{
    public const string SaveRoutine = nameof(SaveData);
    public const string DisableClockwiseRoutine = nameof(Disable_Rotate_Clockwise);
    public const string DisableCounterClockwiseRoutine = nameof(Disable_Rotate_CounterClockwise);

    /// <summary>Item number k (position + 1) of the chosen entry within the selected tab; the accounting reads it.</summary>
    public int isPlacing_Buildable;
    /// <summary>The on-screen clockwise button is held, or was let go less than 0.5 s ago.</summary>
    public bool rotate_ClockWise;
    public bool rotate_CounterClockWise;
    /// <summary>An on-screen rotate button is in use: no confirm window and no key rotation meanwhile.</summary>
    public bool isRotatingMobile;
    public Camera? cam;
    public BuildItem? objectToPlace;
    public LayerMask groundLayer;
    public float maxPlaceDistance = 15f;
    /// <summary>Cast along the camera's view instead of through the pointer.</summary>
    public bool placeInScreenCenter;
    /// <summary>The ghost's yaw keeps it looking at the placer.</summary>
    public bool faceMe;
    public float snapRotationAngle = 5f;
    public bool resetRotationAfterPlace;
    public bool useContinuousRotation = true;
    /// <summary>Degrees per second of continuous turning, by key or on-screen button.</summary>
    public float continuousRotationSpeed = 7f;
    /// <summary>Switches placing on and off; the selector copies it as its own menu key.</summary>
    public Key toggleKey = Key.E;
    /// <summary>Releasing it asks for the confirm window.</summary>
    public Key placeKey = Key.Mouse0;
    public Key positiveRotateKey = Key.Mouse1;
    public Key negativeRotateKey = Key.None;
    public event BuildEvent? OnGhostObjectCreation;
    public event BuildEvent? OnGhostObjectDestroy;
    public event BuildEvent? OnGhostObjectPlace;
    public bool isActive = true;
    /// <summary>Placing mode: the ghost follows the pointer and the confirm window may open.</summary>
    public bool canPlace;
    /// <summary>Written by the selector every physics step while its menu is open.</summary>
    public bool mouseIsNotOnUI = true;
    /// <summary>The ghost's yaw in degrees, never wrapped: a hundred 5° steps are 500°.</summary>
    public float objectSnapCurrentRotaion;
    /// <summary>The ghost reference is a pivot parent holding the ghost.</summary>
    public bool usingFakePivot;
    public Template? effect_skokePoof;
    public SceneObject? GUI_menu_Confirmation;
    public AudioClip? sfx_placed;
    /// <summary>The ghost, or its pivot parent when <see cref="usingFakePivot"/>.</summary>
    public Transform? ghostObjInstance;
    public Transform? myTransform;
    public AudioPlayer? audio;
    public ObjectSelector? object_selector;
    public Manager_BuildMode? managerBuildMode;
    public Manager_Stats? managerStats;
    public Manager_Delete? managerDelete;
    public Manager_Timers? managerTimers;
    public Manager_GUI? managerGui;
    public Manager_Audio? managerAudio;
    public Manager_Tutorial? managerTut;

    protected override void Awake()
    {
        managerStats = World.Find<Manager_Stats>(Manager_Stats.ObjectName);
        managerTimers = World.Find<Manager_Timers>(Manager_Timers.ObjectName);
        managerDelete = World.Find<Manager_Delete>(Manager_Delete.ObjectName);
        managerBuildMode = World.Find<Manager_BuildMode>(Manager_BuildMode.ObjectName);
        object_selector = World.Find<ObjectSelector>(ObjectSelector.ObjectName);
        managerGui = World.Find<Manager_GUI>(Manager_GUI.ObjectName);
        managerAudio = World.Find<Manager_Audio>(Manager_Audio.ObjectName);
        managerTut = World.Find<Manager_Tutorial>(Manager_Tutorial.ObjectName);
        audio = GetComponent<AudioPlayer>();
    }

    protected override void Start()
    {
        cam ??= Camera.Main(World);
        myTransform = Transform;
        if (cam is null) Log.Error("Missing cam, please assign it!");
        if (faceMe && useContinuousRotation)
        {
            Log.Error("Settings conflict, faceMe mode can't be enabled in continuous rotation");
            faceMe = false;
        }
    }

    // ---- the frame and the physics step ----

    protected override void Update()
    {
        if (Input.GetKeyDown(toggleKey) && isActive) Toggle(!canPlace);
        if (canPlace && managerBuildMode is not { isTouchingOther: true } && managerBuildMode is not { isInNoBuildZone: true } && !isRotatingMobile)
        {
            if (Input.GetKeyUp(placeKey) && mouseIsNotOnUI && managerBuildMode is { canShowConfirmGui: true })
            {
                GUI_menu_Confirmation?.SetActive(true);
                GUI_menu_Confirmation?.GetComponent<ConfirmWindowLook>()?.Show(RefusalReason());
                canPlace = false;
            }
            if (!faceMe)
            {
                if (useContinuousRotation)
                {
                    float turn = continuousRotationSpeed * Time.DeltaTime;
                    if (Input.GetKey(positiveRotateKey)) objectSnapCurrentRotaion += turn;
                    if (Input.GetKey(negativeRotateKey)) objectSnapCurrentRotaion -= turn;
                }
                else
                {
                    if (Input.GetKeyDown(positiveRotateKey)) AddRotation(1, snapRotationAngle);
                    if (Input.GetKeyDown(negativeRotateKey)) AddRotation(-1, snapRotationAngle);
                }
            }
        }
        // The on-screen buttons turn the ghost whatever blocks the window.
        if (rotate_ClockWise) objectSnapCurrentRotaion += continuousRotationSpeed * Time.DeltaTime;
        if (rotate_CounterClockWise) objectSnapCurrentRotaion -= continuousRotationSpeed * Time.DeltaTime;
    }

    protected override void FixedUpdate()
    {
        if (!IsPlacing) return;
        MoveGhostObject();
        // Takes effect at the next step's alignment.
        if (faceMe) objectSnapCurrentRotaion = GetFaceToRotation(myTransform, ghostObjInstance);
    }

    bool HasGhost => ghostObjInstance is { SceneObject.IsAlive: true };

    /// <summary>On, with a ghost following the pointer.</summary>
    public bool IsPlacing => canPlace && HasGhost;

    // ---- switching ----

    public Key ToggleKey() => toggleKey;
    public bool IsActive() => isActive;

    public void Toggle() => Toggle(!canPlace);

    public void ToggleGuiMenuBtn()
    {
        if (isActive) Toggle(!canPlace);
    }

    /// <summary>
    /// On: a ghost of the current entry, and the removal mode off. Off: no ghost, and the camera
    /// is free again, so closing the menu mid-placement never leaves it locked.
    /// </summary>
    public void Toggle(bool val)
    {
        canPlace = val;
        if (val)
        {
            CreateGhostObject();
            RemoverOff();
        }
        else
        {
            DestroyGhostObject();
            managerBuildMode?.Cam_TDM_Enable();
        }
    }

    public void Enable(bool val)
    {
        isActive = val;
        Toggle(false);
    }

    /// <summary>Keeps <paramref name="item"/> as the entry to place when it is valid; otherwise the previous one stays.</summary>
    public void SetObjectToPlace(BuildItem? item)
    {
        if (item is not null && item.isValid(Log)) objectToPlace = item;
        else Log.Info("Invalid item!");
    }

    /// <summary>Makes a valid entry the one to place and gives it a ghost; an invalid one changes nothing.</summary>
    public void SetObjectToPlaceAndCreateGhost(BuildItem? item)
    {
        if (item is null || !item.isValid(Log))
        {
            Log.Info("invalid Item!");
            return;
        }
        objectToPlace = item;
        CreateGhostObject();
    }

    public void SetIsMouseNotOnUI(bool val) => mouseIsNotOnUI = val;

    public void SetPlaceMode(PlaceMode mode)
    {
        if (mode == PlaceMode.mousePos) placeInScreenCenter = false;
        else if (mode == PlaceMode.screenCenter) placeInScreenCenter = true;
    }

    public void SetRotaionMode(RotationMode mode)
    {
        switch (mode)
        {
            case RotationMode.snap: useContinuousRotation = false; faceMe = false; break;
            case RotationMode.facePlacer: faceMe = true; useContinuousRotation = false; break;
            case RotationMode.continuous: useContinuousRotation = true; faceMe = false; break;
        }
    }

    public void SetSnapAngle(float angle) => snapRotationAngle = angle;

    public void AddRotation(int mult, float amount) => objectSnapCurrentRotaion += mult * amount;

    // ---- the ghost ----

    /// <summary>
    /// A fresh ghost of the entry at the placer, upright. An entry without a ghost template gets
    /// none (the old one is gone either way). A ghost whose origin is not at its base goes into a
    /// pivot parent; one with nothing to measure stays its own reference.
    /// </summary>
    public void CreateGhostObject()
    {
        DestroyGhostObject();
        if (objectToPlace?.ghostCache is not { } ghostTemplate)
        {
            Log.Error("No item to instantiate! Aborting ghost creation.");
            return;
        }
        ClearContactFlags();
        var ghost = World.Instantiate(ghostTemplate, Transform.Position, Quaternion.Identity).Transform;
        ghostObjInstance = ghost;
        // Out of sight until the ray first sets it on the ground, so it never hangs in the air at the placer.
        ShowGhost(false);
        if (resetRotationAfterPlace) objectSnapCurrentRotaion = 0;
        usingFakePivot = false;
        if (!isPivotInBase(ghost, out var offset) && CreateBasePivot(ghost, offset) is { } pivot)
        {
            ghostObjInstance = pivot;
            usingFakePivot = true;
        }
        RefreshRefusal();
        OnGhostObjectCreation?.Invoke();
    }

    public void DestroyGhostObject()
    {
        if (!HasGhost)
        {
            ghostObjInstance = null;
            return;
        }
        World.Destroy(ghostObjInstance!.SceneObject);
        ghostObjInstance = null;
        ClearContactFlags();
        OnGhostObjectDestroy?.Invoke();
    }

    /// <summary>A ghost that is gone, or not yet anywhere, touches nothing.</summary>
    void ClearContactFlags()
    {
        if (managerBuildMode is null) return;
        managerBuildMode.isTouchingOther = false;
        managerBuildMode.isInNoBuildZone = false;
    }

    /// <summary>Moves the ghost to where the pointer's (or the view's) ray meets the ground; a miss leaves it where it is.</summary>
    public void MoveGhostObject()
    {
        if (cam is null || ghostObjInstance is null) return;
        var ray = placeInScreenCenter
            ? new Ray(cam.Transform.Position, cam.Transform.Forward)
            : cam.ScreenPointToRay(Input.PointerPosition);
        if (!Physics.Raycast(ray, out var hit, maxPlaceDistance, groundLayer, includeTriggers: false)) return;
        ghostObjInstance.Position = hit.Point;
        AlignGhostToSurface(ghostObjInstance, hit.Normal);
        if (!ghostShown) ShowGhost(true);
    }

    bool ghostShown;

    void ShowGhost(bool shown)
    {
        ghostShown = shown;
        if (ghostObjInstance is null) return;
        foreach (var r in ghostObjInstance.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Enabled = shown;
        foreach (var r in ghostObjInstance.SceneObject.GetComponentsInChildren<ModelRenderer>(includeInactive: true)) r.Enabled = shown;
    }

    /// <summary>Turned by its yaw about its own up axis, then tilted so that up lies along the surface normal.</summary>
    public void AlignGhostToSurface(Transform? itemToAlign, Vector3 hitNormal)
    {
        if (itemToAlign is null) return;
        itemToAlign.Rotation = MathEx.FromToRotation(MathEx.Up, hitNormal) * MathEx.Euler(0, objectSnapCurrentRotaion, 0);
    }

    /// <summary>The yaw, 0 to 360°, of the direction from <paramref name="other"/> to <paramref name="target"/>.</summary>
    public float GetFaceToRotation(Transform? target, Transform? other)
    {
        if (target is null || other is null)
        {
            Log.Error("GetFaceToRotaion can't have null parameters");
            return 0;
        }
        var look = MathEx.LookRotation(Vector3.Normalize(target.Position - other.Position), MathEx.Up);
        return MathEx.ToEuler(look).Y;
    }

    /// <summary>
    /// Whether the item's origin already lies at its base: at least two thirds of the half height
    /// below the centre of its model. Our models are built of parts, so the whole model is
    /// measured, not its first part. An item with nothing to measure says no, with a zero offset.
    /// </summary>
    public bool isPivotInBase(Transform item, out Vector3 pivotOffset)
    {
        pivotOffset = Vector3.Zero;
        if (MeshRenderer.WorldBounds(item.SceneObject) is not var (min, max))
        {
            Log.Error("No mesh renderer found!");
            return false;
        }
        var centre = (min + max) / 2;
        float halfHeight = (max.Y - min.Y) / 2;
        var offset = item.Position - centre;
        if (offset.Length() >= halfHeight * 2f / 3f && offset.Y < 0) return true;
        pivotOffset = offset;
        return false;
    }

    /// <summary>An empty "Temp_Ghost_Pivot_Parent" at the origin holding the item so that its base's centre lies on the parent's origin.</summary>
    public Transform? CreateBasePivot(Transform item, Vector3 pivotOffset)
    {
        if (MeshRenderer.WorldBounds(item.SceneObject) is not var (min, max))
        {
            Log.Error("No renderers found!");
            return null;
        }
        var pivot = World.Create(PivotHelper.ObjectName);
        pivot.AddComponent<PivotHelper>();
        item.SetParent(pivot.Transform, true);
        item.LocalPosition = new Vector3(pivotOffset.X, (max.Y - min.Y) / 2 + pivotOffset.Y, pivotOffset.Z);
        return pivot.Transform;
    }

    // ---- on-screen rotation ----

    /// <summary>Pressed: the ghost turns clockwise and follows the view's centre, as the finger is on the button.</summary>
    public void Btn_Enable_Rotate_Clockwise()
    {
        placeInScreenCenter = true;
        isRotatingMobile = true;
        rotate_ClockWise = true;
    }

    public void Btn_Rotate_Enable_CounterClockwise()
    {
        placeInScreenCenter = true;
        rotate_CounterClockWise = true;
        isRotatingMobile = true;
    }

    public void Btn_Disable_Rotate_Clockwise() => StartRoutine(DisableClockwiseRoutine);
    public void Btn_Disable_Rotate_CounterClockwise() => StartRoutine(DisableCounterClockwiseRoutine);

    /// <summary>The turn runs on for half a second after the button is let go.</summary>
    public IEnumerator Disable_Rotate_Clockwise()
    {
        yield return new WaitSeconds(0.5f);
        placeInScreenCenter = false;
        isRotatingMobile = false;
        rotate_ClockWise = false;
    }

    public IEnumerator Disable_Rotate_CounterClockwise()
    {
        yield return new WaitSeconds(0.5f);
        placeInScreenCenter = false;
        isRotatingMobile = false;
        rotate_CounterClockWise = false;
    }

    // ---- the confirm window ----

    public void Btn_Confirm_Place_OK()
    {
        if (managerBuildMode is not null) managerBuildMode.canPlaceItem = true;
        PlaceGhostObject();
        GUI_menu_Confirmation?.SetActive(false);
        canPlace = true;
        if (managerBuildMode is not null) managerBuildMode.canShowConfirmGui = false;
        if (managerGui is not null) managerGui.canShowGui_ItemCont = true;
        Click();
    }

    public void Btn_Confirm_Place_NO()
    {
        if (managerBuildMode is not null) managerBuildMode.canPlaceItem = false;
        GUI_menu_Confirmation?.SetActive(false);
        canPlace = true;
        if (managerBuildMode is not null) managerBuildMode.canShowConfirmGui = false;
        if (managerGui is not null) managerGui.canShowGui_ItemCont = true;
        DestroyGhostObject();
        managerBuildMode?.Cam_TDM_Enable();
        // The chosen item's box goes with its ghost, as after a placement.
        object_selector?.Gui_Container_ItemInfo?.SetActive(false);
        Click();
    }

    /// <summary>Back to moving the ghost; the window opens again at the next release.</summary>
    public void Btn_ConfirmMoveObj()
    {
        canPlace = true;
        GUI_menu_Confirmation?.SetActive(false);
        Click();
    }

    void Click() => Manager_Audio.PlayOnce(audio, managerAudio?.clip_BtnPress, 0);

    // ---- placing ----

    /// <summary>
    /// OK's work: the stock check, then, with a ghost and leave to place, the booking, the save
    /// chain, the sound, the item itself where the ghost stands and a puff there; the ghost goes.
    /// Whenever the check is not met afterwards (always after a placement) the camera is free and
    /// any ghost is gone.
    /// </summary>
    public void PlaceGhostObject()
    {
        CalculateResources();
        var board = managerBuildMode;
        // Once a way out has begun its saves, nothing more is placed: the item would miss them.
        if (HasGhost && board is { canPlaceItem: true, resourcesAmountMet: true, IsLeaving: false })
        {
            Log.Info("Created: " + ghostObjInstance!.SceneObject.Name);
            CalculatePlacedIemAmount();
            StartRoutine(SaveRoutine);
            if (audio.Alive() && sfx_placed is not null) audio!.PlayOneShot(sfx_placed, Manager_Audio.OneShotVolume);
            board.Cam_TDM_Enable();
            if (usingFakePivot && ghostObjInstance!.SceneObject.GetComponent<PivotHelper>() is { } pivot) ghostObjInstance = pivot.DeletePivot() ?? ghostObjInstance;
            var ghost = ghostObjInstance!;
            if (objectToPlace?.Prefab is { } prefab) World.Instantiate(prefab, ghost.Position, ghost.Rotation);
            if (effect_skokePoof is not null) World.Instantiate(effect_skokePoof, ghost.Position, Quaternion.Identity);
            World.Destroy(ghost.SceneObject);
            ghostObjInstance = null;
            ClearContactFlags();
            board.resourcesAmountMet = false;
            object_selector?.Gui_Container_ItemInfo?.SetActive(false);
            OnGhostObjectPlace?.Invoke();
            isActive = false;
            canPlace = false;
        }
        else if (!HasGhost)
        {
            Log.Error("Unable to spawn object, ghost reference is null!");
        }
        if (board is { resourcesAmountMet: false } or { IsLeaving: true })
        {
            board.Cam_TDM_Enable();
            DestroyGhostObject();
        }
    }

    /// <summary>The save chain after a placement: 1 s, then built items, stats, timers and freed numbers 0.1 s apart.</summary>
    public IEnumerator SaveData()
    {
        yield return new WaitSeconds(1f);
        if (managerBuildMode is null) yield break;
        foreach (var wait in managerBuildMode.SaveChain()) yield return wait;
    }
}
