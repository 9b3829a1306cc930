/*
 * Runs screen settings and the loading manager in small scenes made for the test. OrderedPlatform
 * takes the place of the host's platform and writes each call down as text, so one comparison
 * covers which calls came, their values and their order. The second test puts the loading manager
 * in a scene of another name and checks that it never leaves it.
 */
using Engine;
using Game.Tests.Core;

namespace Game.Tests.Shell;

public sealed class ScreenSettingsTests
{
    /// <summary>Keeps the screen calls in the order they came.</summary>
    sealed class OrderedPlatform : IPlatform
    {
        public List<string> Calls { get; } = new();
        float scale = 1f;

        public void OpenUrl(string url) => Calls.Add("url");
        public void Quit() => Calls.Add("quit");
        public void MoveToBackground() => Calls.Add("background");
        public void SetResolution(int width, int height, bool fullScreen) => Calls.Add($"resolution {width}x{height} {(fullScreen ? "full" : "window")}");
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public float ResolutionScale
        {
            get => scale;
            // The invariant culture keeps the text "scale 0.5" on machines that write decimals
            // with a comma.
            set { scale = value; Calls.Add($"scale {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}"); }
        }
    }

    /// <summary>
    /// With both flags set the resolution must come before the scale. The back flag yields
    /// "background" and no "quit", and without it Escape does nothing.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, string[]> Cases => new()
    {
        // the scene has a Settings_lwp, its back, full-resolution and half-scale flags; the calls after start-up and one Escape
        { false, false, false, false, [] },
        { true, false, false, false, [] },
        { true, true, false, false, ["background"] },
        { true, false, false, true, ["scale 0.5"] },
        { true, false, true, true, ["resolution 1920x1080 full", "scale 0.5"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_screen_flags_act_at_start_and_Escape_only_minimises_where_the_scene_asks(bool hasSettings, bool back, bool fullRes, bool halfScale, string[] expected)
    {
        var settings = hasSettings ? new Settings_lwp { onBackPressedQuitApp = back, onStartHalfres = fullRes, resScaleModeHalf = halfScale } : null;
        var host = new HeadlessHost();
        var platform = new OrderedPlatform();
        // Set before Boot, so calls made while the scene starts are recorded too.
        host.World.Platform = platform;
        host.World.Scenes.Register("Screen", w =>
        {
            if (settings is not null) w.Create("Settings_lwp").AddComponent(settings);
        });
        host.Boot("Screen");
        // The settings act in this first frame; Escape is then held for one frame and released in
        // the next.
        host.Step();
        var next = host.World.InputSystem().Next;
        next.Held.Add(Key.Escape);
        host.Step();
        next.Held.Remove(Key.Escape);
        host.Step();
        Assert.Equal(expected, platform.Calls);
    }

    [Fact]
    public void A_loading_scene_that_is_not_the_default_one_stays_put()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).ToHub();
        game.World.Scenes.Register("LoadingElsewhere", w => w.Create("Manager_Loading").AddComponent(new Manager_Loading()));
        game.Load("LoadingElsewhere");
        // Far longer than the 1.1 s after which the default loading scene returns to the hub.
        game.Host.RunFor(5);
        Assert.Equal("LoadingElsewhere", game.World.ActiveScene);
        Assert.Empty(game.Errors);
    }
}
