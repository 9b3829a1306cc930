using System.Numerics;
using Engine;

namespace Terrarium;

/// <summary>
/// What a placed firefly's insect carries to fly: its <see cref="InsectFlight"/> with values that
/// keep it inside the glass of every container, an animator, and a small trigger on a layer that
/// touches nothing, which only takes the player's taps and hands them to the item. Pests and the
/// ghost meet the item's own box at its root, fitted where the ghost showed the firefly.
/// </summary>
public static class FireflyFlight
{
    /// <summary>The insect's height over its spot as it starts: above the flight's floor of 1.</summary>
    public const float StartHeight = 1.3f;
    /// <summary>A layer of its own, which the build scene keeps from touching anything.</summary>
    public const int Layer = 9;
    public const string LayerName = "Flyers";

    static FireflyFlight() => LayerMask.Define(Layer, LayerName);

    /// <summary>Where the build scene's "CenterofMap" stands: over the floor's middle, inside the height band.</summary>
    public static readonly Vector3 Centre = new(0, 2f, 0);

    public static void Equip(SceneObject insect)
    {
        insect.AddComponent<Animator>();
        // Short darts, slowly climbing; back to the centre past 3.4 from it across or up, so within
        // every container's glass (the open bowl's rim stands 5.7 above the floor).
        insect.AddComponent(new InsectFlight
        {
            minX = -0.6f, maxX = 0.6f, minY = -0.35f, maxY = 0.45f, minZ = -0.4f, maxZ = 0.4f, minDistance = 3.4f,
        });
        insect.Layer = Layer;
        insect.AddComponent(new SphereCollider { Radius = 1.2f, IsTrigger = true });
        insect.AddComponent<InsectTap>();
    }

    /// <summary>Puts the item's insect <see cref="StartHeight"/> over the item's spot, clear of the flight's floor.</summary>
    public static void Lift(SceneObject item)
    {
        if (item.GetComponentInChildren<InsectFlight>() is { } flight)
            flight.Transform.LocalPosition = flight.Transform.LocalPosition with { Y = StartHeight / MathF.Max(item.Transform.LocalScale.Y, 1e-6f) };
    }

    /// <summary>Keeps the flyers' layer out of every contact in <paramref name="world"/>.</summary>
    public static void Untouchable(World world)
    {
        for (int other = 0; other < 32; other++) world.Physics().IgnoreLayerCollision(Layer, other);
    }
}

/// <summary>A tap on the flying insect is a tap on its item.</summary>
public sealed class InsectTap : Component
{
    protected override void OnPointerUpAsButton() => GetComponentInParent<Manager_BuildSaveLoad>()?.Tapped();
}
