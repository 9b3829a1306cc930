using System.Numerics;
using Engine;
using Game.Tests.Core;
using Game.Tests.Layout;
using Game.Tests.Shell;
using Terrarium;
using Terrarium.Content;
using static Game.Tests.Pests.PestRig;

namespace Game.Tests.Pests;

/// <summary>A pest's reach, its death under bug spray and what it eats, in the build scene unless said.</summary>
public sealed class PestTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    ShellGame InSlot1(int fps = 60)
    {
        var game = new ShellGame(folder, fps) { TourDone = true }.ToHub().EnterSlot(1);
        // Past the camera's intro, so it rests where the player taps from.
        game.Host.RunFor(ShellGame.IntroSeconds);
        return game;
    }

    /// <summary>
    /// The template's own reach, in a scene of its own: a camera at the origin looking along +x at a
    /// pest that floats at each distance in turn for a frame; then a tap.
    /// </summary>
    [Theory]
    [InlineData(true, 16.9f)]
    [InlineData(false, 17.1f)]
    [InlineData(true, 16.9f, 17f)]
    [InlineData(false, 17.1f, 17f)]
    [InlineData(false, 17f)]
    public void The_default_reach_is_17_and_exactly_17_keeps_the_last_answer(bool killed, params float[] distances)
    {
        var host = new HeadlessHost(60);
        GameServices.Of(host.World).DataFolder = folder.Path;
        EnemyMovement? pest = null;
        host.World.Scenes.Register("Reach", w =>
        {
            CentralState.Create(w).item_amount_bugspray = 1;
            var camera = w.Create(CameraHandler.ObjectName);
            camera.AddComponent(new Camera());
            camera.Transform.Rotation = MathEx.Euler(0, 90f, 0);
            pest = w.Instantiate(PestModels.Bug(EnemyMovement.NearDistance, Vector3.Zero), new Vector3(distances[0], 0, 0), MathEx.Euler(0, -90f, 0))
                .GetComponent<EnemyMovement>();
            pest!.GetComponent<Rigidbody>()!.UseGravity = false;
        });
        host.Boot("Reach");
        foreach (float d in distances)
        {
            pest!.Transform.Position = new Vector3(d, 0, 0);
            host.Step();
            Assert.Equal(d, pest.range);
        }
        var camera = Camera.Main(host.World)!;
        var at = camera.WorldToScreenPoint(pest!.Transform.Position + new Vector3(0, 0.16f, 0));
        host.Click(new Vector2(at.X, at.Y));
        Assert.Equal(killed, !pest.canDestroy);
    }

    [Fact]
    public void The_build_scene_gives_its_pests_the_camera_s_reach()
    {
        var game = InSlot1();
        var camera = game.World.Find(CameraHandler.ObjectName)!.Transform;
        var pest = Pest(game, new Vector3(0, 0.3f, 0), still: true);
        Assert.Equal(CameraHandler.ViewReach, pest.nearDistance);
        // Out along the camera's view, where gravity has a frame to move it by a few thousandths at most.
        var away = Vector3.Normalize(new Vector3(0, 0.3f, 0) - camera.Position);
        foreach (var (d, close) in new[] { (CameraHandler.ViewReach - 0.1f, true), (CameraHandler.ViewReach + 0.1f, false) })
        {
            pest.Transform.Position = camera.Position + away * d;
            pest.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
            game.Host.Step();
            Assert.Equal(close, pest.isPlayerClose);
        }
    }

    /// <summary>The camera's three poses, each a press of the View button apart; walking, the view looks past the pond at the pest.</summary>
    [Fact]
    public void A_pest_crossing_the_floor_can_be_sprayed_from_each_of_the_camera_s_poses()
    {
        var game = InSlot1();
        game.Stats.item_amount_bugspray = 3;
        for (int pose = 0; pose < 3; pose++)
        {
            if (pose > 0)
            {
                game.Host.Click("Btn_Camera");
                // Long enough for the last pose's pests to have died away.
                game.Host.RunFor(EnemyMovement.DecaySeconds + 0.1);
            }
            foreach (float x in new[] { 1.5f, 0f, -1.5f })
            {
                var pest = Pest(game, new Vector3(x, 0.1f, 0.2f), still: true);
                game.Host.RunFor(0.3);
                var camera = Camera.Main(game.World)!;
                var seen = camera.WorldToScreenPoint(pest.Transform.Position + new Vector3(0, 0.16f, 0));
                // Walking in first person, the on-screen sticks take the presses under them.
                bool underStick = game.World.Input().StickAt(new Vector2(seen.X, seen.Y)) is not null;
                Tap(game, pest);
                Assert.True(underStick != !pest.canDestroy, $"From pose {pose} a pest at x {x} ({pest.range:F1} away, under a stick: {underStick}) was {(pest.canDestroy ? "not " : "")}sprayed.");
                game.Stats.item_amount_bugspray++;
            }
        }
    }

    /// <summary>Bug spray in stock, the pest's reach, how many quick taps; then whether it died and the stock and file after.</summary>
    [Theory]
    [InlineData(1, CameraHandler.ViewReach, 1, true, 0)]
    [InlineData(0, CameraHandler.ViewReach, 1, false, 0)]
    [InlineData(1, 5f, 1, false, 1)]
    [InlineData(2, CameraHandler.ViewReach, 2, true, 1)]
    [InlineData(1, CameraHandler.ViewReach, 1, true, 0, 20)]
    public void A_tap_with_bug_spray_within_reach_kills_the_pest_once_for_10_Golden_Seeds_saved_at_once(int spray, float reach, int taps, bool dies, int sprayAfter, int fps = 60)
    {
        var game = InSlot1(fps);
        game.Stats.item_amount_bugspray = spray;
        int gold = game.Stats.stat_gold;
        var pest = Pest(game, new Vector3(0.5f, 0.05f, 0.2f), still: true);
        pest.nearDistance = reach;
        game.Host.RunFor(0.5);
        File.Delete(folder.File("/Stats_Default_Slot_1_Beta.dat"));
        var effect = game.World.Find(EnemyMovement.SprayName)!.GetComponent<ParticleSystem>()!;

        Tap(game, pest);
        // The press was in the first of the tap's two frames.
        double tapped = game.Host.Time - 1.0 / game.Host.FramesPerSecond;
        if (taps == 2) Tap(game, pest);
        int paid = dies ? EnemyMovement.SprayReward : 0;
        Assert.Equal((sprayAfter, gold + paid), (game.Stats.item_amount_bugspray, game.Stats.stat_gold));
        Assert.Equal(dies, File.Exists(folder.File("/Stats_Default_Slot_1_Beta.dat")));
        if (!dies)
        {
            Assert.True(pest.canDestroy);
            Assert.False(effect.IsPlaying);
            return;
        }
        Assert.Equal((sprayAfter, gold + paid), (StatsFileInt(folder, "item_amount_bugspray"), StatsFileInt(folder, "stat_gold")));
        var anim = pest.GetComponent<Animator>()!;
        Assert.Equal((false, false, true), (anim.GetBool("Walk"), anim.GetBool("Eat_Plant"), anim.GetBool("Decay")));
        Assert.Equal(2, game.Sound.Started.Count(v => v.Clip == game.Stats.managerAudio!.clip_BugSpray[0] || v.Clip == game.Stats.managerAudio.clip_BugDecay[0]));
        Assert.True(game.Host.RunUntil(() => !pest.SceneObject.IsAlive, 6));
        Assert.Equal(EnemyMovement.DecaySeconds, game.Host.Time - tapped, 1e-6);
    }

    [Fact]
    public void Two_pests_dying_together_each_pay_and_the_first_to_go_stops_the_shared_spray()
    {
        var game = InSlot1();
        game.Stats.item_amount_bugspray = 2;
        int gold = game.Stats.stat_gold;
        var first = Pest(game, new Vector3(0.5f, 0.05f, 0.6f), still: true);
        var second = Pest(game, new Vector3(0.5f, 0.05f, -0.6f), still: true);
        game.Host.RunFor(0.5);
        var effect = game.World.Find(EnemyMovement.SprayName)!.GetComponent<ParticleSystem>()!;

        Tap(game, first);
        // The first burst has ended by itself; the second pest's spray starts a new one just before the first pest goes.
        game.Host.RunFor(4.7);
        Assert.False(effect.IsPlaying);
        Tap(game, second);
        Assert.Equal((0, gold + 20), (game.Stats.item_amount_bugspray, game.Stats.stat_gold));
        Assert.True(effect.IsPlaying);
        Assert.True(game.Host.RunUntil(() => !first.SceneObject.IsAlive, 1));
        Assert.False(effect.IsPlaying);
        Assert.True(second.SceneObject.IsAlive);
        Assert.True(game.Host.RunUntil(() => !second.SceneObject.IsAlive, 5));
        Assert.Equal(20, StatsFileInt(folder, "stat_gold") - gold);
    }

    [Fact]
    public void A_dying_pest_that_reaches_the_lane_s_end_goes_at_once_and_leaves_the_spray_and_the_seeds_as_they_are()
    {
        var game = InSlot1();
        int gold = game.Stats.stat_gold;
        var pest = Pest(game, new Vector3(0.5f, 0.05f, 0.2f), still: true);
        game.Host.RunFor(0.5);
        Tap(game, pest);
        pest.Transform.Position = new Vector3(Scenes.PestLaneEnd - 0.5f, 0.1f, 0);
        Assert.True(game.Host.RunUntil(() => !pest.SceneObject.IsAlive, 0.1));
        Assert.True(game.World.Find(EnemyMovement.SprayName)!.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.Equal((0, gold + 10), (game.Stats.item_amount_bugspray, game.Stats.stat_gold));
        Assert.Equal(gold + 10, StatsFileInt(folder, "stat_gold"));
    }

    /// <summary>
    /// What stands in the pest's way (a stone, a succulent, or a box tagged as placed with no care),
    /// whether the pest is already dying, and whether the stock gets the item back.
    /// </summary>
    [Theory]
    [InlineData(ItemKind.Stone, 2, false, true)]
    [InlineData(ItemKind.Succulent, 1, false, false)]
    [InlineData(ItemKind.Stone, 2, true, true)]
    [InlineData(null, 0, false, false)]
    [InlineData(ItemKind.Succulent, 3, false, false, 20)]
    public void A_pest_eats_what_it_bumps_into_for_1_5_s_and_the_item_goes_1_25_s_after_the_contact(ItemKind? kind, int type, bool dying, bool refunded, int fps = 60)
    {
        var game = InSlot1(fps);
        var pest = Pest(game, new Vector3(dying ? 0.3f : 1.4f, 0.05f, 0), still: dying);
        var anim = pest.GetComponent<Animator>()!;
        SceneObject item;
        int stock = 0;
        if (dying)
        {
            game.Host.RunFor(0.5);
            Tap(game, pest);
        }
        if (kind is ItemKind k)
        {
            stock = game.Stats.Stock(k, type);
            var placed = TerrariumRoundTripTests.Place(game.World, game.Stats, new(k, type, new Vector3(dying ? -0.1f : 0f, 0.02f, 0), 0f));
            item = placed.SceneObject;
        }
        else
        {
            item = game.World.Create("Sign");
            item.Tag = Trigger_GhostCollision.FoundationTag;
            item.Transform.Position = new Vector3(0, 0.3f, 0);
            item.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 0.6f, 0.6f) });
        }

        Assert.True(game.Host.RunUntil(() => anim.GetBool("Eat_Plant"), 4), "The pest never reached the item.");
        double contact = game.Host.Time;
        var force = pest.GetComponent<ConstantForce>()!;
        Assert.Equal(Vector3.Zero, force.Force);
        if (kind is ItemKind eaten)
        {
            Assert.True(game.Host.RunUntil(() => !item.IsAlive, 2));
            Assert.Equal(1.25, game.Host.Time - contact, 1.01 / fps);
            Assert.Equal(stock - 1 + (refunded ? 1 : 0), game.Stats.Stock(eaten, type));
            Assert.Equal(0, game.Stats.Built(eaten, type));
        }
        game.Host.RunFor(EnemyMovement.EatSeconds - (game.Host.Time - contact) - 1.5 / fps);
        if (!dying) Assert.True(pest.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f, "The pest was still moving at the pause's end.");
        Assert.Equal(Vector3.Zero, force.Force);
        game.Host.Step();
        Assert.Equal(EnemyMovement.WalkOnForce, force.Force);
        Assert.Equal((true, false), (anim.GetBool("Walk"), anim.GetBool("Eat_Plant")));
        Assert.Equal(kind is null, item.IsAlive);
        Assert.Empty(game.Errors);
    }
}
