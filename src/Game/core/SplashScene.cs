/*
 * Builds a self-contained scene in code: sky, fog and sun, then a camera, then a glass tank on a
 * plinth with its plants. Register only stores Build under the scene's name; the objects come into
 * being when the world runs it. Build passes positions to small helpers, nearly all of which end
 * in Piece, the one place that makes a visible object. After that only Orbit changes anything,
 * moving the camera on each update.
 */
using System.Numerics;
using Engine;

namespace Terrarium;

/// <summary>
/// The first scene: a glass terrarium on a stone plinth, planted, lit by the sun and circled by the
/// camera. It shows the engine drawing, lighting and stepping; the real title screen replaces it.
/// </summary>
public static class SplashScene
{
    /// <summary>
    /// The same string as Scenes.Splash, so a load by name cannot tell this scene from that one.
    /// </summary>
    public const string Name = "Splash";
    public const string Title = "Terrarium – a small world under glass";

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    /// <summary>
    /// The point the camera circles and looks at. Its height of 1.6 lies between the planting
    /// surface at 1.35 and the tank's middle at 1.9, which keeps the plants near the centre of the
    /// view.
    /// </summary>
    static readonly Vector3 Centre = new(0, 1.6f, 0);

    static void Build(World world)
    {
        var look = world.RenderSettings;
        look.SkyTop = new Color(0.33f, 0.55f, 0.85f);
        look.SkyHorizon = new Color(0.86f, 0.9f, 0.93f);
        look.AmbientSky = new Color(0.46f, 0.52f, 0.64f);
        look.AmbientEquator = new Color(0.38f, 0.38f, 0.36f);
        look.AmbientGround = new Color(0.3f, 0.27f, 0.22f);
        look.Fog = true;
        // Fog takes the horizon's colour so that the distant ground fades into the sky without a
        // visible edge. It is read back from the settings, so SkyHorizon has to be set first.
        look.FogColor = look.SkyHorizon;
        look.FogDensity = 0.012f;

        var sun = world.Create("Directional Light");
        sun.AddComponent(new Light { Color = new Color(1f, 0.95f, 0.85f), Intensity = 1.05f });
        sun.Transform.Rotation = MathEx.Euler(48, -35, 0);

        var camera = world.Create("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent(new Camera { FieldOfView = 45, NearClip = 0.1f, FarClip = 200 });
        // In the initialiser the left Centre is Orbit's property and the right one is this class's
        // field. At 9 degrees a second a full circle takes 40 seconds.
        camera.AddComponent(new Orbit { Centre = Centre, Radius = 9.5f, Height = 3.6f, DegreesPerSecond = 9f, Angle = 35f });

        Piece(world, "Ground", Mesh.Plane, new Vector3(0, 0, 0), new Vector3(400, 1, 400), new Color(0.45f, 0.58f, 0.34f));
        Piece(world, "Plinth", Mesh.Cylinder, new Vector3(0, 0.3f, 0), new Vector3(7.2f, 0.6f, 7.2f), new Color(0.62f, 0.6f, 0.56f));
        Piece(world, "Plinth Top", Mesh.Cylinder, new Vector3(0, 0.65f, 0), new Vector3(6.6f, 0.1f, 6.6f), new Color(0.7f, 0.68f, 0.63f));

        // The tank: soil, moss, a dark frame and the glass itself.
        var size = new Vector3(4.4f, 2.4f, 3.2f);
        // The plinth top is centred at 0.65 and 0.1 thick, so it ends at 0.7, where the tank
        // begins. Change the plinth and this must follow.
        var floor = 0.7f;
        // Soil fills 0.7 to 1.3 and is 0.1 narrower than the glass, leaving 0.05 on each side so
        // their faces do not coincide and flicker.
        Piece(world, "Soil", Mesh.Box, new Vector3(0, floor + 0.3f, 0), new Vector3(size.X - 0.1f, 0.6f, size.Z - 0.1f), new Color(0.4f, 0.27f, 0.17f));
        Piece(world, "Moss", Mesh.Box, new Vector3(0, floor + 0.62f, 0), new Vector3(size.X - 0.12f, 0.06f, size.Z - 0.12f), new Color(0.36f, 0.6f, 0.26f));
        Frame(world, new Vector3(0, floor + size.Y / 2, 0), size, new Color(0.18f, 0.16f, 0.15f));
        Piece(world, "Glass", Mesh.Box, new Vector3(0, floor + size.Y / 2, 0), size, new Color(0.72f, 0.88f, 0.95f, 0.2f));

        // The top of the moss: its centre at floor + 0.62 plus half its 0.06 thickness gives 1.35.
        // Everything planted takes this as its base height.
        float ground = floor + 0.65f;
        Cactus(world, new Vector3(-1.3f, ground, 0.6f), 1.1f);
        Cactus(world, new Vector3(1.4f, ground, -0.7f), 0.8f);
        Succulent(world, new Vector3(0.2f, ground, 0.9f), new Color(0.45f, 0.72f, 0.55f));
        Succulent(world, new Vector3(-0.5f, ground, -0.9f), new Color(0.62f, 0.75f, 0.42f));
        Flower(world, new Vector3(0.9f, ground, 0.7f), new Color(0.95f, 0.45f, 0.6f));
        Flower(world, new Vector3(1.7f, ground, 0.4f), new Color(0.98f, 0.82f, 0.3f));
        Flower(world, new Vector3(-1.8f, ground, -0.4f), new Color(0.7f, 0.5f, 0.95f));
        Tree(world, new Vector3(0.5f, ground, -0.5f));
        Rock(world, new Vector3(-0.4f, ground, 0.2f), 0.5f);
        Rock(world, new Vector3(1.0f, ground, -1.1f), 0.35f);
        Pond(world, new Vector3(-1.0f, ground, -0.1f));
    }

    /// <summary>
    /// Position and scale are local to the parent, or to the world when there is none. The object
    /// is returned so that callers can turn it afterwards.
    /// </summary>
    static SceneObject Piece(World world, string name, Mesh mesh, Vector3 position, Vector3 scale, Color color, Transform? parent = null)
    {
        var o = world.Create(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        o.AddComponent(new MeshRenderer { Mesh = mesh, Color = color });
        return o;
    }

    /// <summary>
    /// Draws the box's twelve edges: four upright posts, then four rails at the bottom and four at
    /// the top. Bars are centred on the edges, so half their width, 0.035, stands outside the
    /// glass.
    /// </summary>
    static void Frame(World world, Vector3 centre, Vector3 size, Color color)
    {
        const float bar = 0.07f;
        var h = size / 2;
        foreach (var sx in new[] { -1, 1 })
            foreach (var sz in new[] { -1, 1 })
                Piece(world, "Frame Post", Mesh.Box, centre + new Vector3(sx * h.X, 0, sz * h.Z), new Vector3(bar, size.Y, bar), color);
        foreach (var sy in new[] { -1, 1 })
        {
            foreach (var sz in new[] { -1, 1 })
                Piece(world, "Frame Rail", Mesh.Box, centre + new Vector3(0, sy * h.Y, sz * h.Z), new Vector3(size.X, bar, bar), color);
            foreach (var sx in new[] { -1, 1 })
                Piece(world, "Frame Rail", Mesh.Box, centre + new Vector3(sx * h.X, sy * h.Y, 0), new Vector3(bar, bar, size.Z), color);
        }
    }

    /// <summary>
    /// Height stretches the stem and arm and moves the arm and bloom with them, while the widths
    /// stay fixed; a short cactus therefore looks stouter.
    /// </summary>
    static void Cactus(World world, Vector3 at, float height)
    {
        var green = new Color(0.3f, 0.58f, 0.3f);
        var root = world.Create("Cactus");
        root.Transform.Position = at;
        Piece(world, "Stem", Mesh.Capsule, new Vector3(0, height / 2, 0), new Vector3(0.9f, height, 0.9f), green, root.Transform);
        var arm = Piece(world, "Arm", Mesh.Capsule, new Vector3(0.28f, height * 0.55f, 0), new Vector3(0.5f, height * 0.45f, 0.5f), green, root.Transform);
        arm.Transform.LocalRotation = MathEx.Euler(0, 0, -35);
        Piece(world, "Bloom", Mesh.Sphere, new Vector3(0, height, 0), new Vector3(0.14f), new Color(0.98f, 0.5f, 0.45f), root.Transform);
    }

    static void Succulent(World world, Vector3 at, Color color)
    {
        var root = world.Create("Succulent");
        root.Transform.Position = at;
        for (int i = 0; i < 6; i++)
        {
            var leaf = Piece(world, "Leaf", Mesh.Sphere, Vector3.Zero, new Vector3(0.16f, 0.1f, 0.42f), color, root.Transform);
            leaf.Transform.LocalRotation = MathEx.Euler(-20, i * 60, 0);
            // The offset is turned by the leaf's own rotation, so the rotation must be set first.
            // Six leaves at 60 degree steps then close a ring around the heart, each pointing
            // outwards.
            leaf.Transform.LocalPosition = Vector3.Transform(new Vector3(0, 0.08f, 0.16f), leaf.Transform.LocalRotation);
        }
        Piece(world, "Heart", Mesh.Sphere, new Vector3(0, 0.12f, 0), new Vector3(0.18f), color * 1.15f, root.Transform);
    }

    static void Flower(World world, Vector3 at, Color petals)
    {
        var root = world.Create("Flower");
        root.Transform.Position = at;
        Piece(world, "Stalk", Mesh.Cylinder, new Vector3(0, 0.3f, 0), new Vector3(0.04f, 0.6f, 0.04f), new Color(0.3f, 0.55f, 0.25f), root.Transform);
        for (int i = 0; i < 5; i++)
        {
            var petal = Piece(world, "Petal", Mesh.Sphere, Vector3.Zero, new Vector3(0.1f, 0.04f, 0.2f), petals, root.Transform);
            petal.Transform.LocalRotation = MathEx.Euler(-15, i * 72, 0);
            // Only the outward 0.1 is rotated; the 0.62 is added afterwards, so all five petals,
            // 72 degrees apart, stay level just above the stalk's end at 0.6.
            petal.Transform.LocalPosition = new Vector3(0, 0.62f, 0) + Vector3.Transform(new Vector3(0, 0, 0.1f), petal.Transform.LocalRotation);
        }
        Piece(world, "Centre", Mesh.Sphere, new Vector3(0, 0.64f, 0), new Vector3(0.1f), new Color(0.98f, 0.85f, 0.35f), root.Transform);
    }

    static void Tree(World world, Vector3 at)
    {
        var root = world.Create("Tree");
        root.Transform.Position = at;
        Piece(world, "Trunk", Mesh.Cylinder, new Vector3(0, 0.25f, 0), new Vector3(0.12f, 0.5f, 0.12f), new Color(0.45f, 0.3f, 0.2f), root.Transform);
        var leaves = new Color(0.2f, 0.45f, 0.28f);
        Piece(world, "Crown Low", Mesh.Cone, new Vector3(0, 0.7f, 0), new Vector3(0.8f, 0.6f, 0.8f), leaves, root.Transform);
        // The upper cone starts at about 0.78, below the lower one's tip at 1.0, so the two read
        // as one crown.
        Piece(world, "Crown High", Mesh.Cone, new Vector3(0, 1.05f, 0), new Vector3(0.6f, 0.55f, 0.6f), leaves * 1.1f, root.Transform);
    }

    static void Rock(World world, Vector3 at, float size)
    {
        // The centre is raised by 0.2 of the size but the half height is 0.3 of it, which sinks
        // the rock slightly: 0.05 for size 0.5.
        var rock = Piece(world, "Rock", Mesh.Sphere, at + new Vector3(0, size * 0.2f, 0), new Vector3(size, size * 0.6f, size * 0.8f), new Color(0.55f, 0.55f, 0.58f));
        // Yaw comes from the size, so the rocks face different ways without another parameter: 0.5
        // gives 100 degrees, 0.35 gives 70.
        rock.Transform.Rotation = MathEx.Euler(0, size * 200, 8);
    }

    static void Pond(World world, Vector3 at)
    {
        Piece(world, "Pond Rim", Mesh.Torus, at + new Vector3(0, 0.02f, 0), new Vector3(0.9f, 0.5f, 0.9f), new Color(0.6f, 0.58f, 0.55f));
        // The disc's surface ends 0.03 above the ground, which keeps it clear of the moss, and its
        // 0.66 width fits inside the 0.9 rim.
        Piece(world, "Water", Mesh.Cylinder, at + new Vector3(0, 0.01f, 0), new Vector3(0.66f, 0.04f, 0.66f), new Color(0.3f, 0.55f, 0.8f, 0.75f));
    }

    /// <summary>Circles the camera slowly around a point, looking at it.</summary>
    public sealed class Orbit : Component
    {
        public Vector3 Centre { get; set; }
        public float Radius { get; set; } = 10;
        public float Height { get; set; } = 3;
        public float DegreesPerSecond { get; set; } = 10;
        public float Angle { get; set; }

        /// <summary>
        /// Places the camera from the starting angle before the first step is added.
        /// </summary>
        protected override void Start() => Place();

        protected override void Update()
        {
            // Scaling by the frame time keeps the speed independent of frame rate, and wrapping
            // stops the angle growing until float precision suffers.
            Angle = MathEx.Wrap360(Angle + DegreesPerSecond * Time.DeltaTime);
            Place();
        }

        void Place()
        {
            float a = Angle * MathEx.Deg2Rad;
            // Angle 0 stands on the negative Z side and 90 on the positive X side. Height is added
            // to the centre's own, so this scene's camera rides at 1.6 + 3.6 = 5.2.
            Transform.Position = Centre + new Vector3(MathF.Sin(a) * Radius, Height, -MathF.Cos(a) * Radius);
            Transform.LookAt(Centre);
        }
    }
}
