using Engine;
using Game.Tests.Core;
using Terrarium;

namespace Game.Tests.Shell;

/// <summary>
/// The level chip on the hub and in a terrarium: the top level (with the build scene's wider dash)
/// and a six-digit experience, laid out at the size they are drawn with a measure no narrower than
/// the game's font, stay on one line each, apart, and inside the chip.
/// </summary>
public sealed class LevelChipTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(800, 600, false)]
    [InlineData(1280, 720, true)]
    [InlineData(800, 600, true)]
    public void A_long_level_and_experience_keep_apart_inside_the_chip(int w, int h, bool inTerrarium)
    {
        var game = new ShellGame(folder) { TourDone = true };
        game.Host.Platform.SetResolution(w, h, false);
        game.ToHub();
        if (inTerrarium)
        {
            game.EnterSlot(1);
            game.Host.RunFor(ShellGame.IntroSeconds);
        }
        (game.Stats.stat_level, game.Stats.stat_exp) = (20, 999999);
        game.Host.Step(2);

        var commands = game.World.Ui().BuildDrawList().Commands;
        var chip = game.World.Objects.Single(o => o.IsAlive && o.ActiveInHierarchy && o.Name == "Chip_Level").Rect().ScreenRect;
        List<PlacedRun> Lines(string name)
        {
            var text = game.World.Objects.Single(o => o.IsAlive && o.ActiveInHierarchy && o.Name == name).GetComponent<Text>()!;
            var drawn = commands.Single(c => c.Source == text);
            var lines = TextLayout.Layout(drawn.Runs!, drawn.Rect, drawn.FontSize, drawn.Alignment, drawn.Wrap, drawn.LineSpacing,
                (s, px) => s.Sum(c => c == ' ' ? 0.32f : c == ':' ? 0.34f : 0.66f) * px);
            Assert.Single(lines.Select(l => l.Top).Distinct());
            Assert.True(lines.Min(l => l.X) >= chip.X && lines.Max(l => l.X + l.Width) <= chip.XMax, $"'{drawn.PlainText}' runs out of the chip at {w}x{h}.");
            return lines;
        }
        var level = Lines("txtLvl");
        var exp = Lines("txtExp");
        Assert.True(level.Max(l => l.X + l.Width) + 4 <= exp.Min(l => l.X), $"The level runs into the experience at {w}x{h}.");
    }
}
