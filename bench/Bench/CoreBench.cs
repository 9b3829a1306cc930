using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Engine;

/// <summary>
/// The object model at a full terrarium's scale, headless: building 1,400 items (an object and a
/// renderer each, plus a routine and an invoke), stepping them, stepping 20,000 busy objects,
/// unloading scenes full of pending routines, and look-ups by name, tag and type at two object
/// counts. Each figure is the best of a few runs, so a noisy machine reports what the code costs.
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

    public static void Run()
    {
        Items();
        Busy(20_000);
        foreach (int n in new[] { 700, 1_400, 2_800, 5_600 }) Unload(n);
        foreach (int n in new[] { 1_400, 20_000 }) Lookups(n);
    }

    static SceneObject MakeItem(World world, int i)
    {
        var o = world.Create($"Item_{i % 70}_{i / 70}");
        o.Tag = "Placed";
        o.AddComponent(new MeshRenderer { Mesh = Mesh.Box, Color = Color.White });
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

    /// <summary>A scene of <paramref name="count"/> items, each with a pending routine and invoke, replaced by an empty one, beside 1,400 kept objects.</summary>
    static void Unload(int count)
    {
        double best = double.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            var host = new HeadlessHost(60);
            host.World.Scenes.Register("full", w => { for (int i = 0; i < count; i++) MakeItem(w, i); });
            host.World.Scenes.Register("empty", _ => { });
            for (int i = 0; i < 1_400; i++) host.World.DontDestroyOnLoad(MakeItem(host.World, i));
            host.Boot("full");
            host.Step(30);
            host.World.LoadScene("empty");
            var watch = Stopwatch.StartNew();
            host.Step();
            watch.Stop();
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds);
            host.World.Shutdown();
        }
        Console.WriteLine($"core: unloading {count:N0} objects with pending routines: {best:F2} ms");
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
