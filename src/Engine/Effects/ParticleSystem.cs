using System.Numerics;

namespace Engine;

/// <summary>One live particle, in world space (or the system's local space when it simulates locally).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;
    public float Size;
    public float Age;
    public float Lifetime;

    public readonly float Life01 => Lifetime <= 0 ? 1 : Math.Clamp(Age / Lifetime, 0, 1);
}

public enum ParticleShape { Point, Cone, Sphere, Box }

/// <summary>Told when particles of a system hit an object: on the system's own object (other = what was hit) and on the object hit (other = the system's object).</summary>
public interface IParticleCollisionHandler
{
    void OnParticleCollision(ParticleSystem system, SceneObject other);
}

/// <summary>The world's particle collision test, set by the physics: the object a segment from one point to another hits, or null.</summary>
public sealed class ParticleCollisionSettings
{
    public Func<Vector3, Vector3, SceneObject?>? Query { get; set; }
}

/// <summary>
/// Simple billboard particles: emitted from a shape at a rate, moved by their speed and gravity,
/// coloured and sized over their life, simulated at each frame step. The window backend draws
/// <see cref="Particles"/>. <see cref="Stop"/> ends the emission and lets the live particles fade
/// out; <see cref="IsPlaying"/> turns false at once. The quality level's particle density scales
/// the rate and the cap. Particle randomness is the system's own, so effects never shift the game's
/// random draws.
/// </summary>
public sealed class ParticleSystem : Component
{
    static int seedCounter;
    readonly List<Particle> particles = new();
    Random random = new(Interlocked.Increment(ref seedCounter));
    float emitDebt;
    bool wasEverPlayed;

    public bool PlayOnAwake { get; set; } = true;
    public bool Looping { get; set; } = true;
    /// <summary>Seconds of emission of a non-looping system.</summary>
    public float Duration { get; set; } = 5f;
    /// <summary>Particles a second.</summary>
    public float EmissionRate { get; set; } = 10f;
    public int MaxParticles { get; set; } = 500;

    public float StartLifetime { get; set; } = 2f;
    public float StartSpeed { get; set; } = 3f;
    public float StartSize { get; set; } = 0.15f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>The colour at the end of a particle's life; when unset the start colour fading out.</summary>
    public Color? EndColor { get; set; }
    /// <summary>Size at the end of life as a share of the start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;
    /// <summary>Random spread of speed and lifetime, as a share (0.2 = ±20%).</summary>
    public float Variation { get; set; } = 0.2f;
    /// <summary>Multiplies the world's gravity of 9.81 down.</summary>
    public float GravityModifier { get; set; }
    /// <summary>Share of speed lost per second.</summary>
    public float Drag { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Local direction the shape emits along.</summary>
    public Vector3 Direction { get; set; } = MathEx.Up;
    public float ConeAngle { get; set; } = 20f;
    public float Radius { get; set; } = 0.2f;
    public Vector3 BoxSize { get; set; } = Vector3.One;
    /// <summary>Particles keep their world positions when the system moves (sprays, rain); otherwise they move with it.</summary>
    public bool WorldSpace { get; set; } = true;

    public bool EnableCollision { get; set; }
    public bool KillOnCollision { get; set; } = true;
    /// <summary>This system's collision test; the world's (<see cref="ParticleCollisionSettings"/>) when unset.</summary>
    public Func<Vector3, Vector3, SceneObject?>? CollisionQuery { get; set; }
    public event Action<ParticleSystem, SceneObject>? ParticleCollision;

    /// <summary>A non-looping system destroys its object once it has played out.</summary>
    public bool DestroyWhenDone { get; set; }

    public bool IsPlaying { get; private set; }
    public bool IsEmitting { get; private set; }
    /// <summary>Seconds since the last play.</summary>
    public float PlayTime { get; private set; }
    public int ParticleCount => particles.Count;
    public IReadOnlyList<Particle> Particles => particles;

    /// <summary>Fixes the particle randomness, for tests that compare runs.</summary>
    public void Seed(int seed) => random = new Random(seed);

    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = IsEmitting = true;
        wasEverPlayed = true;
        PlayTime = 0;
        emitDebt = 0;
    }

    public void Stop(bool clear = false)
    {
        IsPlaying = IsEmitting = false;
        if (clear) particles.Clear();
    }

    public void Clear() => particles.Clear();

    /// <summary>Emits a burst at once, whether playing or not.</summary>
    public void Emit(int count)
    {
        int cap = Cap;
        for (int i = 0; i < count && particles.Count < cap; i++) particles.Add(NewParticle());
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        IsPlaying = IsEmitting = false;
        particles.Clear();
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    float Density => World.Quality().Current.ParticleDensity;
    int Cap => Math.Max(1, (int)(MaxParticles * Density));

    /// <summary>Advances the system by <paramref name="dt"/> seconds (the frame step does it).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0 || (!IsPlaying && particles.Count == 0 && !DestroyWhenDone)) return;
        Age(dt);
        if (IsEmitting)
        {
            PlayTime += dt;
            emitDebt += EmissionRate * Density * dt;
            int n = (int)emitDebt;
            emitDebt -= n;
            Emit(n);
            if (!Looping && PlayTime >= Duration) IsEmitting = false;
        }
        if (!Looping && IsPlaying && !IsEmitting && particles.Count == 0) IsPlaying = false;
        if (DestroyWhenDone && wasEverPlayed && !IsPlaying && particles.Count == 0) World.Destroy(SceneObject);
    }

    void Age(float dt)
    {
        var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
        var query = EnableCollision ? CollisionQuery ?? World.Context<ParticleCollisionSettings>().Query : null;
        var endColor = EndColor ?? StartColor.WithAlpha(0);
        List<SceneObject>? hits = null;

        for (int i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { particles.RemoveAt(i); continue; }
            var from = p.Position;
            p.Velocity += gravity * dt;
            if (Drag > 0) p.Velocity *= MathF.Max(0, 1 - Drag * dt);
            p.Position += p.Velocity * dt;
            float t = p.Life01;
            p.Color = EndColor is null && t < 0.7f ? StartColor : Color.Lerp(StartColor, endColor, EndColor is null ? (t - 0.7f) / 0.3f : t);
            p.Size = StartSize * (1 + (EndSizeFactor - 1) * t);

            if (query is not null)
            {
                var a = WorldSpace ? from : Transform.TransformPoint(from);
                var b = WorldSpace ? p.Position : Transform.TransformPoint(p.Position);
                SceneObject? other = null;
                try { other = query(a, b); }
                catch (Exception e) { Log.Error($"Exception in a particle collision test of '{Name}': {e}"); }
                if (other is not null && other.IsAlive)
                {
                    (hits ??= new()).Add(other);
                    if (KillOnCollision) { particles.RemoveAt(i); continue; }
                }
            }
            particles[i] = p;
        }

        if (hits is not null)
            foreach (var other in hits) Report(other);
    }

    void Report(SceneObject other)
    {
        try { ParticleCollision?.Invoke(this, other); }
        catch (Exception e) { Log.Error($"Exception in a particle collision handler of '{Name}': {e}"); }
        foreach (var h in SceneObject.GetComponents<IParticleCollisionHandler>()) Call(h, other);
        if (other != SceneObject)
            foreach (var h in other.GetComponents<IParticleCollisionHandler>()) Call(h, SceneObject);
    }

    void Call(IParticleCollisionHandler h, SceneObject other)
    {
        if (h is Component { IsActiveAndEnabled: false }) return;
        try { h.OnParticleCollision(this, other); }
        catch (Exception e) { Log.Error($"Exception in OnParticleCollision of {h}: {e}"); }
    }

    Particle NewParticle()
    {
        float Spread() => 1 + Variation * (float)(random.NextDouble() * 2 - 1);
        var dir = Vector3.Normalize(Direction.LengthSquared() > 0 ? Direction : MathEx.Up);
        Vector3 offset = Vector3.Zero, velocityDir = dir;
        switch (Shape)
        {
            case ParticleShape.Cone:
            {
                var (u, v) = Basis(dir);
                float angle = ConeAngle * MathEx.Deg2Rad * MathF.Sqrt((float)random.NextDouble());
                float turn = (float)random.NextDouble() * MathF.Tau;
                var side = u * MathF.Cos(turn) + v * MathF.Sin(turn);
                velocityDir = Vector3.Normalize(dir * MathF.Cos(angle) + side * MathF.Sin(angle));
                offset = side * Radius * MathF.Sqrt((float)random.NextDouble());
                break;
            }
            case ParticleShape.Sphere:
            {
                var d = RandomUnit();
                velocityDir = d;
                offset = d * Radius * MathF.Cbrt((float)random.NextDouble());
                break;
            }
            case ParticleShape.Box:
                offset = new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * BoxSize;
                break;
        }

        var position = offset;
        var velocity = velocityDir * StartSpeed * Spread();
        if (WorldSpace)
        {
            position = Transform.TransformPoint(offset);
            velocity = Transform.TransformDirection(velocity);
        }
        return new Particle
        {
            Position = position,
            Velocity = velocity,
            Color = StartColor,
            Size = StartSize,
            Lifetime = MathF.Max(0.01f, StartLifetime * Spread()),
        };
    }

    Vector3 RandomUnit()
    {
        for (int i = 0; i < 16; i++)
        {
            var v = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1) return v / MathF.Sqrt(l);
        }
        return MathEx.Up;
    }

    static (Vector3, Vector3) Basis(Vector3 n)
    {
        var u = Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? MathEx.Up : MathEx.Right));
        return (u, Vector3.Cross(n, u));
    }
}
