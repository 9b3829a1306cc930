using System.Collections;
using System.Diagnostics;
using Engine;

/// <summary>Headless frames per second with 2,000 live objects, each running a routine and an invoke.</summary>
public static class CoreBench
{
    sealed class Busy : Component
    {
        public int Ticks;
        public void Tick() => Ticks++;

        public IEnumerator Loop()
        {
            while (true)
            {
                yield return new WaitSeconds(0.25f);
                Transform.Rotate(new System.Numerics.Vector3(0, 1, 0));
            }
        }

        protected override void Update() => Transform.LocalPosition += new System.Numerics.Vector3(0, 0.0001f, 0);
    }

    public static void Run()
    {
        var host = new HeadlessHost(60);
        for (int i = 0; i < 2000; i++)
        {
            var busy = host.World.Create($"Busy_{i}").AddComponent<Busy>();
            busy.StartRoutine("Loop");
            busy.InvokeRepeating("Tick", 1f, 1f);
        }
        host.Step(600);                       // warm up
        const int frames = 6000;
        var watch = Stopwatch.StartNew();
        host.Step(frames);
        watch.Stop();
        double fps = frames / watch.Elapsed.TotalSeconds;
        Console.WriteLine($"core: 2,000 objects with a routine and an invoke: {fps:F0} frames/s ({watch.Elapsed.TotalMilliseconds / frames:F3} ms/frame)");
    }
}
