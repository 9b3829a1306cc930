/*
 * Presses controls that must refuse and checks two things each time: the notice's exact words, and
 * that the state behind the control did not move. Said() reads the notice from the live world,
 * while PanelItems and the host's clicks bring the game to the refusal.
 */
using System.Numerics;
using Engine;
using Game.Tests.Care;
using Game.Tests.Core;
using Terrarium;

namespace Game.Tests.Shell;

/// <summary>A control that cannot act takes no press and says why in the notice line, as a player presses it.</summary>
public sealed class SaysWhyTests : IDisposable
{
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Null both when the world has no Notice and when the notice shows nothing.
    /// </summary>
    static string? Said(ShellGame game) => game.World.FindComponent<Notice>()?.Showing;

    [Fact]
    public void Fertilise_with_none_left_keeps_the_panel_and_says_so()
    {
        var game = new ShellGame(folder) { TourDone = true }.EnterSlot(1);
        game.Stats.item_amount_fert = 0;
        var timers = game.World.Find(Manager_Timers.ObjectName)!.GetComponent<Manager_Timers>()!;
        // 300 is a marker: if the refused press fertilised after all, the timer would no longer
        // match it.
        timers.timer_succ[2, 1] = 300;
        var plant = PanelItems.Recreate(game, ItemKind.Succulent, 2);
        game.Host.RunFor(2);
        PanelItems.Open(game, plant);
        game.Host.Step();
        game.Host.Click("Btn_Fert");
        game.Host.RunFor(0.5);
        Assert.Single(PanelItems.Panels(game));
        Assert.Equal(300, timers.timer_succ[2, 1]);
        Assert.Equal("No fertiliser left", Said(game));
        // Half a second has already run since the press, so a further Notice.Seconds takes the
        // notice past its end.
        game.Host.RunFor(Notice.Seconds);
        Assert.Null(Said(game));
    }

    [Fact]
    public void On_the_hub_a_locked_slot_the_island_on_slot_3_and_rating_without_a_store_page_each_say_why()
    {
        var game = new ShellGame(folder) { TourDone = true }.ToHub();
        game.Host.RunFor(1);
        var camera = Camera.Main(game.World)!;

        // The locked plinth of slot 5, pressed where it shows.
        var plinth = game.World.Find("SlotPress_5")!.Transform.Position + new Vector3(0, 0.6f, 0);
        // The plinth is a thing in the world, so its position, raised by 0.6, is projected to the
        // pixel to press.
        var at = camera.WorldToScreenPoint(plinth);
        game.Host.Click(new Vector2(at.X, at.Y));
        Assert.Equal("Terrarium 5 is locked", Said(game));
        Assert.False(game.Hub.slotMenu!.ActiveSelf);

        game.Host.Click("Btn_Slot_3");
        game.Host.RunFor(1.5);
        // Remembered before the press, to show that the refusal leaves slot 3's biome as it was.
        int biome = game.Hub.set_biometype_slot[3];
        game.Host.Click("Btn_Biome_TropicalIsland");
        Assert.Equal("Tropical Island grows only in terrarium 2", Said(game));
        Assert.Equal(biome, game.Hub.set_biometype_slot[3]);
        game.Host.Click("Btn_SlotBack");
        game.Host.RunFor(1.5);

        game.Host.Click("Btn_Settings");
        game.Host.Click("Btn_Option_Update");
        Assert.Empty(game.Host.Platform.OpenedUrls);
        Assert.Equal("No store page is set up", Said(game));
    }
}
