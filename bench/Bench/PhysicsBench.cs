/*
 * Builds a seeded scene in a headless host, runs it past a warm-up, then measures it in separate
 * passes: whole frames, bare physics steps, and a plain loop over the colliders. The ray cost is
 * taken from inside the frame, because the caster component sums its own ticks and hits whenever
 * the host steps it. Run zeroes those sums after the warm-up and divides them by the measured
 * frame count when it prints. The rule for each ray's reach and mask is written in both the caster
 * and the peer loop, and the two must agree for the ratio to mean anything.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Tests.Physics;

/// <summary>
/// The physics under a heavy build scene: a terrain of 8,192 triangles, 2,000 still colliders on
/// it, 50 bodies crawling under constant forces, and 1,000 rays cast every frame. One physics
/// step per frame (50 frames a second), on one core. The peer is the same rays tested against
/// every collider one by one, in the same run.
/// </summary>
public static class PhysicsBench
{
    const int StillColliders = 2000;
    const int Bodies = 50;
    const int RaysPerFrame = 1000;
    const int WarmupFrames = 300;
    const int MeasuredFrames = 500;

    sealed class RayCaster : Component
    {
        /// <summary>
        /// Run swaps in an empty array to step frames that cast nothing, then puts the full one
        /// back.
        /// </summary>
        public Ray[] Rays = Array.Empty<Ray>();
        public int Hits;
        /// <summary>
        /// Raw stopwatch ticks summed over frames; dividing by Stopwatch.Frequency turns them into
        /// seconds.
        /// </summary>
        public long Ticks;

        protected override void Update()
        {
            var physics = Physics;
            var sw = Stopwatch.StartNew();
            // The index alone picks reach and mask, so the mix is the same in every frame: ray 0
            // reaches 15 on layer 8 only, ray 1 reaches 100 on the default layers, ray 3 reaches
            // 100 on layer 8 only.
            for (int i = 0; i < Rays.Length; i++)
                if (physics.Raycast(Rays[i], out _, i % 2 == 0 ? 15 : 100, i % 3 == 0 ? 1 << 8 : LayerMask.DefaultRaycastLayers)) Hits++;
            Ticks += sw.ElapsedTicks;
        }
    }

    public static void Run()
    {
        var host = new HeadlessHost(framesPerSecond: 50);
        var w = host.World;
        // The fixed seed repeats the scene from run to run. Adding or moving a call to R shifts
        // every later draw, and with it the layout being measured.
        var rng = new Random(42);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        // Shapes the terrain mesh and also places items and bodies on it; its values stay between
        // -5 and 5.
        float Height(float x, float z) => MathF.Sin(x * 0.05f) * 3 + MathF.Cos(z * 0.07f) * 2;

        var terrain = w.Create("Terrain");
        terrain.Layer = 8;
        // 64 cells of 3.125 units span 200 units, and two triangles a cell give 8,192.
        terrain.AddComponent(new MeshCollider { Mesh = Build.Terrain(64, 200f / 64, Height) });

        var still = new List<Collider>();
        for (int i = 0; i < StillColliders; i++)
        {
            var o = w.Create($"Item{i}");
            o.Tag = "Foundation";
            o.Layer = 9;
            float x = R(-95, 95), z = R(-95, 95);
            o.Transform.Position = new Vector3(x, Height(x, z) + 0.5f, z);
            o.Transform.Rotation = MathEx.Euler(0, R(0, 360), 0);
            still.Add((i % 3) switch
            {
                0 => o.AddComponent(new BoxCollider { Size = new Vector3(R(0.3f, 2), R(0.3f, 2), R(0.3f, 2)) }),
                1 => o.AddComponent(new SphereCollider { Radius = R(0.2f, 1) }),
                _ => o.AddComponent(new CapsuleCollider { Radius = R(0.2f, 0.6f), Height = R(1, 3) }),
            });
        }
        // Added last, so the peer loop tests the terrain only for rays that no item has stopped.
        still.Add(terrain.GetComponent<MeshCollider>()!);

        for (int i = 0; i < Bodies; i++)
        {
            var o = w.Create($"Pest{i}");
            float x = R(-90, 90), z = R(-90, 90);
            o.Transform.Position = new Vector3(x, Height(x, z) + 2, z);
            if (i % 2 == 0) o.AddComponent(new SphereCollider { Radius = 0.4f });
            else o.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1 });
            o.AddComponent(new Rigidbody { Drag = 1 });
            // The constant sideways push keeps the bodies loaded with work, while the drag set
            // above holds their speed down.
            o.AddComponent(new ConstantForce { Force = new Vector3(R(-12, 12), 1.5f, R(-12, 12)) });
        }

        var rays = new Ray[RaysPerFrame];
        for (int i = 0; i < rays.Length; i++)
        {
            var origin = new Vector3(R(-100, 100), R(8, 20), R(-100, 100));
            rays[i] = new Ray(origin, new Vector3(R(-0.6f, 0.6f), -1, R(-0.6f, 0.6f)));
        }
        var caster = w.Create("Caster").AddComponent(new RayCaster { Rays = rays });

        // Start-up costs and the bodies' first drop fall in these frames, so the caster's sums are
        // cleared only afterwards.
        host.Step(WarmupFrames);
        caster.Ticks = 0;
        caster.Hits = 0;
        var frameTimes = new double[MeasuredFrames];
        long stepTicks = 0;
        var physics = w.Physics();
        for (int f = 0; f < MeasuredFrames; f++)
        {
            long before = Stopwatch.GetTimestamp();
            host.Step();
            frameTimes[f] = (Stopwatch.GetTimestamp() - before) * 1000.0 / Stopwatch.Frequency;
        }
        // The simulation alone, without the rays: the same steps again, measured apart.
        for (int f = 0; f < 100; f++)
        {
            long before = Stopwatch.GetTimestamp();
            // Called directly rather than through the host; 0.02 s is the length of one frame at
            // 50 a second.
            physics.PhysicsStep(0.02f);
            stepTicks += Stopwatch.GetTimestamp() - before;
        }

        // Peer: the same rays against every collider in turn.
        var peer = Stopwatch.StartNew();
        int peerHits = 0;
        const int peerFrames = 5;
        for (int f = 0; f < peerFrames; f++)
            for (int i = 0; i < rays.Length; i++)
            {
                // Same reach and mask as in RayCaster.Update; change both together.
                float reach = i % 2 == 0 ? 15 : 100;
                int mask = i % 3 == 0 ? 1 << 8 : LayerMask.DefaultRaycastLayers;
                // Stops at the first collider hit in list order, which need not be the nearest
                // one.
                foreach (var c in still)
                    if ((mask & (1 << c.SceneObject.Layer)) != 0 && c.Raycast(rays[i], out var h, reach)) { peerHits++; break; }
            }
        double peerMs = peer.Elapsed.TotalMilliseconds / peerFrames;

        if (Environment.GetEnvironmentVariable("PHYS_DETAIL") == "1")
        {
            var tc = terrain.GetComponent<MeshCollider>()!;
            // Times seven rounds of ten calls and keeps the fastest round's average, in
            // milliseconds per call.
            double Best(Action a) { double b = double.MaxValue; for (int k = 0; k < 7; k++) { var sw2 = Stopwatch.StartNew(); for (int f = 0; f < 10; f++) a(); b = Math.Min(b, sw2.Elapsed.TotalMilliseconds / 10); } return b; }
            Console.WriteLine($"  terrain only: {Best(() => { foreach (var r in rays) tc.Raycast(r, out _, 100); }):F3} ms");
            Console.WriteLine($"  items only: {Best(() => { foreach (var r in rays) physics.Raycast(r, out _, 100, 1 << 9); }):F3} ms");
            Console.WriteLine($"  terrain via system: {Best(() => { foreach (var r in rays) physics.Raycast(r, out _, 100, 1 << 8); }):F3} ms");
            // A mask of 0 admits no layer, which leaves the cost of the query itself.
            Console.WriteLine($"  nothing via system: {Best(() => { foreach (var r in rays) physics.Raycast(r, out _, 100, 0); }):F3} ms");
            Console.WriteLine($"  all via system: {Best(() => { foreach (var r in rays) physics.Raycast(r, out _, 100); }):F3} ms");
        }
        if (Environment.GetEnvironmentVariable("PHYS_DETAIL") == "1")
        {
            caster.Rays = Array.Empty<Ray>();
            double b = double.MaxValue;
            for (int k = 0; k < 5; k++) { var sw3 = Stopwatch.StartNew(); host.Step(50); b = Math.Min(b, sw3.Elapsed.TotalMilliseconds / 50); }
            Console.WriteLine($"  frame without rays: {b:F3} ms");
            caster.Rays = rays;
        }
        // The percentiles below index into sorted times: 250 is the median, 475 the 95th
        // percentile and the last entry the maximum.
        Array.Sort(frameTimes);
        double mean = frameTimes.Average();
        double rayMs = caster.Ticks * 1000.0 / Stopwatch.Frequency / MeasuredFrames;
        double stepMs = stepTicks * 1000.0 / Stopwatch.Frequency / 100;
        Console.WriteLine($"physics: {StillColliders} still colliders + terrain of {terrain.GetComponent<MeshCollider>()!.TriangleCount} triangles, {Bodies} bodies, {RaysPerFrame} rays a frame");
        Console.WriteLine($"  frame: mean {mean:F3} ms, median {frameTimes[MeasuredFrames / 2]:F3} ms, 95th {frameTimes[MeasuredFrames * 95 / 100]:F3} ms, max {frameTimes[^1]:F3} ms (target < 2 ms)");
        Console.WriteLine($"  of which {RaysPerFrame} rays: {rayMs:F3} ms ({rayMs * 1000 / RaysPerFrame:F2} us a ray, {caster.Hits / (double)MeasuredFrames:F0} hits a frame)");
        Console.WriteLine($"  one physics step alone: {stepMs:F3} ms, {physics.ContactCount} contacts");
        Console.WriteLine($"  peer, the rays against every collider in turn: {peerMs:F1} ms a frame; the broad phase takes {rayMs / peerMs:P1} of that");
    }
}
