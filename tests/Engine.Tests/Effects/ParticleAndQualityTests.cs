/*
 * Exercises particle emission, motion and collision, and the table of quality levels that also
 * sets particle density. The particle tests share one factory, which fixes the quality level and
 * removes variation so that counts can be worked out from rate and lifetime. The quality tests
 * then check how levels are selected and compare neighbouring entries of the table, so a new or
 * edited level has to keep the ascending order.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Effects;

public class ParticleTests
{
    static (HeadlessHost Host, ParticleSystem System) Shower(Action<ParticleSystem>? setup = null)
    {
        var host = new HeadlessHost();
        host.World.Quality().SetQualityLevel(5);     // full density, so counts follow the rate
        var ps = new ParticleSystem { PlayOnAwake = false, EmissionRate = 50, StartLifetime = 1, Variation = 0 };
        // Runs before the component joins the world, so a test can still change settings that are
        // read on waking, such as PlayOnAwake.
        setup?.Invoke(ps);
        host.World.Create("WaterShower").AddComponent(ps);
        return (host, ps);
    }

    [Fact]
    public void Play_emits_at_its_rate_and_stop_ends_emission_while_live_particles_fade_out()
    {
        var (host, ps) = Shower();
        // Half a minute of nothing is not needed; a few frames without Play are enough to show
        // that the system does not start by itself.
        host.Step(30);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        host.RunFor(0.5);
        Assert.True(ps.IsPlaying);
        // 50 per second for 0.5 s gives 25 particles, and none has reached its lifetime of one
        // second yet. The range allows for rounding at the frame edges.
        Assert.InRange(ps.ParticleCount, 23, 26);

        ps.Stop();
        Assert.False(ps.IsPlaying);
        int left = ps.ParticleCount;
        host.Step();
        Assert.True(ps.ParticleCount <= left && ps.ParticleCount > 0);
        // Longer than the one second lifetime, so even a particle emitted just before the stop has
        // expired.
        host.RunFor(1.1);
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        host.RunFor(0.2);
        // Clearing empties the system within the call, so the count is zero without another step.
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_colour_fades_towards_the_end_of_life()
    {
        var (host, ps) = Shower(p => { p.GravityModifier = 1; p.StartSpeed = 0; p.Shape = ParticleShape.Point; });
        // Emits directly without Play, so exactly one particle exists and Single can pick it out.
        ps.Emit(1);
        // Stops short of the one second lifetime, when the particle is still alive but mostly
        // faded. Falling more than 3 units from rest in 0.9 s takes a steady acceleration of about
        // 7.4 or more.
        host.RunFor(0.9);
        var p = ps.Particles.Single();
        Assert.True(p.Position.Y < -3f);
        Assert.True(p.Color.A < 0.5f);
    }

    [Fact]
    public void A_one_shot_that_destroys_itself_goes_once_played_out()
    {
        var (host, ps) = Shower(p => { p.Looping = false; p.Duration = 0.2f; p.DestroyWhenDone = true; p.PlayOnAwake = true; });
        host.Step();
        Assert.True(ps.IsPlaying);
        // Emission lasts 0.2 s and the last particle lives one second more, so all is over after
        // about 1.2 s and the component should be gone by 1.5 s.
        host.RunFor(1.5);
        Assert.False(ps.IsAlive);
    }

    /// <summary>
    /// Sits on both the emitting object and the one that is hit, and notes the name of the other
    /// party, so each list shows what its own side was told.
    /// </summary>
    sealed class Growth : Component, IParticleCollisionHandler
    {
        public List<string> Hits = new();
        public void OnParticleCollision(ParticleSystem system, SceneObject other) => Hits.Add(other.Name);
    }

    [Fact]
    public void A_collision_test_reports_each_hit_to_both_objects_and_removes_the_particle()
    {
        var (host, ps) = Shower(p => { p.EnableCollision = true; p.Shape = ParticleShape.Point; p.Direction = Vector3.UnitX; p.StartSpeed = 10; });
        var jet = ps.SceneObject.AddComponent<Growth>();
        var flower = host.World.Create("Flower");
        var target = flower.AddComponent<Growth>();
        // Stands in for a physics query by treating everything from x = 1 onwards as the flower.
        // At speed 10 along +X the particles get there after about 0.1 s.
        host.World.Context<ParticleCollisionSettings>().Query = (a, b) => b.X >= 1 ? flower : null;

        ps.Emit(3);
        host.Step(10);

        // Three particles give three entries on each side. A particle that outlived its hit would
        // be reported again in later frames and make the lists longer.
        Assert.Equal(new[] { "Flower", "Flower", "Flower" }, jet.Hits);
        Assert.Equal(new[] { "WaterShower", "WaterShower", "WaterShower" }, target.Hits);
        Assert.Equal(0, ps.ParticleCount);
    }
}

public class QualityTests
{
    [Fact]
    public void Six_named_levels_the_current_one_changes_and_out_of_range_levels_are_refused()
    {
        var world = new HeadlessHost().World;
        var q = world.Quality();
        Assert.Same(q, world.Context<QualitySettings>());
        Assert.Equal(new[] { "VeryLow", "Low", "Medium", "High", "VeryHigh", "Ultra" }, QualitySettings.Names);
        var seen = new List<int>();
        q.Changed += seen.Add;

        Assert.True(q.SetQualityLevel(5));
        Assert.False(q.SetQualityLevel(6));
        Assert.False(q.SetQualityLevel(-1));
        // Declining the expensive changes still switches the level and raises the event; only the
        // flag checked below records that they were not applied.
        Assert.True(q.SetQualityLevel(0, applyExpensiveChanges: false));

        Assert.Equal(0, q.Level);
        // The refused calls with 6 and -1 leave no entry, so listeners hear only of levels that
        // were really taken.
        Assert.Equal(new[] { 5, 0 }, seen);
        Assert.False(q.ExpensiveChangesApplied);
        Assert.Equal(ShadowQuality.None, q.Current.Shadows);
        Assert.True(QualitySettings.Levels[4].ImageEffects && !QualitySettings.Levels[3].ImageEffects);
        // Zipping the list with itself shifted by one pairs each level with the next, so both
        // figures may stay equal or rise but not fall.
        Assert.True(QualitySettings.Levels.Zip(QualitySettings.Levels.Skip(1)).All(p => p.First.DrawDistance <= p.Second.DrawDistance && p.First.ParticleDensity <= p.Second.ParticleDensity));
    }

    [Fact]
    public void Each_level_up_costs_more_in_something_a_player_sees_and_never_less_in_anything()
    {
        var levels = QualitySettings.Levels;
        Assert.Equal(ShadowQuality.None, levels[0].Shadows);
        Assert.True(levels[0].ResolutionScale < 1 && levels[0].AntiAliasing == 0);
        // Six levels give five neighbouring pairs. Detail bias enters negated below because a
        // smaller bias means more detail, so one "low is not above high" test serves the whole
        // array.
        foreach (var (lower, higher) in levels.Zip(levels.Skip(1)))
        {
            // Cost and looks grow together: shadows, their map and reach, particles, reach, samples, effects, detail, sharpness.
            var steps = new (float Low, float High)[]
            {
                ((int)lower.Shadows, (int)higher.Shadows), (lower.ShadowMapSize, higher.ShadowMapSize), (lower.ShadowDistance, higher.ShadowDistance),
                (lower.ParticleDensity, higher.ParticleDensity), (lower.DrawDistance, higher.DrawDistance), (lower.AntiAliasing, higher.AntiAliasing),
                (lower.ImageEffects ? 1 : 0, higher.ImageEffects ? 1 : 0), (-lower.DetailBias, -higher.DetailBias), (lower.ResolutionScale, higher.ResolutionScale),
            };
            Assert.All(steps, s => Assert.True(s.Low <= s.High, $"{higher.Name} is cheaper than {lower.Name} somewhere."));
            // Equal figures pass the check above, so this one makes sure that two neighbouring
            // levels are not identical in cost.
            Assert.Contains(steps, s => s.Low < s.High);
            // Shadows, once on, need a map and some reach; anti-aliasing only at the top.
            Assert.True(higher.Shadows == ShadowQuality.None || (higher.ShadowMapSize >= 512 && higher.ShadowDistance > 0));
        }
        Assert.All(levels.Take(4), l => Assert.Equal(0, l.AntiAliasing));
    }
}
