/*
 * Checks when scenes change by stepping the headless host one frame at a time and comparing its
 * clock with the expected wait. The waiting loops assert before each step, so a late change fails
 * at once instead of looping for ever, and the range check afterwards catches an early one. The
 * other tests cover the loading scene without an ad and the Escape key on the hub.
 */
using Engine;
using Engine.Ads;
using Game.Tests.Core;

namespace Game.Tests.Shell;

public sealed class SceneFlowTests
{
    /// <summary>
    /// The slower rate shows that the wait is counted in seconds, not frames: a frame lasts 0.05 s
    /// at 20 fps, so the change may come anywhere from 0.3 to 0.35 s.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void The_splash_moves_on_to_the_hub_at_three_tenths_of_a_second_and_not_before(int fps)
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder, fps).Boot();
        // The splash starts in the first frame; its wait counts from there.
        double started = game.Host.Time;
        while (game.World.ActiveScene == Scenes.Splash)
        {
            Assert.True(game.Host.Time - started < 0.3 + 1e-9, $"Still on the splash {game.Host.Time - started:0.000} s after it started.");
            game.Host.Step();
        }
        Assert.Equal(Scenes.MainMenu, game.World.ActiveScene);
        // The load happened at the end of the first frame at or past 0.3 s.
        Assert.InRange(game.Host.Time - started, 0.3 - 1e-9, 0.3 + 1.0 / fps);
        // The run-long managers came along, once each.
        Assert.Single(game.World.Objects, o => o.Name == Manager_Stats.ObjectName && o.IsAlive);
        Assert.Single(game.World.Objects, o => o.Name == Manager_Admob.ObjectName && o.IsAlive);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_loading_scene_shows_a_loaded_interstitial_then_returns_to_the_hub_after_1_1_s()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).ToHub();
        // The hub asks for the interstitial 3 s after it starts; the fake fills it at the next pump.
        game.Host.RunFor(3.2);
        var interstitial = game.Admob.interstitial;
        Assert.NotNull(interstitial);
        Assert.True(interstitial!.IsLoaded);

        game.Load(Scenes.Loading);
        Assert.Equal(Scenes.Loading, game.World.ActiveScene);
        // Load ends with the scene change, so this step is the loading scene's first frame, and
        // the 1.1 s count from it.
        game.Host.Step();
        double started = game.Host.Time;
        Assert.Same(interstitial, game.Ads.ShownAd);

        while (game.World.ActiveScene == Scenes.Loading)
        {
            Assert.True(game.Host.Time - started < 1.1 + 1e-9, "Still loading after 1.1 s.");
            game.Host.Step();
        }
        Assert.Equal(Scenes.MainMenu, game.World.ActiveScene);
        Assert.InRange(game.Host.Time - started, 1.1 - 1e-9, 1.1 + 1.0 / 60);
    }

    [Fact]
    public void The_loading_scene_before_any_ad_request_shows_nothing_and_still_returns()
    {
        using var folder = new SaveFolder();
        // ToHub stops long before the hub's request at 3 s, so no interstitial exists when the
        // loading scene starts.
        var game = new ShellGame(folder).ToHub();
        game.Load(Scenes.Loading);
        game.Host.RunFor(1.2);
        Assert.Null(game.Ads.ShownAd);
        Assert.Equal(Scenes.MainMenu, game.World.ActiveScene);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Escape_sends_the_window_to_the_background_in_the_hub_and_never_quits()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder).ToHub();
        var next = game.World.InputSystem().Next;
        // Escape is held for one frame and released for the next, which must count as a single
        // request.
        next.Held.Add(Key.Escape);
        game.Host.Step();
        next.Held.Remove(Key.Escape);
        game.Host.Step();
        Assert.Equal(1, game.Host.Platform.BackgroundRequests);
        Assert.False(game.Host.Platform.QuitRequested);
        Assert.Equal(Scenes.MainMenu, game.World.ActiveScene);
    }
}
