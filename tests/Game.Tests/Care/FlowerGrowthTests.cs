/*
 * Checks how Flower_Growth scales an object struck by a particle jet. The fake Jet reports a set
 * number of hits, and the test calls OnParticleCollision itself, once per report, then compares
 * the scale and counts the log lines.
 */
using System.Numerics;
using Engine;
using Terrarium;

namespace Game.Tests.Care;

public sealed class FlowerGrowthTests
{
    /// <summary>A jet that reports a fixed number of hits on whatever it is asked about.</summary>
    sealed class Jet(int hits) : IParticleJet
    {
        public int GetCollisionEvents(SceneObject other, List<ParticleCollisionEvent> events)
        {
            // The list is emptied first, so a caller that reuses it does not count earlier hits
            // again.
            events.Clear();
            for (int k = 0; k < hits; k++) events.Add(new ParticleCollisionEvent(other.Transform.Position, Vector3.UnitY, -Vector3.UnitY, other));
            return hits;
        }
    }

    /// <summary>Scale before, hits per report, reports, scale after.</summary>
    public static TheoryData<Vector3, int, int, Vector3> Cases => new()
    {
        { Vector3.One, 1, 19, new Vector3(20) },
        { Vector3.One, 1, 25, new Vector3(20) },
        { new Vector3(18), 5, 1, new Vector3(20) },
        { new Vector3(0.5f), 1, 22, new Vector3(22.5f) },
        { new Vector3(1, 2, 1), 3, 7, new Vector3(22, 23, 22) },
        { new Vector3(3), 0, 1, new Vector3(3) },
    };

    /// <summary>
    /// Growth stops only at exactly 20 on all axes. From 18, two of five hits reach it and the rest
    /// do nothing; from 0.5 the scale steps from 19.5 to 20.5 and goes on to 22.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_hit_of_the_jet_grows_the_object_by_one_until_it_stands_at_20(Vector3 from, int hits, int reports, Vector3 to)
    {
        var host = new HeadlessHost();
        var world = host.World;
        var grower = world.Create("Hose").AddComponent(new Flower_Growth { Water_jet = new Jet(hits) });
        var flower = world.Create("Flower");
        flower.Transform.LocalScale = from;
        host.Step();
        for (int r = 0; r < reports; r++) grower.OnParticleCollision(flower);
        Assert.True(Vector3.Distance(to, flower.Transform.LocalScale) < 1e-4f, $"{flower.Transform.LocalScale}");
        // One line per report, not per hit, and also for a report with no hits.
        Assert.Equal(reports, host.Log.Entries.Count(e => e.Message == "Collision"));
    }
}
