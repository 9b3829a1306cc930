using System.Numerics;
using Engine;

namespace Terrarium.Content;

/// <summary>
/// The hub camera's moves, driven by its animator's bool parameters: "isCamera_Slot1" to
/// "isCamera_Slot9" fly in to that slot, "isCamera_Slot_Back" back out over the map, and
/// "Enter_Slot_1" dives into slot 1's container. The latest parameter to turn true among those
/// still true decides; with none, the camera rests over the map. A move takes about a second, so
/// it is done by the time the slot's menu opens.
/// </summary>
public sealed class HubCameraRig : Component
{
    public const string Back = "isCamera_Slot_Back";
    public const string EnterSlot1 = "Enter_Slot_1";
    public static string SlotParameter(int n) => $"isCamera_Slot{n}";

    public static readonly (Vector3 Position, Quaternion Rotation) MapPose = Pose(new Vector3(0, 11f, -9f), new Vector3(0, 0, 0.8f));

    /// <summary>The nine map positions (index s - 1).</summary>
    public Transform[] Slots = [];

    /// <summary>How quickly the camera closes on its target: most of the way in about a second.</summary>
    public float Sharpness = 3.5f;

    Animator? animator;
    readonly List<string> recent = new();

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        if (animator is null) return;
        animator.ParameterChanged += (a, name) =>
        {
            recent.Remove(name);
            if (a.GetBool(name)) recent.Add(name);
        };
    }

    /// <summary>Where the camera is heading now.</summary>
    public (Vector3 Position, Quaternion Rotation) Target
    {
        get
        {
            if (animator is null) return MapPose;
            if (animator.GetBool(EnterSlot1) && Slots.Length > 0) return EnterPose(Slots[0].Position);
            for (int i = recent.Count - 1; i >= 0; i--)
            {
                string name = recent[i];
                if (!animator.GetBool(name)) continue;
                if (name == Back) return MapPose;
                for (int n = 1; n <= Slots.Length; n++)
                    if (name == SlotParameter(n)) return SlotPose(Slots[n - 1].Position);
            }
            return MapPose;
        }
    }

    protected override void LateUpdate()
    {
        var (position, rotation) = Target;
        float k = 1f - MathF.Exp(-Sharpness * Time.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, position, k);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, rotation, k);
    }

    /// <summary>
    /// Above the map's centre, looking out at a slot: the slots stand round the centre, so only the
    /// island's rim is behind the container, which sits in the middle between the menus either side.
    /// </summary>
    public static (Vector3, Quaternion) SlotPose(Vector3 slot) => Pose(slot - Outward(slot) * 4.2f + new Vector3(0, 1.9f, 0), slot + new Vector3(0, 0.5f, 0));

    public static (Vector3, Quaternion) EnterPose(Vector3 slot) => Pose(slot - Outward(slot) * 0.75f + new Vector3(0, 0.85f, 0), slot + new Vector3(0, 0.3f, 0));

    /// <summary>The level direction from the map's centre to a slot (straight ahead for one at the centre).</summary>
    static Vector3 Outward(Vector3 slot)
    {
        var level = new Vector3(slot.X, 0, slot.Z);
        return level.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(level);
    }

    static (Vector3, Quaternion) Pose(Vector3 from, Vector3 at) => (from, MathEx.LookRotation(at - from, MathEx.Up));
}
