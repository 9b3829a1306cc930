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
