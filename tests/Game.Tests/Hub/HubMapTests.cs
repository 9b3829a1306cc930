using System.Numerics;
using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;

namespace Game.Tests.Hub;

/// <summary>How the hub's map reads on a 1280 x 720 screen: nothing stands in front of what the player is meant to see.</summary>
public sealed class HubMapTests : IDisposable
{
    readonly SaveFolder folder = new();
    readonly ShellGame game;

    public HubMapTests() => game = new ShellGame(folder).ToHub();

    public void Dispose() => folder.Dispose();

    /// <summary>The screen rect (min and max pixels) round a container's size standing at a slot, or null when any of it is behind the camera.</summary>
    (Vector2 Min, Vector2 Max)? ContainerOnScreen(int slot)
    {
        var camera = Engine.Camera.Main(game.World)!;
        var at = game.Hub.mapPosition_slot_[slot - 1]!.Position;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        // The containers are about as round as the bowl: 0.77 across the middle, 1.4 tall.
        for (int i = 0; i < 32; i++)
        {
            float a = i % 16 / 16f * MathF.Tau;
            var rim = at + new Vector3(0.77f * MathF.Cos(a), i < 16 ? 0 : 1.4f, 0.77f * MathF.Sin(a));
            var p = camera.WorldToScreenPoint(rim);
            if (p.Z <= 0) return null;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return (min, max);
    }

    [Fact]
    public void Over_the_map_every_slot_number_stands_clear_of_every_container()
    {
        game.Host.RunFor(2);
        var camera = Engine.Camera.Main(game.World)!;
        foreach (int n in new[] { 1 }.Concat(Scenes.OpenSlots))
        {
            var button = game.Host.CenterOf($"Btn_Slot_{n}");
            for (int s = 1; s <= 9; s++)
            {
                // Points all over a container's size, close enough together that none can hide under a button.
                var at = game.Hub.mapPosition_slot_[s - 1]!.Position;
                for (int h = 0; h <= 8; h++)
                    for (int i = 0; i < 24; i++)
                    {
                        float a = i / 24f * MathF.Tau;
                        var p = camera.WorldToScreenPoint(at + new Vector3(0.77f * MathF.Cos(a), 1.4f * h / 8, 0.77f * MathF.Sin(a)));
                        // The buttons are 50 pixels round.
                        Assert.True(Vector2.Distance(button, new Vector2(p.X, p.Y)) > 25, $"Slot {n}'s number at {button} lies over slot {s}'s container.");
                    }
            }
        }
    }

    [Fact]
    public void A_focused_slot_is_the_only_container_between_the_menus()
    {
        var camera = game.Hub.animCamera!;
        for (int n = 1; n <= 9; n++)
        {
            camera.SetBool($"isCamera_Slot{n}", true);
            game.Host.RunFor(3);
            var own = ContainerOnScreen(n)!.Value;
            Assert.InRange((own.Min.X + own.Max.X) / 2, 600, 680);
            for (int s = 1; s <= 9; s++)
            {
                if (s == n || ContainerOnScreen(s) is not { } box) continue;
                // The container menu ends 494 pixels from the left, the slot menu starts 364 from the right.
                bool between = box.Max.X > 494 && box.Min.X < 916 && box.Max.Y > 0 && box.Min.Y < 720;
                Assert.False(between, $"Focusing slot {n}, slot {s}'s container shows between the menus.");
            }
            camera.SetBool($"isCamera_Slot{n}", false);
        }
    }
}
