using Engine;

namespace Terrarium;

/// <summary>
/// On the ghost: its contacts decide whether it stands where it may be placed. A placed item
/// ("Foundation"), a stackable surface ("Stackable") under a ghost that may not stack, and a
/// no-build zone ("NoBuildZone") each block it; anything else, the ground included, does not.
/// <para>
/// The ghost keeps the colliders it touches now, so the two flags on the board and its look always
/// say what those contacts say, whatever order the physics reports them in and whether a contact
/// ended by moving apart or by the other side going away. A new ghost and a gone one leave both
/// flags clear.
/// </para>
/// </summary>
public sealed class Trigger_GhostCollision : Component
{
    public const string FoundationTag = "Foundation";
    public const string StackableTag = "Stackable";
    public const string NoBuildZoneTag = "NoBuildZone";

    /// <summary>The item may stand on surfaces tagged "Stackable".</summary>
    public bool isTypeStackable;
    /// <summary>Element 0 the no-build look, element 1 the can-build look.</summary>
    public BuildLook[] matsBuild = [BuildLook.NoBuild, BuildLook.CanBuild];
    public Manager_BuildMode? managerBuildMode;

    readonly HashSet<Collider> blocking = new();
    readonly HashSet<Collider> zones = new();
    MeshRenderer[] renderers = [];
    Color[] ownColours = [];
    ModelRenderer[] models = [];
    Model?[] ownModels = [];
    /// <summary>Per look, the shared models washed in it, made the first time the look is shown.</summary>
    readonly Dictionary<(int Look, int Renderer), Model> washed = new();
    int lookShown = -1;
    bool refused;

    /// <summary>The chosen item cannot be booked (no stock, or the cap reached): the ghost looks as it does where it may not stand. The flags stay the contacts' own.</summary>
    public bool Refused
    {
        get => refused;
        set
        {
            if (refused == value) return;
            refused = value;
            Publish();
        }
    }

    protected override void Awake()
    {
        managerBuildMode = World.Find<Manager_BuildMode>(Manager_BuildMode.ObjectName);
        renderers = GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        ownColours = renderers.Select(r => r.Color).ToArray();
        models = GetComponentsInChildren<ModelRenderer>(includeInactive: true);
        ownModels = models.Select(m => m.Model).ToArray();
        Publish();
    }

    protected override void OnDestroy()
    {
        blocking.Clear();
        zones.Clear();
        if (managerBuildMode is { IsAlive: true } board) board.isTouchingOther = board.isInNoBuildZone = false;
    }

    protected override void OnTriggerEnter(Collider other) => Touch(other, true);
    protected override void OnTriggerStay(Collider other) => Touch(other, true);
    protected override void OnTriggerExit(Collider other) => Touch(other, false);
    protected override void OnCollisionEnter(Collision collision) => Touch(collision.Collider, true);
    protected override void OnCollisionStay(Collision collision) => Touch(collision.Collider, true);
    protected override void OnCollisionExit(Collision collision) => Touch(collision.Collider, false);

    void Touch(Collider? other, bool touching)
    {
        if (other is null) return;
        var set = other.CompareTag(FoundationTag) || (other.CompareTag(StackableTag) && !isTypeStackable) ? blocking
            : other.CompareTag(NoBuildZoneTag) ? zones
            : null;
        if (set is null) return;
        bool changed = touching ? set.Add(other) : set.Remove(other);
        if (changed) Publish();
    }

    /// <summary>The flags and the look from the contacts that still stand.</summary>
    void Publish()
    {
        blocking.RemoveWhere(c => !c.IsActiveAndEnabled);
        zones.RemoveWhere(c => !c.IsActiveAndEnabled);
        bool touching = blocking.Count > 0, inZone = zones.Count > 0;
        if (managerBuildMode is not null)
        {
            managerBuildMode.isTouchingOther = touching;
            managerBuildMode.isInNoBuildZone = inZone;
        }
        ApplyLook(touching || inZone || refused ? 0 : 1);
    }

    /// <summary>Every part of the ghost takes look <paramref name="index"/> of <see cref="matsBuild"/>.</summary>
    void ApplyLook(int index)
    {
        if (index == lookShown || index >= matsBuild.Length) return;
        lookShown = index;
        var look = matsBuild[index];
        for (int i = 0; i < renderers.Length; i++)
            if (renderers[i].IsAlive) renderers[i].Color = look.On(ownColours[i]);
        for (int i = 0; i < models.Length; i++)
        {
            if (ownModels[i] is not { } own || !models[i].IsAlive) continue;
            if (!washed.TryGetValue((index, i), out var model))
                washed[(index, i)] = model = new Model(own.Name + "_Ghost" + index, own.Parts.Select(p => p with { Color = look.On(p.Color), Unlit = true, CastShadows = false }));
            models[i].Model = model;
        }
    }

    /// <summary>Whether the ghost now shows its no-build look.</summary>
    public bool ShowsNoBuild => lookShown == 0;
}

/// <summary>
/// A ghost look: each part keeps a trace of its own colour, washed towards the look's tint and
/// made see-through, so the player still recognises the item while it reads plainly red or green.
/// The ghost is drawn unlit, so it glows against the grass instead of melting into it.
/// </summary>
public sealed record BuildLook(Color Tint, float Wash, float Alpha)
{
    public static readonly BuildLook NoBuild = new(Color.FromHex("#FF3B2F"), 0.75f, 0.72f);
    public static readonly BuildLook CanBuild = new(Color.FromHex("#3CF07C"), 0.75f, 0.72f);

    public Color On(Color own) => Color.Lerp(own, Tint, Wash) with { A = Alpha };
}
