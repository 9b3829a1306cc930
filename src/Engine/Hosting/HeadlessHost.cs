namespace Engine;

/// <summary>
/// Runs a world with no window and no sound device: each frame advances the clock by a fixed
/// length (exactly: frame n is at n/fps seconds), as fast as the machine goes. Side effects that
/// would leave the program are recorded by its <see cref="RecordingPlatform"/>.
/// <para>
/// Its other parts ship in the engine beside the real services they stand in for:
/// <see cref="Net.FakeHttpService"/>, <see cref="Ads.FakeAdsService"/>, <see cref="UiTestDriver"/> and the
/// gestures of <see cref="HeadlessInputExtensions"/>.
/// </para>
/// </summary>
public sealed class HeadlessHost
{
    long frames;

    public World World { get; }
    public int FramesPerSecond { get; }
    public RecordingPlatform Platform { get; }
    public Log Log => World.Log;

    public HeadlessHost(int framesPerSecond = 60, int seed = 1, World? world = null)
    {
        if (framesPerSecond <= 0) throw new ArgumentOutOfRangeException(nameof(framesPerSecond));
        FramesPerSecond = framesPerSecond;
        Platform = new RecordingPlatform();
        World = world ?? new World(seed: seed, platform: Platform);
        World.Platform = Platform;
        var clock = World.Time;
        clock.LocalNow = () => new DateTime(2026, 1, 1, 12, 0, 0).AddTicks(clock.Ticks);
    }

    /// <summary>Game seconds elapsed.</summary>
    public double Time => World.Time.TimeExact;

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        frames++;
        long target = frames * GameTime.TicksPerSecond / FramesPerSecond;
        World.Frame(target - World.Time.Ticks);
    }

    public void Step(int count)
    {
        for (int i = 0; i < count; i++) Step();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> more game time has passed.</summary>
    public void RunFor(double seconds)
    {
        long end = World.Time.Ticks + GameTime.ToTicks(seconds);
        while (World.Time.Ticks < end) Step();
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 60)
    {
        long end = World.Time.Ticks + GameTime.ToTicks(maxSeconds);
        while (!condition())
        {
            if (World.Time.Ticks >= end) return false;
            Step();
        }
        return true;
    }

    /// <summary>Loads the first scene at once, as the window host does at start-up.</summary>
    public void Boot(string scene) => World.LoadSceneNow(scene);
}
