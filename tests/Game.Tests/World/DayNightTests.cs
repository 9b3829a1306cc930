/*
 * Checks the day and night cycle frame by frame: sunlight, stars, ambient colours, cloud swaps,
 * the day count and the development overlay. Time of day is a fraction from 0 to 1, and at
 * multiplier 1 a whole day lasts 120 s. Most tests use a rig that boots a small build scene and
 * runs its first frame; they then set the clock or its multiplier, step the headless host and read
 * the result from the same world. The last class enters the build scene through the hub, to show
 * that the cycle holds there too and starts afresh on a new visit.
 */
using System.Numerics;
using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium;

namespace Game.Tests.WorldEvents;

/// <summary>
/// A build scene holding the central state, a sun, a camera, the scene's day clouds and the day's
/// controller as the build scene makes it, on the headless host at a chosen frame rate.
/// </summary>
sealed class DayRig : IDisposable
{
    readonly SaveFolder folder = new();
    public HeadlessHost Host { get; }
    public World World => Host.World;
    /// <summary>
    /// Looked up by name on each read, so it needs the build scene to be loaded; with no such
    /// object in the world the read throws.
    /// </summary>
    public DayAndNightControl Cycle => World.Find(DayAndNightControl.ObjectName)!.GetComponent<DayAndNightControl>()!;
    public Light Sun => World.FindComponent<Light>()!;
    public RenderSettings Look => World.RenderSettings;

    /// <summary>
    /// The data folder and the scene's builder are set before Boot, because booting builds the
    /// scene from them. The one step at the end means a test begins a frame after the scene's
    /// start, which is why the tests that time a whole day subtract 1/fps from the host's time.
    /// </summary>
    public DayRig(int fps = 60, int clouds = 1, Action<DayAndNightControl>? scene = null)
    {
        Host = new HeadlessHost(fps);
        GameServices.Of(World).DataFolder = folder.Path;
        World.Scenes.Register(Scenes.Biomes, w =>
        {
            CentralState.Create(w).option_Clouds = clouds;
            w.Create("Directional Light").AddComponent(new Light { Intensity = 0.8f });
            w.Create("CameraDefault").AddComponent(new Camera());
            CloudSystem.Create(w);
            Scenes.DayNight(w);
            // Runs last in the builder, once the controller exists, so a setting such as StartDay
            // is in place before the constructor's first step.
            scene?.Invoke(w.Find(DayAndNightControl.ObjectName)!.GetComponent<DayAndNightControl>()!);
        });
        Host.Boot(Scenes.Biomes);
        Host.Step();
    }

    /// <summary>Runs one frame from time of day <paramref name="t"/>.</summary>
    public void FrameAt(float t)
    {
        // The clock is set before the step, so the frame works out light and colours for this
        // value and then moves the clock on. Afterwards currentTime is a little past t: by 1 /
        // (120 * 60), about 0.00014, at 60 fps and multiplier 1.
        Cycle.currentTime = t;
        Host.Step();
    }

    public int Tagged(string tag) => World.FindAllWithTag(tag).Length;

    public void Dispose() => folder.Dispose();
}

public sealed class DayNightTests
{
    /// <summary>
    /// Written into a value before a frame to tell "left alone" from "set": its alpha of 0.5 is
    /// none of the star alphas the tests expect.
    /// </summary>
    static readonly Color Marker = new(0.123f, 0.456f, 0.789f, 0.5f);

    /// <summary>
    /// The star alphas are one frame's length in seconds and its complement: 1/60 = 0.017 and 1 -
    /// 1/60 = 0.983 at 60 fps, 0.05 and 0.95 at 20 fps. They depend on the frame time, not on how
    /// long the night has lasted.
    /// </summary>
    [Theory]
    [InlineData(60, 0.983f, 0.017f)]
    [InlineData(20, 0.95f, 0.05f)]
    public void The_sun_fades_in_at_dawn_and_out_at_dusk_and_the_stars_follow_the_frame_time(int fps, float nightAlpha, float dayAlpha)
    {
        using var rig = new DayRig(fps);
        // Time of day, the share of the sun's full light, the stars' alpha (null: left as they were).
        (float T, float Factor, float? Stars)[] rows =
        [
            (0.23f, 0f, nightAlpha), (0.24f, 0.5f, dayAlpha), (0.25f, 1f, dayAlpha), (0.5f, 1f, null),
            (0.74f, 0.5f, null), (0.75f, 0f, nightAlpha), (0.9f, 0f, nightAlpha),
        ];
        foreach (var (t, factor, stars) in rows)
        {
            rig.Cycle.starMat!.Color = Marker;
            rig.FrameAt(t);
            // 0.8 is the full intensity the rig gives its light, so at 0.24 the sun must stand at
            // 0.4. The tolerance is tight enough to fix the order within a frame: one 60 fps step
            // along the dawn ramp, which takes 0.02 of a day, would change the light by about
            // 0.0056.
            Assert.True(MathF.Abs(0.8f * factor - rig.Sun.Intensity) < 1e-3f, $"At {t} the sun shone at {rig.Sun.Intensity}.");
            Assert.True(MathF.Abs((stars ?? Marker.A) - rig.Cycle.starMat.Color.A) < 1e-3f, $"At {t} the stars' alpha was {rig.Cycle.starMat.Color.A}.");
        }
    }

    [Fact]
    public void The_ambient_colours_and_the_sky_follow_the_set_for_the_time_and_stay_at_0_4_and_0_75()
    {
        using var rig = new DayRig();
        var cycle = rig.Cycle;
        (float T, DayColors? Set)[] rows =
        [
            (0.1f, cycle.nightColors), (0.3f, cycle.dawnColors), (0.4f, null), (0.6f, cycle.dayColors), (0.75f, null), (0.9f, cycle.dayColors),
        ];
        foreach (var (t, set) in rows)
        {
            // Reset for each row, because a null row expects the marker to survive. Without this,
            // 0.4 would still show the dawn set left by the row at 0.3, and an untouched frame
            // could not be told from one that wrote dawn again.
            rig.Look.AmbientSky = rig.Look.AmbientEquator = rig.Look.AmbientGround = rig.Look.SkyTop = Marker;
            rig.FrameAt(t);
            var expected = set ?? new DayColors { skyColor = Marker, equatorColor = Marker, horizonColor = Marker, gradientTop = Marker };
            Assert.True((expected.skyColor, expected.equatorColor, expected.horizonColor, expected.gradientTop) ==
                (rig.Look.AmbientSky, rig.Look.AmbientEquator, rig.Look.AmbientGround, rig.Look.SkyTop), $"At {t} the colours were not the expected set.");
        }
        // Three different skies: night's darker than dawn's, dawn's than day's.
        float Brightness(DayColors c) => c.gradientTop.R + c.gradientTop.G + c.gradientTop.B;
        Assert.True(Brightness(cycle.nightColors!) < Brightness(cycle.dawnColors!) && Brightness(cycle.dawnColors!) < Brightness(cycle.dayColors!));
    }

    /// <summary>
    /// A day is 120 s from 0. With StartDay the clock begins at 0.21, so the rest of the day takes
    /// 0.79 * 120 = 94.8 s. Both frame rates must agree to within one frame.
    /// </summary>
    [Theory]
    [InlineData(60, false, 120.0)]
    [InlineData(20, false, 120.0)]
    [InlineData(60, true, 94.8)]
    [InlineData(20, true, 94.8)]
    public void A_day_wraps_to_exactly_0_and_counts_one_day(int fps, bool startDay, double wrapAt)
    {
        using var rig = new DayRig(fps, scene: c => c.StartDay = startDay);
        // Goes back over the frame the rig has already run, so the wrap is timed from the scene's
        // start.
        double start = rig.Host.Time - 1.0 / fps;
        Assert.Equal(startDay ? 0.21f : 0f, rig.Cycle.currentTime, 1e-3f);
        Assert.True(rig.Host.RunUntil(() => rig.Cycle.currentDay == 1, 130));
        // Exactly 0, with no tolerance: what a frame overshoots past 1 is dropped, not carried
        // into the new day.
        Assert.Equal(0f, rig.Cycle.currentTime);
        Assert.True(Math.Abs(rig.Host.Time - start - wrapAt) <= 1.0 / fps + 1e-6, $"The day wrapped at {rig.Host.Time - start:0.000} s.");
    }

    [Fact]
    public void The_sun_is_on_the_horizon_at_0_25_and_overhead_at_0_5_with_the_moon_10_degrees_behind()
    {
        using var rig = new DayRig();
        Vector3 Forward(Transform t) => Vector3.Transform(MathEx.Forward, t.Rotation);
        // At 0.25 the light must travel level, so the Y of its forward direction is near 0; at 0.5
        // that direction must point straight down.
        rig.FrameAt(0.25f);
        var sun = Forward(rig.Sun.Transform);
        Assert.True(MathF.Abs(sun.Y) < 1e-4f, $"At sunrise the sun shone along {sun}.");
        // The sun comes up over the far side of the table and sets behind the player.
        Assert.True(sun.Z < -0.95f, $"At sunrise the sun shone along {sun}.");
        var moonArm = Forward(rig.Cycle.moonState!.Transform);
        // Rounding can push the dot product of two unit vectors just past 1, where Acos gives NaN,
        // hence the clamp. The result is turned from radians into degrees.
        Assert.Equal(10f, MathF.Acos(Math.Clamp(Vector3.Dot(sun, moonArm), -1f, 1f)) * 180f / MathF.PI, 0.05f);
        rig.FrameAt(0.5f);
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), Forward(rig.Sun.Transform)) < 1e-4f, "At noon the sun did not shine straight down.");
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void The_star_dome_turns_0_4_degrees_a_second_on_the_spot_while_its_pose_stays(int fps)
    {
        using var rig = new DayRig(fps);
        var dome = rig.Cycle.StarDome!.Transform;
        // The dome's own matrix must be the same after ten seconds: the turning is carried by the
        // star material's motion, which uses the dome only as its pivot.
        var pose = dome.LocalToWorld;
        var motion = rig.Cycle.starMat!.Motion!;
        Assert.Same(dome, motion.Pivot);
        Assert.True(motion.MayBeKept);
        float from = motion.TurnAt(rig.Host.Time);
        // The expected turn uses the time that really passed, about 4 degrees for 10 s, so a run
        // that ends a fraction of a frame late does not matter.
        double start = rig.Host.Time;
        rig.Host.RunFor(10);
        Assert.Equal(0.4f * (float)(rig.Host.Time - start), motion.TurnAt(rig.Host.Time) - from, 1e-3f);
        Assert.Equal(pose, dome.LocalToWorld);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void Six_seconds_at_multiplier_55_from_0_76_end_in_full_day_three_days_on(int fps)
    {
        using var rig = new DayRig(fps);
        rig.Cycle.currentTime = 0.76f;
        rig.Cycle.timeMultiplier = 55;
        rig.Host.RunFor(6);
        rig.Cycle.timeMultiplier = 1;
        // 6 s at multiplier 55 are 6 * 55 / 120 = 2.75 days, which take the clock from 0.76 to
        // 3.51 and so past midnight three times.
        Assert.Equal(3, rig.Cycle.currentDay);
        // 0.76 + 2.75, less what the three wraps drop: up to one frame's step each (0.023 of a day at 20 fps).
        Assert.InRange(rig.Cycle.currentTime, 0.51f - 3 * 55f / 120f / fps, 0.51f);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void With_clouds_on_night_clouds_replace_the_days_after_dusk_and_day_clouds_come_back_after_dawn(int fps)
    {
        using var rig = new DayRig(fps);
        double start = rig.Host.Time - 1.0 / fps;
        var first = rig.World.Find(CloudSystem.ObjectName)!;
        Assert.True(rig.Host.RunUntil(() => rig.Tagged(CloudSystem.NightTag) > 0, 80));
        // Counted from a start at 0.21, 66 s bring the clock to 0.21 + 66 / 120 = 0.76, just after
        // the sun's light has gone.
        Assert.InRange(rig.Host.Time - start, 65.9, 66.2);
        rig.Host.Step();
        // Checked one frame after the night clouds appear, so that the removal of the old clouds
        // has taken effect before the tags are counted.
        Assert.False(first.IsAlive);
        Assert.Equal((1, 0), (rig.Tagged(CloudSystem.NightTag), rig.Tagged(CloudSystem.DayTag)));
        // Just after the next dawn's arming window, 54 s on.
        Assert.True(rig.Host.RunUntil(() => rig.Tagged(CloudSystem.DayTag) > 0, 60));
        Assert.InRange(rig.Host.Time - start, 119.9, 120.2);
        rig.Host.Step();
        Assert.Equal((0, 1), (rig.Tagged(CloudSystem.NightTag), rig.Tagged(CloudSystem.DayTag)));
        // The day clouds that return are a newly spawned copy, not the object the scene began
        // with, which is gone since dusk.
        Assert.NotNull(rig.World.Find("Clouds_Day(Clone)"));
    }

    [Fact]
    public void With_clouds_off_no_cloud_is_ever_spawned_or_removed()
    {
        using var rig = new DayRig(20, clouds: 0);
        var first = rig.World.Find(CloudSystem.ObjectName)!;
        // 250 s at 20 fps cover two whole days of 120 s and a little more, so dusk and dawn each
        // pass at least twice. The night tag is checked in each frame, to catch even a short-lived
        // cloud.
        for (int i = 0; i < 250 * 20; i++)
        {
            rig.Host.Step();
            Assert.Equal(0, rig.Tagged(CloudSystem.NightTag));
        }
        Assert.True(first.IsAlive);
        Assert.Equal(1, rig.Tagged(CloudSystem.DayTag));
    }

    [Fact]
    public void A_long_frame_at_multiplier_55_that_jumps_the_dusk_window_arms_nothing_and_the_day_clouds_stay()
    {
        // Half-second frames: one at multiplier 55 moves the clock 0.23 of a day.
        using var rig = new DayRig(2);
        rig.Cycle.timeMultiplier = 55;
        // 0.7 + 55 * 0.5 / 120 = 0.929, so no frame sees a time between 0.7 and 0.92, where the
        // swap to night clouds is armed.
        rig.FrameAt(0.7f);
        Assert.InRange(rig.Cycle.currentTime, 0.92f, 0.94f);
        rig.Cycle.timeMultiplier = 1;
        // At multiplier 1 the remaining 0.07 of a day takes about 8.5 s. Running on to the wrap
        // shows that the missed dusk is not made up for later in the evening.
        Assert.True(rig.Host.RunUntil(() => rig.Cycle.currentDay == 1, 20));
        Assert.False(rig.Cycle.canSpawnClouds);
        Assert.Equal((0, 1), (rig.Tagged(CloudSystem.NightTag), rig.Tagged(CloudSystem.DayTag)));
    }

    [Fact]
    public void The_overlay_shows_only_while_asked_and_its_slider_follows_the_time()
    {
        using var rig = new DayRig();
        rig.Host.Step(3);
        Assert.Null(rig.World.Find(DevelopmentOverlay.ObjectName));
        rig.Cycle.currentDay = 4;
        rig.Cycle.showUI = true;
        rig.FrameAt(0.5f);
        var texts = rig.World.Find(DevelopmentOverlay.ObjectName)!.GetComponentsInChildren<Text>().Select(t => t.Value).ToArray();
        Assert.Equal(["Day: 4", "Time slider"], texts);
        var handle = rig.World.Find("Handle")!.GetComponent<RectTransform>()!;
        // The expected place is worked out from the time read back after the frame, since that
        // frame has already moved the clock on from 0.5. The offset counts downwards, hence the
        // minus sign.
        Assert.Equal(-DevelopmentOverlay.HandleOffset(rig.Cycle.currentTime), handle.AnchoredPosition.Y, 1e-3f);
        rig.Cycle.showUI = false;
        rig.Host.Step();
        Assert.Null(rig.World.Find(DevelopmentOverlay.ObjectName));
    }
}

/// <summary>The day in the real build scene, entered from the hub and left again.</summary>
public sealed class DayNightRoundTests
{
    [Fact]
    public void Slot_1_runs_its_day_from_0_21_with_the_clouds_swapped_after_dusk_and_a_new_visit_starts_it_again()
    {
        using var folder = new SaveFolder();
        var game = new ShellGame(folder) { TourDone = true }.ToHub();
        Assert.Equal(1, game.Stats.option_Clouds);
        game.Stats.current_build_slot = 1;
        game.Hub.set_biometype_slot[1] = 1;
        game.Hub.Focus.Btn_Enter_Biome();
        Assert.True(game.Host.RunUntil(() => game.World.ActiveScene == Scenes.Biomes, 3));
        double start = game.Host.Time;
        // A function rather than a variable, because going home and entering again rebuilds the
        // scene: a controller kept from the first visit would not be the one running in the
        // second.
        DayAndNightControl Cycle() => game.World.Find(DayAndNightControl.ObjectName)!.GetComponent<DayAndNightControl>()!;
        var sun = game.World.Find("Directional Light")!.GetComponent<Light>()!;
        Assert.Same(sun, Cycle().directionalLight);

        // Runs to 70 s after entry whatever time the checks before it took. The clock is then at
        // 0.21 + 70 / 120 = 0.79: the sun is out, yet the day set of colours still holds.
        game.Host.RunFor(70 - (game.Host.Time - start));
        Assert.InRange(Cycle().currentTime, 0.78f, 0.8f);
        Assert.Equal(0f, sun.Intensity);
        Assert.Equal(Cycle().dayColors!.skyColor, game.World.RenderSettings.AmbientSky);
        Assert.Single(game.World.FindAllWithTag(CloudSystem.NightTag));
        Assert.Empty(game.World.FindAllWithTag(CloudSystem.DayTag));

        // 100 s after entry the clock has wrapped: 0.21 + 100 / 120 - 1 = 0.04, where the night
        // set applies.
        game.Host.RunFor(100 - (game.Host.Time - start));
        Assert.InRange(Cycle().currentTime, 0.03f, 0.05f);
        Assert.Equal(Cycle().nightColors!.skyColor, game.World.RenderSettings.AmbientSky);
        Assert.Equal(Cycle().nightColors!.gradientTop, game.World.RenderSettings.SkyTop);

        game.Host.Click("Btn_Home");
        Assert.True(game.Host.RunUntil(() => game.World.ActiveScene == Scenes.MainMenu, 3));
        game.EnterSlot(1, 1);
        // The second visit must not go on from 0.04, where the first one stopped. The range leaves
        // 0.01 of a day, 1.2 s, for the entry itself.
        Assert.InRange(Cycle().currentTime, 0.21f, 0.22f);
        Assert.Equal(0, Cycle().currentDay);
        Assert.Empty(game.World.FindAllWithTag(CloudSystem.NightTag));
        Assert.Same(game.World.Find(CloudSystem.ObjectName), game.World.FindWithTag(CloudSystem.DayTag));
    }
}
