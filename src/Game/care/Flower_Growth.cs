using System.Numerics;
using Engine;

namespace Terrarium;

/// <summary>One particle of a jet meeting an object: where, facing which way, how fast, and what it hit.</summary>
public readonly record struct ParticleCollisionEvent(Vector3 Intersection, Vector3 Normal, Vector3 Velocity, SceneObject? Collider);

/// <summary>A particle jet that can say which of its particles hit an object since it last said so.</summary>
public interface IParticleJet
{
    /// <summary>Replaces the content of <paramref name="events"/> with the jet's hits on <paramref name="other"/>; returns how many.</summary>
    int GetCollisionEvents(SceneObject other, List<ParticleCollisionEvent> events);
}

/// <summary>
/// Makes whatever a water jet hits grow: every particle that lands enlarges the object by 1 on each
/// axis until it stands at (20, 20, 20). A toy for trying jets out; no scene of the game carries it.
/// </summary>
public sealed class Flower_Growth : Component
{
    public static readonly Vector3 FullSize = new(20f);

    /// <summary>The jet whose hits count.</summary>
    public IParticleJet? Water_jet;
    List<ParticleCollisionEvent>? collisionEvents;

    protected override void Start()
    {
        collisionEvents = new List<ParticleCollisionEvent>();
    }

    /// <summary>The jet reports that its particles hit <paramref name="other"/>.</summary>
    public void OnParticleCollision(SceneObject other)
    {
        var events = collisionEvents ??= new List<ParticleCollisionEvent>();
        events.Clear();
        Water_jet?.GetCollisionEvents(other, events);
        Log.Info("Collision");
        foreach (var e in events) IncreaseFlowerSize(other, e);
    }

    static void IncreaseFlowerSize(SceneObject other, ParticleCollisionEvent _)
    {
        var scale = other.Transform.LocalScale;
        if (Vector3.Distance(scale, FullSize) < 0.00001f) return;
        other.Transform.LocalScale = scale + Vector3.One;
    }
}
