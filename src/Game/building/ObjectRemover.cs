using Engine;

namespace Terrarium;

/// <summary>
/// The removal mode, on the object that carries the placer and the item selector. While it is on,
/// whatever the ray from the camera meets (through the pointer, or straight ahead with
/// <see cref="removeInScreenCenter"/>) is outlined, and the delete input removes it.
/// <list type="bullet">
/// <item><see cref="Toggle_Key"/> (R) switches it; turning it on switches the placer and the selector off,
/// and the placer turns it off whenever placing starts.</item>
/// <item>The outline is an <see cref="Outline"/> marker on the object, in the first line colour of the
/// camera's <see cref="OutlineEffect"/>; objects tagged with one of <see cref="ignoredTags"/> are
/// never outlined, and pointing at one keeps the outline where it was.</item>
/// <item>Only a placed item is removed, and only through its own removal (the care component's
/// delete, as its panel's button does), so its stock, counter, saved pose and number stay in step.
/// Terrain, managers and anything else under the pointer are never destroyed.</item>
/// </list>
/// The build scene does not carry it: a placed item is removed through its control panel.
/// </summary>
public sealed class ObjectRemover : Component
{
    public const string MissingCameraLine = "Missing Camera, please add one";
    public const string MissingOutlineLine = "Unable to change outline color, missing component";
    public const string RemovedPrefix = "Removed ";

    /// <summary>The camera the rays start from; the main camera when the scene sets none.</summary>
    public Camera? cam;
    public LayerMask hitLayers;
    public readonly List<string> ignoredTags = new();
    public float maxHitDistance = 10f;
    public bool removeInScreenCenter;
    public bool shouldDisablePlacer = true;
    public bool useCustomOutlineColor = true;
    public Color outlineColor = new(1, 0, 0, 1);
    public Key Toggle_Key = Key.R;
    public Key Delete_key = Key.Mouse0;

    ObjectPlacer? object_placer;
    ObjectSelector? object_selector;
    bool isEnabled;
    SceneObject? selected_object;
    Transform? camT;

    /// <summary>The mode is on.</summary>
    public bool IsEnabled => isEnabled;

    /// <summary>The outlined object, if any.</summary>
    public SceneObject? Selected => selected_object;

    protected override void Start()
    {
        cam ??= Camera.Main(World);
        if (cam is null)
        {
            Log.Error(MissingCameraLine);
            return;
        }
        camT = cam.Transform;
        var effect = cam.GetComponent<OutlineEffect>() ?? cam.SceneObject.AddComponent<OutlineEffect>();
        if (useCustomOutlineColor) effect.LineColor0 = outlineColor;
        object_placer = GetComponent<ObjectPlacer>();
        object_selector = GetComponent<ObjectSelector>();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Toggle_Key)) Activate(!isEnabled);
        if (!isEnabled) return;
        UpdateSelectedObject();
        if (Input.GetKeyDown(Delete_key)) deleteSelectedObject();
    }

    /// <summary>On: the placer and the selector go off (with <see cref="shouldDisablePlacer"/>). Off: the outline goes.</summary>
    public void Activate(bool val)
    {
        isEnabled = val;
        if (!val)
        {
            ResetSelectedObject();
            return;
        }
        if (!shouldDisablePlacer) return;
        object_placer?.Toggle(false);
        object_selector?.Toggle(false);
    }

    public void SetOutlineColor(Color c)
    {
        if (cam?.GetComponent<OutlineEffect>() is not { } effect)
        {
            Log.Warning(MissingOutlineLine);
            return;
        }
        effect.LineColor0 = c;
    }

    public void AddIgnoreTag(string tag) => ignoredTags.Add(tag);

    public void RemoveIgnoreTag(string tag) => ignoredTags.Remove(tag);

    public void ResetIgnoreTags() => ignoredTags.Clear();

    /// <summary>The outline follows the ray; a miss takes it away, an ignored tag leaves it where it is.</summary>
    void UpdateSelectedObject()
    {
        // Without a camera the mode has nothing to look through.
        if (cam is null || camT is null) return;
        var ray = removeInScreenCenter ? new Ray(camT.Position, camT.Forward) : cam.ScreenPointToRay(Input.PointerPosition);
        if (!Physics.Raycast(ray, out var hit, maxHitDistance, hitLayers))
        {
            ResetSelectedObject();
            return;
        }
        var o = hit.SceneObject;
        if (hasIgnoreTag(o.Tag) || o == selected_object) return;
        ResetSelectedObject();
        o.AddComponent<Outline>();
        selected_object = o;
    }

    void ResetSelectedObject()
    {
        if (selected_object is null) return;
        if (selected_object.IsAlive && selected_object.GetComponent<Outline>() is { } marker) World.Destroy(marker);
        selected_object = null;
    }

    /// <summary>
    /// Removes the outlined object when it is a placed item (or part of one), through the item's
    /// own removal; anything else stays. An item already on its way out is not asked again.
    /// </summary>
    void deleteSelectedObject()
    {
        if (selected_object is not { IsAlive: true } o) return;
        if (o.GetComponentInParent<Manager_BuildSaveLoad>() is not { } placed) return;
        var care = placed.managerItemController ?? placed.GetComponent<Controller_Items>();
        if (care is null || !care.IsAlive || care.IsBeingRemoved) return;
        Log.Info(RemovedPrefix + o.Name);
        ResetSelectedObject();
        care.Btn_DeleteItem();
    }

    bool hasIgnoreTag(string obj_tag)
    {
        foreach (var tag in ignoredTags)
            if (string.Equals(tag, obj_tag, StringComparison.Ordinal)) return true;
        return false;
    }
}
