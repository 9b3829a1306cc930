using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Engine;

/// <summary>
/// The object model at a full terrarium's scale, headless: building 1,400 items (an object with a
/// compound model and a collider each, plus a routine and an invoke), stepping them, stepping
/// 20,000 busy objects, unloading scenes full of pending routines, look-ups by name, tag and type
/// at two object counts, and families of names. Each figure is the best of a few runs, so a noisy
/// machine reports what the code costs.
/// <c>dotnet run -c Release --project bench/Bench -- core</c>.
/// </summary>
public static class CoreBench
{
    /// <summary>An item's own behaviour: a slow routine and a repeating tick, as a growing plant has.</summary>
    sealed class Item : Component
    {
        public int Ticks;
        public void Tick() => Ticks++;

        public IEnumerator Grow()
        {
            while (true)
            {
                yield return new WaitSeconds(0.25f);
                Transform.LocalScale *= 1.0001f;
            }
        }
    }

    /// <summary>Something that moves every frame.</summary>
    sealed class Drift : Component
    {
        protected override void Update() => Transform.LocalPosition += new Vector3(0, 0.0001f, 0);
    }

    sealed class Marker : Component { }

    /// <summary>Answers a family of 200 names ("Grow_0" to "Grow_199", "Load_0" to "Load_199") through one body each.</summary>
    sealed class Family : Component
    {
        public const int Members = 200;
        public readonly int[] Grown = new int[Members];

        protected override Action? NamedInvoke(string name) =>
            Member(name, "Grow_") is int n and >= 0 ? () => Grown[n]++ : null;

        protected override IEnumerator? NamedRoutine(string name) =>
            Member(name, "Load_") is int n and >= 0 ? Load(n) : null;

        IEnumerator Load(int n)
        {
            yield return new WaitSeconds(0.5f);
            Grown[n]++;
        }

        static int Member(string name, string prefix) =>
            name.StartsWith(prefix, StringComparison.Ordinal) && int.TryParse(name.AsSpan(prefix.Length), out int n) && n is >= 0 and < Members ? n : -1;
    }

    public static void Run()
    {
        Items();
        Busy(20_000);
        foreach (int n in new[] { 700, 1_400, 2_800, 5_600 }) Unload(n);
        foreach (int n in new[] { 1_400, 20_000 }) Lookups(n);
        Families();
    }

    /// <summary>One model shared by every item, as an item type's is: a pot, its soil and a plant of a few leaves.</summary>
    static readonly Model ItemModel = new("Bench_Item",
    [
        new ModelPart(Mesh.Cylinder, Matrix4x4.CreateScale(0.3f, 0.25f, 0.3f), Color.FromHex("#B5651D")),
        new ModelPart(Mesh.Cylinder, Matrix4x4.CreateScale(0.27f, 0.02f, 0.27f) * Matrix4x4.CreateTranslation(0, 0.25f, 0), Color.FromHex("#4A3728")),
        new ModelPart(Mesh.Sphere, Matrix4x4.CreateScale(0.12f, 0.3f, 0.12f) * Matrix4x4.CreateTranslation(0.08f, 0.45f, 0), Color.FromHex("#5E9B5A")),
        new ModelPart(Mesh.Sphere, Matrix4x4.CreateScale(0.12f, 0.26f, 0.12f) * Matrix4x4.CreateTranslation(-0.08f, 0.42f, 0.05f), Color.FromHex("#6FAE68")),
        new ModelPart(Mesh.Sphere, Matrix4x4.CreateScale(0.1f, 0.22f, 0.1f) * Matrix4x4.CreateTranslation(0, 0.4f, -0.09f), Color.FromHex("#8FC1A0")),
    ]);

    static SceneObject MakeItem(World world, int i)
    {
        var o = world.Create($"Item_{i % 70}_{i / 70}");
        o.Tag = "Placed";
        o.Transform.Position = new Vector3(i % 40, 0, i / 40 % 40) * 1.5f + new Vector3(0, i / 1600 * 1.5f, 0);
        o.AddComponent(new ModelRenderer { Model = ItemModel });
        o.AddComponent<BoxCollider>();
        var item = o.AddComponent<Item>();
        item.StartRoutine("Grow");
        item.InvokeRepeating("Tick", 1f, 1f);
        return o;
    }

    static void Items()
    {
        double bestCreate = double.MaxValue, bestStep = double.MaxValue;
        long allocated = 0;
        for (int run = 0; run < 5; run++)
        {
            var host = new HeadlessHost(60);
            host.Step();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < 1_400; i++) MakeItem(host.World, i);
            watch.Stop();
            bestCreate = Math.Min(bestCreate, watch.Elapsed.TotalMilliseconds);

            host.Step(120);
            const int frames = 1200;
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            host.Step(frames);
            watch.Stop();
            allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
            bestStep = Math.Min(bestStep, watch.Elapsed.TotalMilliseconds / frames);
            host.World.Shutdown();
        }
        Console.WriteLine($"core: 1,400 items created in {bestCreate:F2} ms");
        Console.WriteLine($"core: 1,400 items with a routine and an invoke: {bestStep:F3} ms/frame, {allocated} bytes allocated a frame");
    }

    static void Busy(int count)
    {
        double best = double.MaxValue;
        long allocated = 0;
        for (int run = 0; run < 3; run++)
        {
            var host = new HeadlessHost(60);
            for (int i = 0; i < count; i++) host.World.Create($"Busy_{i}").AddComponent<Drift>();
            host.Step(60);
            const int frames = 1000;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            host.Step(frames);
            watch.Stop();
            allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds / frames);
            host.World.Shutdown();
        }
        Console.WriteLine($"core: {count:N0} moving objects: {1000 / best:F0} frames/s ({best:F3} ms/frame), {allocated} bytes allocated a frame");
    }

    /// <summary>A scene of <paramref name="count"/> items (each with a collider, a pending routine and an invoke) replaced by an empty one, beside 1,400 kept items.</summary>
    static void Unload(int count)
    {
        double best = double.MaxValue, plain = double.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            var host = new HeadlessHost(60);
            host.World.Scenes.Register("full", w => { for (int i = 0; i < count; i++) MakeItem(w, i); });
            host.World.Scenes.Register("empty", _ => { });
            for (int i = 0; i < 1_400; i++) host.World.DontDestroyOnLoad(MakeItem(host.World, i));
            host.Boot("full");
            host.Step(30);
            var watch = Stopwatch.StartNew();
            host.Step();
            plain = Math.Min(plain, watch.Elapsed.TotalMilliseconds);
            host.World.LoadScene("empty");
            watch.Restart();
            host.Step();
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds);
            host.World.Shutdown();
        }
        Console.WriteLine($"core: unloading {count:N0} objects with pending routines: {best:F2} ms (the frame that does it; one before it takes {plain:F2} ms)");
    }

    /// <summary>1,400 objects that each answer 200 names, one member of each running: what the family costs before and when it is called.</summary>
    static void Families()
    {
        double bestCreate = double.MaxValue, bestStep = double.MaxValue, bestCall = double.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            var host = new HeadlessHost(60);
            var watch = Stopwatch.StartNew();
            var families = new Family[1_400];
            for (int i = 0; i < families.Length; i++)
            {
                families[i] = host.World.Create($"Family_{i}").AddComponent<Family>();
                families[i].InvokeRepeating($"Grow_{i % Family.Members}", 1f, 1f);
            }
            bestCreate = Math.Min(bestCreate, watch.Elapsed.TotalMilliseconds);
            host.Step(60);
            const int frames = 600;
            watch.Restart();
            host.Step(frames);
            bestStep = Math.Min(bestStep, watch.Elapsed.TotalMilliseconds / frames);

            // A few times a frame, start, ask after and stop members by name on objects among all the others.
            const int rounds = 500, perFrame = 8;
            double callMs = 0;
            for (int round = 0; round < rounds; round++)
            {
                watch.Restart();
                for (int i = 0; i < perFrame; i++)
                {
                    var one = families[(round * perFrame + i) % families.Length];
                    one.InvokeRepeating("Grow_150", 1f, 1f);
                    _ = one.IsInvoking("Grow_150");
                    one.CancelInvoke("Grow_150");
                    one.StartRoutine("Load_150");
                    one.StopRoutine("Load_150");
                }
                callMs += watch.Elapsed.TotalMilliseconds;
                host.Step();
            }
            bestCall = Math.Min(bestCall, callMs * 1e6 / (rounds * perFrame));
            host.World.Shutdown();
        }
        Console.WriteLine($"core: 1,400 objects answering 200 names each: created in {bestCreate:F2} ms, {bestStep:F3} ms/frame, a member invoked, asked after, cancelled, started and stopped by name in {bestCall:F0} ns");
    }

    static void Lookups(int count)
    {
        var host = new HeadlessHost(60);
        for (int i = 0; i < count; i++) host.World.Create($"Thing_{i}").AddComponent<MeshRenderer>();
        // The sought ones come last, where a walk of every object finds them latest.
        var last = host.World.Create("Sought");
        last.Tag = "Wanted";
        last.AddComponent<Marker>();
        host.Step();
        const int calls = 2000;
        double name = Time(() => host.World.Find("Sought"));
        double tag = Time(() => host.World.FindWithTag("Wanted"));
        double type = Time(() => host.World.FindComponent<Marker>());
        Console.WriteLine($"core: look-ups among {count:N0} objects: by name {name:F0} ns, by tag {tag:F0} ns, by type {type:F0} ns");
        host.World.Shutdown();

        static double Time(Func<object?> find)
        {
            // Long enough a warm-up that the timed calls run fully compiled code.
            for (int i = 0; i < 20_000; i++) find();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < calls; i++) find();
            return watch.Elapsed.TotalMilliseconds * 1e6 / calls;
        }
    }
}
