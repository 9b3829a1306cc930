using System.Numerics;
using Engine;
using Terrarium.Content;

namespace Terrarium;

/// <summary>
/// The build scene's pests: "ManagerSpawnEnemies" with its pest template and three spawn points
/// on the floor's +x side, the lane's end "innersphere_collider" across the −x side, the shared
/// spray "effect_BugSpray" in front of the camera, and the warning panel "Gui_BugInvasion".
/// A pest is pushed towards −x from the moment it exists, so whatever it does not eat on its way
/// it crosses the floor and ends at the lane's end.
/// </summary>
public static partial class Scenes
{
    /// <summary>Where the pests come in: just inside the floor's +x edge, a little above the ground, across the middle.</summary>
    public static readonly Vector3[] PestSpawnPoints = [new(3f, 0.8f, -0.35f), new(3f, 0.8f, 0f), new(3f, 0.8f, 0.35f)];
    /// <summary>The lane's end: the x where the −x side of the floor begins to rise.</summary>
    public const float PestLaneEnd = -2.6f;
    public static readonly Vector3 PestStartForce = new(-8f, 0f, 0f);
    public const string PestWarningName = "Gui_BugInvasion";

    static void Pests(World world)
    {
        var manager = new ManagerSpawnEnemies { enemy_type_1 = PestModels.Bug(CameraHandler.ViewReach, PestStartForce) };
        var spawner = world.Create(ManagerSpawnEnemies.ObjectName);
        foreach (var at in PestSpawnPoints)
        {
            var point = world.Create("SpawnPoint_Bug");
            point.Transform.SetParent(spawner.Transform, keepWorldPose: false);
            // Facing −x, the way the force pushes.
            point.Transform.Position = at;
            point.Transform.Rotation = MathEx.Euler(0, -90f, 0);
            manager.spawnPoints.Add(point.Transform);
        }

        // A trigger, out of the pointer's way, so it stops neither taps nor the walker.
        var end = world.Create(EnemyMovement.InnerSphereName);
        end.Layer = LayerMask.IgnoreRaycastLayer;
        end.Transform.Position = new Vector3(PestLaneEnd - 0.5f, 1f, 0);
        end.AddComponent(new BoxCollider { Size = new Vector3(1f, 4f, 2 * Content.Biomes.Radius), IsTrigger = true });

        var spray = world.Create(EnemyMovement.SprayName);
        if (world.Find(CameraHandler.ObjectName) is { } camera)
        {
            // From the player's hand, low and to the right of the view, out towards the terrarium.
            spray.Transform.SetParent(camera.Transform, keepWorldPose: false);
            spray.Transform.LocalPosition = new Vector3(1.4f, -1.2f, 4f);
        }
        spray.AddComponent(new ParticleSystem
        {
            PlayOnAwake = false, Looping = false, Duration = 0.45f, EmissionRate = 160f, MaxParticles = 120,
            StartLifetime = 0.9f, StartSpeed = 2.2f, StartSize = 0.09f, EndSizeFactor = 3.5f, Drag = 1.2f,
            StartColor = new Color(0.86f, 0.95f, 0.9f, 0.75f), EndColor = new Color(0.8f, 0.95f, 0.85f, 0f),
            Shape = ParticleShape.Cone, ConeAngle = 14f, Radius = 0.05f, Direction = new Vector3(-0.25f, 0.15f, 1f), GravityModifier = -0.02f,
        });

        manager.animGui = PestWarning(world);
        spawner.AddComponent(manager);
    }

    /// <summary>The warning: a card at the top of the screen that fades in while "Open" is set; it never takes a press.</summary>
    static Animator PestWarning(World world)
    {
        var canvas = Ui.CreateCanvas(world, "Canvas_BugInvasion", sortOrder: 15).Transform;
        var card = Ui.CreatePanel(canvas, PestWarningName, new Color(0.45f, 0.09f, 0.06f, 0.92f));
        card.CornerRadius = 18;
        card.Rect().Place(Anchor.Top, new Vector2(0, -96), new Vector2(520, 118));
        var o = card.SceneObject;
        var group = o.AddComponent(new CanvasGroup { Alpha = 0f, Interactable = false, BlocksRaycasts = false });
        var title = Ui.CreateText(o.Transform, "Title", "Pests are coming!", 28, TextAnchor.MiddleCenter);
        title.Rect().StretchHorizontally(12, 40, 16, 16);
        title.Color = Color.FromHex("#FFD36B");
        var text = Ui.CreateText(o.Transform, "Text", "Tap a pest to spray it while you have bug spray. Each one pays 10 Golden Seeds.", 19, TextAnchor.UpperCenter);
        text.Rect().Stretch(24, 12, 24, 58);
        foreach (var t in new[] { title, text }) t.RaycastTarget = false;
        card.RaycastTarget = false;
        return o.AddComponent(new Animator())
            .WhenBool(ManagerSpawnEnemies.OpenParameter, a => a.TweenAlpha(1, 0.25f, group: group), a => a.TweenAlpha(0, 0.4f, group: group));
    }
}
