using System.Numerics;
using Engine;

namespace Terrarium.Content;

/// <summary>
/// The effects of plant care, built in code: the water-needed icon, the fertiliser icon, the
/// shower and the wet soil of a watering, the gramophone's notes, the rain of the Wand of Rain and
/// the experience pop-up. Each template's root stands where it is spawned (an item's foot); what
/// it shows hangs on children, so the root keeps the pose it was given.
/// </summary>
internal static class CareEffects
{
    static readonly Color Drop = Color.FromHex("#3FA9F5");
    static readonly Color DropLight = Color.FromHex("#D8F0FF");
    static readonly Color Feed = Color.FromHex("#8BC34A");

    // Two hundred thirsty plants show two hundred of these at once, so they come with coarser
    // versions for when they are small on screen, at about the engine's own steps for round shapes.

    // A flat ring on the ground, 0.5 across inside and 0.62 outside, facing up, one face (see-through
    // meshes show from both sides anyway); 0.8 alpha is what two faces of 0.55 over each other give.
    static readonly Lazy<Mesh> ring_ = new(() =>
    {
        var profile = Parts.Profile(0.31f, 0f, 0.25f, 0f);
        return MeshKit.Levels([.. new[] { 20, 12, 8, 6 }.Select(n => MeshKit.Lathe(profile, n))]);
    });

    const float RingAlpha = 0.8f;

    // A teardrop standing on its round end, about one unit tall; the smallest two have one band fewer.
    static readonly Lazy<Mesh> teardrop = new(() =>
    {
        var fine = Parts.Profile(0f, 0f, 0.3f, 0.06f, 0.42f, 0.22f, 0.38f, 0.42f, 0.2f, 0.68f, 0f, 1f);
        var coarse = Parts.Profile(0f, 0f, 0.32f, 0.07f, 0.42f, 0.3f, 0.2f, 0.68f, 0f, 1f);
        var rough = MeshKit.Lathe(Parts.Profile(0f, 0f, 0.42f, 0.3f, 0f, 1f), 4);
        return MeshKit.Levels(MeshKit.Lathe(fine, 10), MeshKit.Lathe(fine, 8), MeshKit.Lathe(fine, 6), MeshKit.Lathe(coarse, 6), MeshKit.Lathe(coarse, 5).WithRough(rough));
    });

    // Every wet patch of a rain shares one disc, so they are drawn together.
    static readonly Lazy<Mesh> wetPatch = new(() => MeshKit.Disc(0.55f, 14, 0.012f));

    /// <summary>
    /// The water-needed icon: a blue drop bobbing over the plant, turning slowly so it reads from
    /// anywhere, and a pale blue ring pulsing on the soil round the plant's foot, so the drop is
    /// plainly that plant's.
    /// </summary>
    public static Template WaterIcon() => new("Effect_WaterReq", o =>
    {
        var drop = Parts.Group(o, "Drop", new Vector3(0, 0.95f, 0), 0.3f);
        Parts.Add(drop, "Body", teardrop.Value, Drop, Vector3.Zero, 1f);
        Parts.Add(drop, "Shine", Mesh.Sphere, DropLight, new Vector3(-0.14f, 0.3f, -0.26f), new Vector3(0.1f, 0.16f, 0.06f), unlit: true, shadows: false);
        drop.AddComponent(new IconBob { Height = 0.07f, Period = 1.4f, Spin = 50f });
        var ring = Parts.Add(o, "Ring", ring_.Value, Drop with { A = RingAlpha }, new Vector3(0, 0.03f, 0), Vector3.One, unlit: true, shadows: false);
        ring.AddComponent(new Pulse { Period = 1.4f, From = 0.85f, To = 1.1f });
    });

    /// <summary>The fertiliser icon: a green sack with a sparkle that rises over the plant, fades and is gone.</summary>
    public static Template FertiliserIcon() => new("Effect_Fertilize", o =>
    {
        var sack = Parts.Group(o, "Sack", new Vector3(0, 0.9f, 0), 0.3f);
        Parts.Add(sack, "Bag", Mesh.Sphere, Color.FromHex("#C9A46A"), new Vector3(0, 0.35f, 0), new Vector3(0.7f, 0.8f, 0.55f));
        Parts.Add(sack, "Tie", Mesh.Cylinder, Color.FromHex("#8A6A3A"), new Vector3(0, 0.8f, 0), new Vector3(0.3f, 0.12f, 0.3f));
        Parts.Add(sack, "Leaf", Mesh.Sphere, Feed, new Vector3(0, 0.38f, -0.29f), new Vector3(0.3f, 0.38f, 0.05f), new Vector3(0, 0, 30));
        sack.AddComponent(new IconBob { Height = 0f, Period = 1f, Spin = 120f, Rise = 0.6f });
        o.AddComponent(new EffectBurst { Colour = Feed, Count = 14, Speed = 0.8f, Gravity = -1.5f, Size = 0.06f, Lifetime = 1.2f });
        o.AddComponent(new FadeAway { Hold = 0.9f, Fade = 0.7f });
    });

    /// <summary>The shower: a small cloud over the plant raining on it for five seconds.</summary>
    public static Template Shower() => new("Effect_WaterShower", o =>
    {
        var cloud = Parts.Group(o, "Cloud", new Vector3(0, 1.6f, 0), 0.5f);
        Parts.Add(cloud, "Puff", Mesh.Sphere, Color.White, Vector3.Zero, new Vector3(0.9f, 0.55f, 0.8f));
        Parts.Add(cloud, "Puff", Mesh.Sphere, Color.FromHex("#EEF4F8"), new Vector3(0.42f, -0.05f, 0.1f), new Vector3(0.6f, 0.45f, 0.6f));
        Parts.Add(cloud, "Puff", Mesh.Sphere, Color.FromHex("#E4ECF2"), new Vector3(-0.4f, -0.06f, -0.05f), new Vector3(0.55f, 0.42f, 0.55f));
        var rain = Parts.Group(o, "Drops", new Vector3(0, 1.45f, 0)).AddComponent(new ParticleSystem
        {
            Looping = true, Duration = 5f, EmissionRate = 70f, MaxParticles = 120, StartLifetime = 0.55f, StartSpeed = 2.6f,
            StartSize = 0.05f, StartColor = Drop with { A = 0.85f }, Variation = 0.15f, GravityModifier = 1f,
            Shape = ParticleShape.Box, BoxSize = new Vector3(0.55f, 0.02f, 0.45f), Direction = -MathEx.Up, WorldSpace = true,
        });
        _ = rain;
        o.AddComponent(new FadeAway { Hold = 5f, Fade = 0.6f });
    });

    /// <summary>The wet soil a watering leaves: a dark patch round the plant's foot that dries off.</summary>
    public static Template SoilWet() => new("Effect_SoilWet", o =>
    {
        Parts.Add(o, "Patch", wetPatch.Value, Palette.SoilDark with { A = 0.8f }, Vector3.Zero, 1f);
        o.AddComponent(new FadeAway { Hold = 6f, Fade = 3f });
    });

    /// <summary>The gramophone's notes: a few notes rising and swaying over the horn until they are taken away.</summary>
    public static Template MusicNotes() => new("MusicNotes", o =>
    {
        for (int k = 0; k < 3; k++)
        {
            var note = Parts.Group(o, "Note", new Vector3(0, 1f, 0), 0.22f);
            var colour = k == 1 ? Color.FromHex("#F2C94C") : Color.FromHex("#2D2A32");
            Parts.Add(note, "Head", Mesh.Sphere, colour, Vector3.Zero, new Vector3(0.5f, 0.36f, 0.3f), new Vector3(0, 0, 20));
            Parts.Add(note, "Stem", Mesh.Box, colour, new Vector3(0.22f, 0.55f, 0), new Vector3(0.07f, 1.1f, 0.07f));
            Parts.Add(note, "Flag", Mesh.Box, colour, new Vector3(0.36f, 1f, 0), new Vector3(0.3f, 0.08f, 0.07f), new Vector3(0, 0, -30));
            note.AddComponent(new Drift { Phase = k / 3f });
        }
    });

    /// <summary>
    /// The rain of the Wand of Rain. The wand puts the root high over the terrarium, at (0, 125, 0);
    /// the cloud, the rain and the trigger that waters every item it reaches hang far below it,
    /// over the biome, and the rain stops with the wand, 48 s after it was cast. Taps go through it.
    /// </summary>
    public static Template Rain() => new("Effect_RainEffect", o =>
    {
        const float below = -125f, reach = Biomes.Radius + 1.5f;
        var cloud = Parts.Group(o, "Cloud", new Vector3(0, below + 11f, 0), 1f);
        for (int k = 0; k < 7; k++)
        {
            float a = k * MathF.Tau / 7;
            Parts.Add(cloud, "Puff", Mesh.Sphere, Color.FromHex(k % 2 == 0 ? "#B8C4CE" : "#A7B4BF"),
                new Vector3(MathF.Cos(a) * 2.6f, MathF.Sin(a * 2) * 0.3f, MathF.Sin(a) * 2f), new Vector3(3.2f, 1.5f, 2.6f));
        }
        Parts.Group(o, "Rain", new Vector3(0, below + 10.5f, 0)).AddComponent(new ParticleSystem
        {
            Looping = true, Duration = 48f, EmissionRate = 420f, MaxParticles = 900, StartLifetime = 1.15f, StartSpeed = 9f,
            StartSize = 0.045f, StartColor = new Color(0.75f, 0.88f, 1f, 0.7f), Variation = 0.1f, GravityModifier = 0.4f,
            Shape = ParticleShape.Box, BoxSize = new Vector3(2 * reach, 0.1f, 2 * reach), Direction = -MathEx.Up, WorldSpace = true,
        });
        o.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, below + 6f, 0), Size = new Vector3(2 * reach, 14f, 2 * reach) });
        o.AddComponent(new SelfDestruct { After = 48f });
    }) { Layer = LayerMask.IgnoreRaycastLayer };

    /// <summary>The experience pop-up: "+100 XP" rising over the plant and fading.</summary>
    public static Template ExperiencePopup() => new("GUI_XP", o =>
    {
        var canvas = Ui.CreateCanvas(o.World, "Canvas_XP", 40, o.Transform);
        var chip = Ui.CreatePanel(canvas.Transform, "Chip", new Color(0.12f, 0.2f, 0.16f, 0.85f));
        chip.Rect().Place(Anchor.Center, Vector2.Zero, new Vector2(150, 54));
        chip.CornerRadius = 27;
        var star = Ui.CreateImage(chip.Transform, "Star", sprite: Icons.Star);
        star.Rect().Place(Anchor.Left, new Vector2(10, 0), new Vector2(36, 36));
        var text = Ui.CreateText(chip.Transform, "Txt_XP", "+100 XP", 26, TextAnchor.MiddleCenter);
        text.Rect().Stretch(42, 0, 6, 0);
        text.Color = Color.FromHex("#F6E27A");
        var anchor = chip.SceneObject.AddComponent(new WorldAnchor { Target = o.Transform, WorldOffset = new Vector3(0, 1.2f, 0) });
        o.AddComponent(new RiseOnScreen { Anchor = anchor, Group = chip.SceneObject.AddComponent<CanvasGroup>() });
    });
}
