using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;

namespace Terrarium;

/// <summary>
/// A pest: it crawls under its constant force, eats the placed items it bumps into and dies under
/// bug spray.
/// <list type="bullet">
/// <item>Each frame it measures how far the player ("CameraDefault") is: nearer than
/// <see cref="nearDistance"/> a tap may kill it, farther not; at exactly that distance the last
/// answer holds.</item>
/// <item>A contact with a placed item ("Foundation") starts "EatPlant" (1.5 s standing still, then
/// on with the force (-12, 1.5, 0)) and asks the item's care to remove it as eaten: 1.15 s later,
/// and a succulent's seed is lost. An object named "innersphere_collider" takes the pest away at once.</item>
/// <item>A tap, with a bug spray in stock, within reach and not yet dying, starts "Decay": the
/// spray, one bug spray for 10 Golden Seeds, the stats file saved within the tap, and 5 s later
/// the spray stops and the pest goes.</item>
/// </list>
/// The eating pause and the death do not cancel each other: a dying pest still eats what it
/// touches, and still goes 5 s after the tap.
/// </summary>
public sealed class EnemyMovement : Component
{
    public const string InnerSphereName = "innersphere_collider";
    public const string SprayName = "effect_BugSpray";
    /// <summary>How near the player must be for a tap, unless the template says otherwise.</summary>
    public const float NearDistance = 17f;
    public const float EatSeconds = 1.5f;
    public const float DecaySeconds = 5f;
    public const int SprayReward = 10;
    public static readonly Vector3 WalkOnForce = new(-12f, 1.5f, 0f);

    public bool isPlayerClose;
    public bool canDestroy = true;
    public Transform? playerTransform;
    public float range;
    public Animator? anim;
    public AudioPlayer? audioSource;
    public Manager_Audio? managerAudio;
    public ParticleSystem? effect_Bugspray;
    public Manager_Stats? managerStats;

    /// <summary>The tap's reach; the build scene gives its pests the build camera's reach.</summary>
    public float nearDistance = NearDistance;

    ConstantForce? force;

    protected override void Awake()
    {
        managerStats = World.Find<Manager_Stats>(Manager_Stats.ObjectName);
        playerTransform = World.Find(CameraHandler.ObjectName)?.Transform;
        effect_Bugspray = World.Find<ParticleSystem>(SprayName);
        audioSource = GetComponent<AudioPlayer>();
        anim ??= GetComponent<Animator>();
        managerAudio ??= World.Find<Manager_Audio>(Manager_Audio.ObjectName);
        force = GetComponent<ConstantForce>();
    }

    protected override void Start() => anim?.SetBool("Walk", true);

    protected override void Update()
    {
        if (playerTransform is null || !playerTransform.SceneObject.IsAlive) return;
        range = Vector3.Distance(Transform.Position, playerTransform.Position);
        if (range < nearDistance) isPlayerClose = true;
        else if (range > nearDistance) isPlayerClose = false;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.SceneObject;
        if (other.Tag == Trigger_GhostCollision.FoundationTag)
        {
            StartRoutine(nameof(EatPlant));
            // An object tagged as placed but without care is chewed on and stays.
            other.GetComponent<Controller_Items>()?.Btn_DeleteItem_Eaten();
        }
        if (other.Name == InnerSphereName) World.Destroy(SceneObject);
    }

    // The end of the lane is a trigger, so it stops neither the player's taps nor the walker.
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Name == InnerSphereName) World.Destroy(SceneObject);
    }

    public IEnumerator EatPlant()
    {
        SetForce(Vector3.Zero);
        anim?.SetBool("Walk", false);
        anim?.SetBool("Eat_Plant", true);
        yield return new WaitSeconds(EatSeconds);
        anim?.SetBool("Walk", true);
        anim?.SetBool("Eat_Plant", false);
        SetForce(WalkOnForce);
    }

    protected override void OnPointerDown()
    {
        if (managerStats is null || managerStats.item_amount_bugspray < 1 || !isPlayerClose || !canDestroy) return;
        StartRoutine(nameof(Decay));
    }

    public IEnumerator Decay()
    {
        canDestroy = false;
        effect_Bugspray?.Play();
        PlaySound(managerAudio?.clip_BugSpray);
        anim?.SetBool("Walk", false);
        anim?.SetBool("Eat_Plant", false);
        anim?.SetBool("Decay", true);
        PlaySound(managerAudio?.clip_BugDecay);
        SetForce(Vector3.Zero);
        managerStats!.item_amount_bugspray--;
        managerStats.stat_gold += SprayReward;
        managerStats.Save_Stats_Default();
        yield return new WaitSeconds(DecaySeconds);
        effect_Bugspray?.Stop();
        World.Destroy(SceneObject);
    }

    void SetForce(Vector3 value)
    {
        if (force is not null) force.Force = value;
    }

    void PlaySound(List<AudioClip>? clips)
    {
        if (audioSource is not null && clips is [var clip, ..]) audioSource.PlayOneShot(clip, 0.7f);
    }
}
