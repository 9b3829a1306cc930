using System.Numerics;
using Engine;
using Engine.Audio;

namespace Terrarium.Content;

/// <summary>
/// The pest: a red beetle with black spots, big enough to read against grass, sand and rock alike.
/// Its root carries the body (no turning; it faces along its spawn point), a capsule along its
/// length that rides over the ground and takes the player's taps, the constant force that pushes
/// it towards −x, an animator and its look.
/// </summary>
internal static class PestModels
{
    public const string TemplateName = "Enemy_Bug";
    static readonly Color Shell = Color.FromHex("#D8341E");
    static readonly Color Black = Color.FromHex("#1C1816");
    static readonly Color Leg = Color.FromHex("#2A2220");
    const float Scale = 1.35f;

    /// <summary>The template, its tap reaching <paramref name="reach"/>.</summary>
    public static Template Bug(float reach, Vector3 startForce) => new(TemplateName, o =>
    {
        // Modelled at a beetle's length of 0.6; shown larger, so it reads from the resting view.
        var body = Parts.Group(Parts.Group(o, "Model", Vector3.Zero, Scale), "Body");
        var shell = Parts.Group(body, "Shell");
        Parts.Add(shell, "Back", Low.Ball, Shell, new Vector3(0, 0.16f, -0.04f), new Vector3(0.44f, 0.24f, 0.52f));
        Parts.Add(shell, "Seam", Mesh.Box, Black, new Vector3(0, 0.278f, -0.04f), new Vector3(0.025f, 0.012f, 0.44f));
        foreach (var (x, z, s) in new[] { (0.1f, 0.08f, 0.09f), (-0.1f, 0.08f, 0.09f), (0.12f, -0.12f, 0.08f), (-0.12f, -0.12f, 0.08f), (0.05f, -0.24f, 0.06f), (-0.05f, -0.24f, 0.06f) })
            Parts.Add(shell, "Spot", Low.Ball, Black, new Vector3(x, 0.25f - MathF.Abs(z) * 0.18f, z), new Vector3(s, 0.03f, s));
        var head = Parts.Group(body, "Head", new Vector3(0, 0.13f, 0.22f));
        Parts.Add(head, "Skull", Low.Ball, Black, new Vector3(0, 0, 0.05f), new Vector3(0.24f, 0.16f, 0.16f));
        foreach (float side in new[] { -1f, 1f })
        {
            Parts.Add(head, "Eye", Low.Ball, Color.White, new Vector3(side * 0.075f, 0.035f, 0.11f), 0.05f).GetComponent<MeshRenderer>()!.Unlit = true;
            Parts.Add(head, "Antenna", Low.Column4, Black, new Vector3(side * 0.05f, 0.05f, 0.1f), new Vector3(0.018f, 0.13f, 0.018f), new Vector3(60, side * 30f, 0));
            Parts.Add(head, "Jaw", Low.Gem, Leg, new Vector3(side * 0.04f, -0.04f, 0.14f), new Vector3(0.04f, 0.03f, 0.07f), new Vector3(0, -side * 25f, 0));
        }
        for (int i = 0; i < 6; i++)
        {
            float side = i % 2 == 0 ? 1f : -1f;
            float z = 0.14f - (i / 2) * 0.14f;
            // Out and up to the knee, then down and out to the foot, as a beetle stands.
            var hip = Parts.Group(body, $"Leg_{i + 1}", new Vector3(side * 0.16f, 0.09f, z));
            Parts.Add(hip, "Thigh", Mesh.Box, Leg, new Vector3(side * 0.075f, 0.035f, 0), new Vector3(0.165f, 0.028f, 0.028f), new Vector3(0, 0, side * 25f));
            Parts.Add(hip, "Shin", Mesh.Box, Leg, new Vector3(side * 0.17f, -0.01f, 0), new Vector3(0.024f, 0.15f, 0.024f), new Vector3(0, 0, side * 15f));
        }

        // It walks on after every meal: drawn over the kept picture all its life, never into it, and
        // so, as everything moving is, without a shadow (one showed only while it rested to eat).
        foreach (var part in o.GetComponentsInChildren<MeshRenderer>())
        {
            part.Travels = true;
            part.CastShadows = false;
        }
        o.AddComponent(new Rigidbody { Mass = 1f, Drag = 3f });
        o.AddComponent(new CapsuleCollider { Center = new Vector3(0, 0.16f * Scale, 0), Radius = 0.16f * Scale, Height = 0.62f * Scale, Direction = CapsuleDirection.Z });
        o.AddComponent(new ConstantForce { Force = startForce });
        o.AddComponent<Animator>();
        o.AddComponent<AudioPlayer>();
        o.AddComponent(new EnemyMovement { nearDistance = reach });
        o.AddComponent(new PestLook { Body = body.Transform, Head = head.Transform, Shell = shell.Transform });
        o.Tag = "Enemy";
    });
}

/// <summary>
/// What the pest's animator shows: the legs paddle while "Walk" is set, the head nods into its
/// meal while "Eat_Plant" is, and under "Decay" the beetle rolls onto its back, kicks and sinks away.
/// </summary>
public sealed class PestLook : Component
{
    public Transform? Body, Head, Shell;
    readonly List<(Transform Leg, float Phase)> legs = new();
    Animator? anim;
    float walk, decay;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        if (Body is null) return;
        for (int i = 0; i < Body.ChildCount; i++)
        {
            var child = Body.GetChild(i);
            if (child.SceneObject.Name.StartsWith("Leg_", StringComparison.Ordinal))
                legs.Add((child, (legs.Count % 2 == 0 ? 0f : MathF.PI) + (legs.Count / 2) * MathF.PI));
        }
    }

    protected override void Update()
    {
        if (anim is null || Body is null) return;
        float dt = Time.DeltaTime;
        float t = (float)Time.TimeExact;
        if (anim.GetBool("Decay")) decay += dt;
        if (anim.GetBool("Walk") && decay <= 0) walk += dt;
        bool eating = anim.GetBool("Eat_Plant") && decay <= 0;

        float kick = decay > 0 ? 1.6f : 1f;
        foreach (var (leg, phase) in legs)
        {
            float swing = anim.GetBool("Walk") || decay > 0 ? 28f * MathF.Sin(walk * 14f * kick + decay * 20f + phase) : 0f;
            leg.LocalRotation = MathEx.Euler(0, swing, 0);
        }
        if (Head is not null) Head.LocalRotation = MathEx.Euler(eating ? 18f + 14f * MathF.Sin(t * 12f) : 0f, 0, 0);
        // Dying: over the first half second onto its back, then down into the ground and smaller.
        float roll = Math.Clamp(decay / 0.5f, 0f, 1f);
        float sink = Math.Clamp((decay - 3f) / 2f, 0f, 1f);
        Body.LocalRotation = MathEx.Euler(0, 0, 180f * roll);
        Body.LocalPosition = new Vector3(0, 0.3f * roll * (1 - sink) + 0.03f * MathF.Sin(walk * 28f) * (1 - roll), 0);
        Body.LocalScale = new Vector3(1f - 0.8f * sink);
        if (Shell is not null && decay > 0) Shell.LocalScale = new Vector3(1f, 1f - 0.3f * roll, 1f);
    }
}
