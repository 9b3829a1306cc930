using System.Numerics;
using Engine;
using Engine.Audio;
using Terrarium.Content;

namespace Terrarium;

/// <summary>
/// The build scene's camera rig: "ViewSpace" holding the walker "PlayerController" with the camera
/// "CameraDefault" in its head, the intro flight, the on-screen sticks "MobileControls", the lift
/// zones, the image effects' settings and the day clouds.
/// </summary>
public static partial class Scenes
{
    /// <summary>
    /// The camera's numbers (the modes' poses, the pan rectangle, the lift height, the walking speed)
    /// were made for a terrarium a few times larger than ours. The view space shrinks them to our
    /// table: a quarter size, its origin just inside the near side of the glass, so the overhead and
    /// low views look across the planting and the walker starts at the front of the soil.
    /// </summary>
    public const float ViewScale = 0.25f;
    public static readonly Vector3 ViewOrigin = new(0, 0, -3f);
    public const string ViewSpaceName = "ViewSpace";
    public const string MobileControlsName = "MobileControls";
    public const float BuildFieldOfView = 50f;

    static void CameraRig(World world)
    {
        var camera = world.Find(CameraHandler.ObjectName);
        if (camera is null) return;
        var space = world.Create(ViewSpaceName);
        space.Transform.Position = ViewOrigin;
        space.Transform.LocalScale = new Vector3(ViewScale);

        // The walker: a capsule two view units tall with the eye near its top, where the camera sits.
        var walker = world.Find(PlayerController.ObjectName) ?? world.Create(PlayerController.ObjectName);
        walker.Transform.SetParent(space.Transform, keepWorldPose: false);
        walker.Transform.LocalPosition = new Vector3(0, 4, 0);
        walker.Layer = LayerMask.IgnoreRaycastLayer;
        var body = walker.AddComponent(new CharacterController
        {
            Height = 2f, Radius = 0.35f, Center = new Vector3(0, -0.6f, 0),
            StepOffset = 0.3f * ViewScale, SkinWidth = 0.08f * ViewScale, MinMoveDistance = 0.001f * ViewScale,
        });
        body.Enabled = false;
        walker.AddComponent(new PlayerController()).Enabled = false;
        space.AddComponent(new WalkingGround());

        camera.Transform.SetParent(walker.Transform, keepWorldPose: true);
        // Of the view's size, like the walker (keeping its world pose made it four times larger).
        camera.Transform.LocalScale = Vector3.One;
        camera.Layer = LayerMask.IgnoreRaycastLayer;
        var cam = camera.GetComponent<Camera>()!;
        cam.FieldOfView = BuildFieldOfView;
        // The camera's own trigger, so the lift zones see it pass.
        camera.AddComponent(new SphereCollider { Radius = 1f, IsTrigger = true });
        camera.AddComponent(new AudioPlayer());
        var animator = camera.AddComponent<Animator>();
        animator.WhenBool(CameraHandler.IntroParameter, IntroFlight);

        var look = world.RenderSettings.Effects;
        look.Vignette.Enabled = look.ColorCurves.Enabled = look.SunShafts.Enabled = look.GlobalFog.Enabled = false;

        var handler = camera.GetComponent<CameraHandler>() ?? camera.AddComponent<CameraHandler>();
        handler.vig = look.Vignette;
        handler.colorcor = look.ColorCurves;
        handler.sunShafts = look.SunShafts;
        handler.gui_MobileControls = MobileControls(world);
        if (world.Find<Manager_GUI>(Manager_GUI.ObjectName)?.btn_Camera?.GetComponent<Button>() is { } button) button.OnClick.AddListener(handler.Btn_ChangeCam);

        LiftZones(world);
        CloudSystem.Create(world);
    }

    /// <summary>
    /// The intro: from high up and to one side the camera sweeps down to a view of the whole
    /// container shown, clear of the heads-up bar above and the tab bar below.
    /// </summary>
    static void IntroFlight(Animator animator)
    {
        var t = animator.Transform;
        var cam = animator.GetComponent<Camera>();
        if (cam is null) return;
        var (end, endRotation) = ContainerView(animator.World, cam);
        var centre = end + Vector3.Transform(MathEx.Forward, endRotation) * 10f;
        var startRotation = MathEx.Euler(55, -35, 0);
        var start = centre - Vector3.Transform(MathEx.Forward, startRotation) * Vector3.Distance(end, centre) * 1.6f;
        t.Position = start;
        t.Rotation = startRotation;
        animator.TweenValue("intro", 3.8f, k =>
        {
            t.Position = Vector3.Lerp(start, end, k);
            t.Rotation = Quaternion.Slerp(startRotation, endRotation, k);
        });
    }

    /// <summary>A pose looking down at the shown container from the front, near enough that it just fits between the bars.</summary>
    public static (Vector3 Position, Quaternion Rotation) ContainerView(World world, Camera cam)
    {
        var rotation = MathEx.Euler(24, 0, 0);
        var forward = Vector3.Transform(MathEx.Forward, rotation);
        var bounds = ShownContainerBounds(world) ?? (new Vector3(-5, -1, -5), new Vector3(5, 7, 5));
        var centre = (bounds.Min + bounds.Max) / 2;
        // The container's own outline, not its box: a round bowl's box corners stand well outside
        // the glass and would keep the camera farther back than the container needs.
        var corners = ShownContainerPoints(world);
        if (corners.Count == 0)
            for (int i = 0; i < 8; i++)
                corners.Add(new Vector3((i & 1) == 0 ? bounds.Min.X : bounds.Max.X, (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z));
        var saved = (cam.Transform.Position, cam.Transform.Rotation);
        // The heads-up bar takes the top eighth of the screen and the tabs the bottom sixth.
        const float left = 0.08f, right = 0.92f, bottom = 0.19f, top = 0.86f;
        float near = 1f, far = 200f;
        cam.Transform.Rotation = rotation;
        for (int step = 0; step < 30; step++)
        {
            float d = (near + far) / 2;
            cam.Transform.Position = centre - forward * d;
            bool fits = true;
            foreach (var c in corners)
            {
                var v = cam.WorldToViewportPoint(c);
                if (v.Z <= 0 || v.X < left || v.X > right || v.Y < bottom || v.Y > top) { fits = false; break; }
            }
            if (fits) far = d; else near = d;
        }
        var pose = (centre - forward * far, rotation);
        (cam.Transform.Position, cam.Transform.Rotation) = saved;
        return pose;
    }

    /// <summary>
    /// Points on the shown container's glass and soil in the world: every vertex of a mesh of its
    /// own, the box corners of a built-in shape. The table beneath is left out.
    /// </summary>
    internal static List<Vector3> ShownContainerPoints(World world)
    {
        var points = new List<Vector3>();
        var containers = world.Find<Manager_Containers>("Manager_Containers");
        if (containers is null) return points;
        foreach (var c in containers.Container)
        {
            if (c is not { ActiveSelf: true }) continue;
            var stack = new Stack<Transform>();
            foreach (var part in c.Transform.Children)
                if (part.SceneObject.Name != "Table") stack.Push(part);
            while (stack.Count > 0)
            {
                var t = stack.Pop();
                foreach (var child in t.Children) stack.Push(child);
                var m = t.LocalToWorld;
                if (t.SceneObject.GetComponent<MeshRenderer>() is { } r) Add(r.Mesh, m);
                else if (t.SceneObject.GetComponent<ModelRenderer>() is { Model: { } model })
                    foreach (var p in model.Parts) Add(p.Mesh, p.Pose * m);
            }
            break;
        }
        return points;

        void Add(Mesh mesh, Matrix4x4 m)
        {
            if (mesh.Vertices.Length > 0)
            {
                foreach (var v in mesh.Vertices) points.Add(Vector3.Transform(v, m));
                return;
            }
            var (lo, hi) = mesh.Bounds;
            for (int i = 0; i < 8; i++)
                points.Add(Vector3.Transform(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z), m));
        }
    }

    static (Vector3 Min, Vector3 Max)? ShownContainerBounds(World world)
    {
        var containers = world.Find<Manager_Containers>("Manager_Containers");
        if (containers is null) return null;
        foreach (var c in containers.Container)
        {
            if (c is not { ActiveSelf: true }) continue;
            (Vector3 Min, Vector3 Max)? all = null;
            // The glass and its soil; the table beneath may run off the sides.
            foreach (var part in c.Transform.Children)
            {
                if (part.SceneObject.Name == "Table" || Parts.Bounds(part.SceneObject) is not { } b) continue;
                all = all is { } a ? (Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max)) : b;
            }
            return all;
        }
        return null;
    }

    /// <summary>The first-person sticks, bottom left for walking and bottom right for looking; hidden until first person.</summary>
    static SceneObject? MobileControls(World world)
    {
        var canvas = world.Find("Canvas_Build");
        if (canvas is null) return null;
        var panel = Ui.CreateObject(canvas.Transform, MobileControlsName).Stretch();
        var sticks = panel.SceneObject.AddComponent<MobileSticks>();
        sticks.Walk = StickPad(panel.Transform, "Stick_Walk", Anchor.BottomLeft, new Vector2(150, 170));
        sticks.Look = StickPad(panel.Transform, "Stick_Look", Anchor.BottomRight, new Vector2(-150, 300));
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    static RectTransform StickPad(Transform panel, string name, Vector2 anchor, Vector2 at)
    {
        const float size = 190, knob = 84;
        var ring = Ui.CreateImage(panel, name, new Color(0.1f, 0.12f, 0.14f, 0.35f), cornerRadius: size / 2);
        ring.Rect().Place(anchor, at, new Vector2(size, size));
        ring.Rect().Pivot = Anchor.Center;
        ring.RaycastTarget = false;
        var dot = Ui.CreateImage(ring.Transform, "Knob", new Color(1f, 1f, 1f, 0.7f), cornerRadius: knob / 2);
        dot.Rect().Place(Anchor.Center, Vector2.Zero, new Vector2(knob, knob));
        dot.RaycastTarget = false;
        return ring.Rect();
    }

    /// <summary>
    /// The lift zones: round the glass at the camera's low height, each lifting toward a point
    /// above the rim, so a low view panned across the wall rises over it instead of through it.
    /// </summary>
    static void LiftZones(World world)
    {
        const int count = 8;
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * i / count;
            var zone = world.Create("Zone_MoveCamUp");
            zone.Tag = CameraHandler.MoveCamUpTag;
            zone.Layer = LayerMask.IgnoreRaycastLayer;
            zone.Transform.Position = new Vector3(MathF.Sin(a) * 5f, 3.2f, MathF.Cos(a) * 5f);
            zone.AddComponent(new SphereCollider { Radius = 1.4f, Center = new Vector3(0, -1.2f, 0), IsTrigger = true });
        }
    }
}

/// <summary>
/// The two on-screen sticks of first person: walking feeds "Horizontal" and "Vertical", looking
/// "Mouse X" and "Mouse Y". They take presses only while this panel shows; their knobs follow them.
/// </summary>
public sealed class MobileSticks : Component
{
    public RectTransform? Walk, Look;
    readonly OnScreenStick walk = new();
    readonly OnScreenStick look = new() { HorizontalAxis = "Mouse X", VerticalAxis = "Mouse Y" };

    protected override void OnEnable()
    {
        Input.AddStick(walk);
        Input.AddStick(look);
    }

    protected override void OnDisable()
    {
        Input.RemoveStick(walk);
        Input.RemoveStick(look);
        walk.Value = look.Value = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        Follow(walk, Walk);
        Follow(look, Look);
    }

    static void Follow(OnScreenStick stick, RectTransform? pad)
    {
        if (pad is null) return;
        var rect = pad.ScreenRect;
        stick.Center = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        stick.Radius = rect.Width / 2;
        if (pad.Transform.ChildCount > 0 && pad.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>() is { } knob)
            knob.AnchoredPosition = stick.Value * pad.Width * 0.5f;
    }
}

/// <summary>
/// What the walker stands on: the biome's ground, made solid the first time first person starts,
/// and a low fence round its rim that stands only while the walker walks, so nothing else meets it.
/// <para>
/// The fence is the walker's wall, but a wall met by a sweep can be missed (a long frame, a push
/// out of a placed item towards the rim), and a walker outside the glass shows the player the sky
/// and the table's underside with no way back but the View button. So after every walking frame
/// the walker is also kept inside the fence's circle and on the ground, and the eye in its head.
/// </para>
/// </summary>
public sealed class WalkingGround : Component
{
    /// <summary>
    /// The inner face of the fence, from the biome's centre, in world units: inside the ring of
    /// bushes and trees, where the ground still rises ahead towards the rim. Nearer the rim, an eye
    /// this low looks over it through the clear glass at nothing but sky and table, as if it stood
    /// outside the terrarium.
    /// </summary>
    public const float FenceRadius = 2.8f;

    /// <summary>How far inside the glass the eye stays, so the camera's near plane never reaches it.</summary>
    public const float GlassClearance = 0.2f;
    const int Directions = 72;

    PlayerController? walker;
    CharacterController? body;
    SceneObject? fence;
    readonly List<Collider> ground = new();
    /// <summary>Per direction round the centre, how far from it the walker may stand: the fence, or nearer where the glass curves in.</summary>
    float[]? reach;

    protected override void Start()
    {
        walker = World.Find<PlayerController>(PlayerController.ObjectName);
        body = walker?.GetComponent<CharacterController>();
    }

    protected override void Update()
    {
        bool walking = walker is { Enabled: true };
        if (walking == (fence is { ActiveSelf: true })) return;
        if (walking) SolidGround();
        reach ??= Reach();
        fence ??= Fence();
        fence.SetActive(walking);
    }

    // After the walker's own frame step, before anything is drawn.
    protected override void LateUpdate()
    {
        if (walker is { Enabled: true } && body is { Enabled: true }) KeepInside(walker.Transform, body);
    }

    void KeepInside(Transform t, CharacterController capsule)
    {
        var p = t.Position;
        var scale = t.LossyScale;
        float radius = MathF.Abs(capsule.Radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        var flat = new Vector2(p.X, p.Z);
        float limit = FenceRadius - radius;
        if (reach is not null && flat.LengthSquared() > 1e-8f)
        {
            // The nearer of the two directions either side, so no point between them is missed.
            float at = (MathF.Atan2(flat.X, flat.Y) / MathF.Tau + 1f) % 1f * Directions;
            int i = (int)at % Directions;
            limit = MathF.Min(limit, MathF.Min(reach[i], reach[(i + 1) % Directions]) - radius);
        }
        bool moved = false;
        if (flat.LengthSquared() > limit * limit)
        {
            flat *= limit / flat.Length();
            (p.X, p.Z) = (flat.X, flat.Y);
            moved = true;
        }
        // Feet below the ground (the ground was missed, or the walker was pushed under it): stand it back on top.
        float feet = p.Y + capsule.Center.Y * scale.Y - MathF.Abs(capsule.Height * scale.Y) * 0.5f;
        if (GroundHeight(p.X, p.Z) is float h && feet < h - capsule.SkinWidth)
        {
            p.Y += h - feet;
            moved = true;
        }
        if (moved) t.Position = p;
        if (walker!.cam is { } eye && eye.Parent == t && eye.LocalPosition != Vector3.Zero) eye.LocalPosition = Vector3.Zero;
    }

    /// <summary>The top of the solid ground under a point, or null off the ground.</summary>
    float? GroundHeight(float x, float z)
    {
        const float above = 50f;
        var ray = new Ray(new Vector3(x, above, z), -Vector3.UnitY);
        float? best = null;
        foreach (var c in ground)
            if (c.IsActiveAndEnabled && c.Raycast(ray, out var hit, 2 * above) && (best is null || hit.Point.Y > best))
                best = hit.Point.Y;
        return best;
    }

    void SolidGround()
    {
        ground.Clear();
        foreach (var o in World.Objects)
        {
            if (!o.IsAlive || o.Name != "Terrain" || !o.Transform.Root.SceneObject.Name.StartsWith("Biome_")) continue;
            if (o.GetComponent<MeshCollider>() is null && o.GetComponent<MeshRenderer>() is { } look)
                o.AddComponent(new MeshCollider { Mesh = look.Mesh });
            if (o.GetComponent<MeshCollider>() is { } solid) ground.Add(solid);
        }
    }

    /// <summary>
    /// The walker's reach in each direction: the fence's radius, or less where the shown container's
    /// glass stands nearer at any height the eye can have (a pyramid's sloping sides, a narrow drop).
    /// </summary>
    float[] Reach()
    {
        var glass = GlassTriangles();
        var result = new float[Directions];
        for (int i = 0; i < Directions; i++)
        {
            float a = MathF.Tau * i / Directions;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            float nearest = FenceRadius;
            for (float y = 0.2f; y <= 1.8f; y += 0.2f)
                foreach (var (p0, p1, p2) in glass)
                    if (RayTriangle(new Vector3(0, y, 0), dir, p0, p1, p2) is float t && t < nearest) nearest = t;
            result[i] = MathF.Max(nearest - GlassClearance, 0.5f);
        }
        return result;
    }

    /// <summary>The shown container's glass as world triangles; a built-in box as its twelve.</summary>
    List<(Vector3, Vector3, Vector3)> GlassTriangles()
    {
        var triangles = new List<(Vector3, Vector3, Vector3)>();
        var containers = World.Find("Manager_Containers")?.GetComponent<Manager_Containers>();
        if (containers is null) return triangles;
        foreach (var c in containers.Container)
        {
            if (c is not { ActiveSelf: true }) continue;
            foreach (var r in c.GetComponentsInChildren<MeshRenderer>())
            {
                if (r.SceneObject.Name != "Glass") continue;
                var m = r.Transform.LocalToWorld;
                var mesh = r.Mesh;
                if (mesh.Vertices.Length == 0)
                {
                    var (lo, hi) = mesh.Shape == MeshShape.Box ? (new Vector3(-0.5f), new Vector3(0.5f)) : mesh.Bounds;
                    Vector3 Corner(int k) => Vector3.Transform(new Vector3((k & 1) == 0 ? lo.X : hi.X, (k & 2) == 0 ? lo.Y : hi.Y, (k & 4) == 0 ? lo.Z : hi.Z), m);
                    foreach (var (a, b, d, e) in new[] { (0, 1, 3, 2), (4, 5, 7, 6), (0, 1, 5, 4), (2, 3, 7, 6), (0, 2, 6, 4), (1, 3, 7, 5) })
                    {
                        triangles.Add((Corner(a), Corner(b), Corner(d)));
                        triangles.Add((Corner(a), Corner(d), Corner(e)));
                    }
                    continue;
                }
                var v = mesh.Vertices;
                var tris = mesh.Triangles;
                for (int i = 0; i + 2 < tris.Length; i += 3)
                    triangles.Add((Vector3.Transform(v[tris[i]], m), Vector3.Transform(v[tris[i + 1]], m), Vector3.Transform(v[tris[i + 2]], m)));
            }
            break;
        }
        return triangles;
    }

    /// <summary>How far along the ray it meets the triangle, either face, or null.</summary>
    static float? RayTriangle(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c)
    {
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-9f) return null;
        var s = origin - a;
        float u = Vector3.Dot(s, p) / det;
        if (u < 0 || u > 1) return null;
        var q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(dir, q) / det;
        if (w < 0 || u + w > 1) return null;
        float t = Vector3.Dot(e2, q) / det;
        return t > 0 ? t : null;
    }

    SceneObject Fence()
    {
        var ring = World.Create("WalkFence");
        ring.Layer = LayerMask.IgnoreRaycastLayer;
        const int posts = 24;
        float r = FenceRadius;
        for (int i = 0; i < posts; i++)
        {
            float a = MathF.Tau * i / posts;
            var post = new SceneObject(World, "Fence", ring.Transform) { Layer = LayerMask.IgnoreRaycastLayer };
            post.Transform.Position = new Vector3(MathF.Sin(a) * (r + 0.2f), 0.5f, MathF.Cos(a) * (r + 0.2f));
            post.Transform.Rotation = MathEx.Euler(0, a * MathEx.Rad2Deg, 0);
            post.AddComponent(new BoxCollider { Size = new Vector3(MathF.Tau * r / posts * 1.2f, 2f, 0.4f) });
        }
        return ring;
    }
}
