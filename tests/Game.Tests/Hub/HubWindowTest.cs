/*
 * Plays the game through RaylibHost in a real window: one test presses its way from the hub into
 * the build scene, the other reads back the pixels of ten container pictures. Both take the same
 * path: find a display, set environment variables, make a World, hang a script on host.AfterFrame,
 * let host.Run go until the exit-after-frames variable ends it, then assert. What the script
 * notices inside the callback is kept in locals and asserted after Run returns. The environment
 * belongs to the whole process, so the finally blocks shut the world down and put the variables
 * back.
 */
using Engine;
using Engine.Audio;
using Engine.RaylibHost;
using Game.Tests.Core;
using Terrarium.Content;
using Xunit.Abstractions;

namespace Game.Tests.Hub;

/// <summary>
/// The hub in the real window (on a virtual screen): slot 2 is focused, Forest chosen and entered
/// through the hub's own controls, and the build scene comes up with the forest in it. Music plays
/// where the machine has a sound device; where it has none the run is silent and goes on all the same.
/// </summary>
public sealed class HubWindowTest(ITestOutputHelper output)
{
    [DisplayFact]
    public void Focusing_a_slot_choosing_a_biome_and_entering_opens_the_build_scene_with_that_biome()
    {
        var shot = Path.Combine(Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "terrarium-hub")).FullName, "entered-forest.png");
        // An image left by an earlier run would satisfy the File.Exists check at the end, so it
        // goes first.
        File.Delete(shot);
        using var screen = VirtualScreen.Start(output);
        // Without a virtual screen of its own the test falls back on the display the process was
        // started with; having neither fails here, before a window is tried.
        string? display = screen?.Display ?? Environment.GetEnvironmentVariable("DISPLAY");
        Assert.False(string.IsNullOrEmpty(display));
        using var data = new SaveFolder();
        // Made before the window looks for a sound device, so the tests after it get the real sounds.
        Task.WaitAll([.. Enumerable.Range(0, MusicTracks.Count).Select(MusicTracks.Get), SoundBank.Warm()]);

        // Taken before the overwrite. A variable that was not set is kept as null, which SetNative
        // later turns back into "not set".
        var keep = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE"));
        SetNative("DISPLAY", display!);
        SetNative("LIBGL_ALWAYS_SOFTWARE", "1");
        Environment.SetEnvironmentVariable(GameServices.App.Variable(RaylibHost.ScreenshotKey), shot);
        // Must outlast the script: with the first press at frame 30 at the earliest, the biome
        // follows at 110 and Enter at 112, which leaves up to 88 frames for the build scene to
        // load and be photographed.
        Environment.SetEnvironmentVariable(GameServices.App.Variable(RaylibHost.ExitAfterFramesKey), "200");
        var world = new World();
        string? failure = null;
        bool musicPlayed = false;
        try
        {
            GameServices.Of(world).DataFolder = data.Path;
            Scenes.Register(world);
            // Software drawing is slow; a fixed step keeps the script's frames meaningful.
            var host = new RaylibHost("Terrarium") { MaxFrameSeconds = 1.0 / 60, App = GameServices.App };
            // focusedAt stays -1 until slot 2 is pressed; after that it is the frame the later
            // steps are counted from.
            long frame = 0, focusedAt = -1;
            host.AfterFrame = w =>
            {
                frame++;
                // An exception in the script is kept as text rather than thrown through the host's
                // loop. The first one wins (??=), since later ones may only follow from it, and
                // Assert.Null shows it after the run.
                try
                {
                    var stats = w.Find(Manager_Stats.ObjectName)?.GetComponent<Manager_Stats>();
                    // Sampled before the scene check, so music heard in whichever scene counts,
                    // and latched with |= because it need not be playing on the last frame.
                    musicPlayed |= stats?.audioSource?.IsPlaying == true;
                    if (w.ActiveScene != Scenes.MainMenu) return;
                    var hub = w.Find(Manager_Hub.ObjectName)!.GetComponent<Manager_Hub>()!;
                    // Waits for frame 30 and for the main menu, whichever comes later. Menu at
                    // frame 45, for example: slot at 45, biome at 125, Enter at 127.
                    if (focusedAt < 0 && frame >= 30)
                    {
                        Press(w, "Btn_Slot_2");
                        focusedAt = frame;
                    }
                    else if (focusedAt > 0 && frame == focusedAt + 80)
                    {
                        // Thrown inside the try, so a menu that stayed shut reaches the test's end
                        // as the text in failure.
                        Assert.True(hub.slotMenu!.ActiveSelf, "the slot menu did not open");
                        Press(w, "Btn_Biome_Forest");
                    }
                    // A frame later, as a player's second press: Enter takes presses once the biome is chosen.
                    else if (focusedAt > 0 && frame == focusedAt + 82) Press(w, "Btn_Enter_Biome");
                }
                catch (Exception e) { failure ??= e.ToString(); }
            };
            host.Run(world, Scenes.Splash);

            Assert.Null(failure);
            Assert.Equal(Scenes.Biomes, world.ActiveScene);
            var stats = world.Find(Manager_Stats.ObjectName)!.GetComponent<Manager_Stats>()!;
            // The biome array is indexed by the slot number itself, so the chosen biome of slot 2
            // is read at [2].
            Assert.Equal((2, 2), (stats.current_build_slot, stats.current_build_biome_slot[2]));
            // Looks for the instance by the prefab's name plus "(Clone)", which shows that the
            // forest was spawned into the scene and not merely noted as chosen.
            Assert.NotNull(world.Find(stats.Spawner!.prefab_Biome_Forest1!.Name + "(Clone)"));
            Assert.True(File.Exists(shot), "no screenshot");
            output.WriteLine($"Screenshot: {shot}");

            var device = world.Audio().Backend;
            output.WriteLine(device is NullAudioBackend ? "No sound device: the run was silent." : $"Sound device: {device.GetType().Name}.");
            // The music is drawn and played either way; without a device nobody hears it.
            Assert.True(musicPlayed);
            Assert.DoesNotContain(world.Log.Messages(LogLevel.Error), m => m.Contains("Exception"));
        }
        finally
        {
            world.Shutdown();
            // Null removes the variable; left in place, it would reach the next host started in
            // this process.
            Environment.SetEnvironmentVariable(GameServices.App.Variable(RaylibHost.ScreenshotKey), null);
            Environment.SetEnvironmentVariable(GameServices.App.Variable(RaylibHost.ExitAfterFramesKey), null);
            SetNative("DISPLAY", keep.Item1);
            SetNative("LIBGL_ALWAYS_SOFTWARE", keep.Item2);
        }
    }

    [DisplayFact]
    public void The_container_pictures_are_drawn_from_the_models_with_a_clear_background_and_see_through_glass()
    {
        using var screen = VirtualScreen.Start(output);
        string? display = screen?.Display ?? Environment.GetEnvironmentVariable("DISPLAY");
        Assert.False(string.IsNullOrEmpty(display));
        var keep = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE"));
        SetNative("DISPLAY", display!);
        SetNative("LIBGL_ALWAYS_SOFTWARE", "1");
        // The callback does its work on frame 2, so three frames are enough.
        Environment.SetEnvironmentVariable(GameServices.App.Variable(RaylibHost.ExitAfterFramesKey), "3");
        var world = new World();
        var failures = new List<string>();
        try
        {
            world.Scenes.Register("Empty", _ => { });
            var host = new RaylibHost("Terrarium") { App = GameServices.App };
            long frame = 0;
            host.AfterFrame = w =>
            {
                // Runs inside the frame callback because reading a texture back needs the open
                // window's graphics context. The other frames pass untouched.
                if (++frame != 2) return;
                for (int m = 0; m < 10; m++)
                {
                    var sprite = ContainerModels.Thumbnail(m);
                    var picture = ModelThumbnails.Resolve(sprite);
                    if (picture is not { } texture) { failures.Add($"model {m}: no picture"); continue; }
                    // Drawing a model's picture must leave World.Current on the world being
                    // played.
                    if (!ReferenceEquals(World.Current, w)) failures.Add($"model {m}: the game's world is no longer current");
                    // Copies the texture into main memory, where single pixels can be read. The
                    // copy belongs to this code and is given back with UnloadImage below.
                    var image = Raylib_cs.Raylib.LoadImageFromTexture(texture);
                    int solid = 0, faint = 0;
                    for (int y = 0; y < image.Height; y++)
                        for (int x = 0; x < image.Width; x++)
                        {
                            byte a = Raylib_cs.Raylib.GetImageColor(image, x, y).A;
                            // Alpha 246 to 255 counts as solid and 9 to 245 as see-through; 0 to 8
                            // is taken as background and counted in neither.
                            if (a > 245) solid++;
                            else if (a > 8) faint++;
                        }
                    // Used for x and y alike, which gives the four corners as long as the picture
                    // is square.
                    int[] corners = [0, image.Width - 1];
                    foreach (int cx in corners)
                        foreach (int cy in corners)
                            if (Raylib_cs.Raylib.GetImageColor(image, cx, cy).A != 0) failures.Add($"model {m}: corner {cx},{cy} is not clear");
                    Raylib_cs.Raylib.UnloadImage(image);
                    int area = sprite.Width * sprite.Height;
                    // Soil, plants and frames are solid; a good share of the picture is glass in front of the background.
                    if (solid < area / 20) failures.Add($"model {m}: only {solid} solid pixels");
                    // A twentieth of the picture is the least for either kind: at 200 by 100
                    // pixels, 1000 of 20000.
                    if (faint < area / 20) failures.Add($"model {m}: only {faint} see-through pixels");
                    output.WriteLine($"model {m}: {solid} solid, {faint} see-through of {area}");
                    // Asking again for the same sprite must return the same texture id, so a
                    // picture is made once and then reused.
                    if (ModelThumbnails.Resolve(sprite)?.Id != texture.Id) failures.Add($"model {m}: photographed twice");
                }
            };
            host.Run(world, "Empty");
            Assert.Empty(failures);
            Assert.DoesNotContain(world.Log.Messages(LogLevel.Error), m => m.Contains("thumbnail"));
        }
        finally
        {
            world.Shutdown();
            Environment.SetEnvironmentVariable(GameServices.App.Variable(RaylibHost.ExitAfterFramesKey), null);
            SetNative("DISPLAY", keep.Item1);
            SetNative("LIBGL_ALWAYS_SOFTWARE", keep.Item2);
        }
    }

    // The window library reads the C environment, which .NET's own copy does not reach.
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    static extern int setenv(string name, string value, int overwrite);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "unsetenv")]
    static extern int unsetenv(string name);

    /// <summary>
    /// Sets both copies of the environment, or removes the variable from both when value is null.
    /// Outside Linux and FreeBSD it stops after the .NET copy and makes no libc call.
    /// </summary>
    static void SetNative(string name, string? value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (value is null) unsetenv(name);
        else setenv(name, value, 1);
    }

    /// <summary>A press of a control by name, as the UI would deliver it.</summary>
    static void Press(World world, string name)
    {
        // A missing object and an object without a Button both end in an exception that names the
        // control.
        var button = world.Find(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"No button '{name}'.");
        // OnClick is invoked directly, without a pointer, so the test checks for itself that a
        // player could have pressed the control.
        Assert.True(button.IsInteractable(), $"'{name}' is not pressable");
        button.OnClick.Invoke(world.Log);
    }
}
