using System.Numerics;
using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;

namespace Game.Tests.Hub;

/// <summary>The hub as a player meets it: every button that takes a press does what it says, through the real input.</summary>
public sealed class HubWalkTests : IDisposable
{
    readonly SaveFolder folder = new();
    readonly ShellGame game;

    public HubWalkTests() => game = new ShellGame(folder) { TourDone = true }.ToHub();

    public void Dispose() => folder.Dispose();

    Manager_Hub Hub => game.Hub;
    Manager_Stats Stats => game.Stats;

    /// <summary>The names of the buttons a player can press now under <paramref name="root"/> (the whole screen when null).</summary>
    string[] Pressable(SceneObject? root = null)
    {
        int w = game.Host.Platform.ScreenWidth, h = game.Host.Platform.ScreenHeight;
        return game.World.Objects
            .Where(o => o.IsAlive && o.ActiveInHierarchy && o.GetComponent<Button>() is { } b && b.IsInteractable())
            .Where(o => root is null || o.Transform.IsChildOf(root.Transform))
            .Where(o => game.Host.CenterOf(o.Name) is var c && c.X >= 0 && c.X <= w && c.Y >= 0 && c.Y <= h)
            .Select(o => o.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray();
    }

    void Settle() => game.Host.RunFor(HubFocus.FocusSeconds + 0.05);

    [Fact]
    public void Every_button_of_the_map_and_its_panels_does_what_it_says()
    {
        Assert.Equal(["Btn_Challenges", "Btn_Settings", "Btn_Shop", "Btn_Slot_1", "Btn_Slot_2", "Btn_Slot_3", "Btn_Slot_4"], Pressable());

        foreach (var (button, panel, inside) in new[]
        {
            ("Btn_Challenges", Manager_Challenges.MenuName, new[] { "Btn_Close_Challenges", "Btn_RewardsAd" }),
            ("Btn_Shop", "Gui_Container_Shop", ShopControls()),
            // Without a store host in the tests' config "Rate the game" takes no press and says why.
            ("Btn_Settings", "Gui_Container_Settings", new[] { "Btn_Close_Settings", "Btn_Option_Tuturial" }),
        })
        {
            game.Host.Click(button);
            var open = game.World.Find(panel)!;
            Assert.True(Shown(open), $"{button} opened nothing.");
            Assert.Equal(inside, Pressable(open));
            if (panel == "Gui_Container_Settings")
            {
                game.Host.Click("Btn_Option_Update");
                Assert.Empty(game.Host.Platform.OpenedUrls);
                Assert.Equal(Terrarium.Scenes.NoStorePage, game.World.FindComponent<Terrarium.Notice>()?.Showing);
            }
            game.Host.Click(inside[0]);
            Assert.False(Shown(open), $"{inside[0]} left {panel} open.");
        }
    }

    /// <summary>Active and, where a canvas group hides it (the challenges menu stays active), drawn and pressable.</summary>
    static bool Shown(SceneObject panel) => panel.ActiveSelf && panel.GetComponent<CanvasGroup>() is not { Alpha: <= 0 };

    /// <summary>The open shop's close control, its seventeen tabs and the cards of its first tab, in name order.</summary>
    static string[] ShopControls() =>
        new[] { "Btn_CloseShop" }.Concat(ShopGoods.Tabs.Select(t => t.Operation)).Concat(ShopGoods.On(ShopGoods.Tab(1)).Select(i => i.SelectName))
            .OrderBy(n => n, StringComparer.Ordinal).ToArray();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_button_of_a_focused_slot_does_what_it_says(int slot)
    {
        game.Host.Click($"Btn_Slot_{slot}");
        Settle();
        var menu = Hub.slotMenu!;
        var biomes = slot == 1 ? new[] { "Btn_Biome_Default" }
            : slot == 2 ? new[] { "Btn_Biome_Desert", "Btn_Biome_Forest", "Btn_Biome_Mountains", "Btn_Biome_Next", "Btn_Biome_TropicalIsland" }
            : ["Btn_Biome_Desert", "Btn_Biome_Forest", "Btn_Biome_Mountains", "Btn_Biome_Next"];
        // Enter takes presses once the slot has a biome it goes in with: slot 1 has its Default at once.
        string[] rest = slot == 1 ? ["Btn_Containers", "Btn_Enter_Biome", "Btn_SlotBack"] : ["Btn_Containers", "Btn_SlotBack"];
        Assert.Equal(biomes.Concat(rest).Order(StringComparer.Ordinal), Pressable(menu));

        // Each biome button chooses its biome; "Next biome" moves on to another one the slot can be entered with.
        string[] biomeNames = ["Btn_Biome_Default", "Btn_Biome_Forest", "Btn_Biome_Desert", "Btn_Biome_Mountains", "Btn_Biome_TropicalIsland"];
        foreach (var name in biomes.Where(b => b != "Btn_Biome_Next"))
        {
            game.Host.Click(name);
            Assert.Equal(Array.IndexOf(biomeNames, name) + 1, Hub.set_biometype_slot[slot]);
        }
        if (biomes.Contains("Btn_Biome_Next"))
        {
            var seen = new HashSet<int>();
            for (int i = 0; i < 5; i++)
            {
                int before = Hub.set_biometype_slot[slot];
                game.Host.Click("Btn_Biome_Next");
                Assert.NotEqual(before, Hub.set_biometype_slot[slot]);
                Assert.NotNull(HubFocus.EntryFor(slot, Hub.set_biometype_slot[slot]));
                seen.Add(Hub.set_biometype_slot[slot]);
            }
            Assert.Equal(slot == 2 ? [2, 3, 4, 5] : new[] { 2, 3, 4 }, seen.Order());
        }
        Assert.Contains("Btn_Enter_Biome", Pressable(menu));

        // Containers opens the container menu; each card on offer dresses the slot; pressed again, the menu closes.
        game.Host.Click("Btn_Containers");
        var containers = Hub.gui_Menu_Terrarium_Contain!;
        Assert.True(containers.ActiveSelf);
        var cards = Pressable(containers).Where(n => n.StartsWith("Btn_SetContainer_", StringComparison.Ordinal)).ToArray();
        Assert.Equal(slot == 1 ? 5 : 1, cards.Length);   // Basic, and on slot 1 the four of its own
        foreach (var card in cards)
        {
            int k = int.Parse(card["Btn_SetContainer_".Length..]);
            game.Host.Click(card);
            Assert.Equal(k - 1, Stats.Terrarium_Contain_Slot[slot]);
            Assert.Equal($"Terrarium_Container_{k}(Clone)", Assert.Single(game.World.FindAllWithTag(HubSlots.SlotTag(slot))).Name);
        }
        game.Host.Click("Btn_Containers");
        Assert.False(containers.ActiveSelf);

        // Back takes the camera and the menu back to the map.
        game.Host.Click("Btn_SlotBack");
        Settle();
        Assert.False(menu.ActiveSelf);
        Assert.False(Hub.canCamera_Slot_Zoomed);
        Assert.False(Hub.animCamera!.GetBool($"isCamera_Slot{slot}"));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void A_focused_near_slot_is_left_through_its_glass_or_its_back_button_at_16_9_and_4_3(int width, int height)
    {
        game.Host.Platform.ScreenWidth = width;
        game.Host.Platform.ScreenHeight = height;
        foreach (int slot in new[] { 3, 4 })
        {
            // A press on the terrarium, not its badge, focuses it.
            ClickWorld(Hub.mapPosition_slot_[slot - 1]!.Position + new Vector3(0, 0.5f, 0));
            Settle();
            Assert.True(Hub.slotMenu!.ActiveSelf, $"Pressing slot {slot}'s glass did not focus it.");
            Assert.Equal(slot, Stats.current_build_slot);

            // Its badge is off screen now; the Back button is on it.
            var back = game.Host.CenterOf("Btn_SlotBack");
            Assert.InRange(back.X, 0, width);
            Assert.InRange(back.Y, 0, height);

            // A press on its plinth is a closing press, as its badge's would be.
            ClickWorld(Hub.mapPosition_slot_[slot - 1]!.Position - new Vector3(0, 0.15f, 0));
            Settle();
            Assert.False(Hub.slotMenu!.ActiveSelf, $"Pressing slot {slot}'s plinth did not take the camera back.");
        }
    }

    void ClickWorld(Vector3 point)
    {
        var p = Engine.Camera.Main(game.World)!.WorldToScreenPoint(point);
        game.Host.ClickAt(new Vector2(p.X, p.Y));
    }

    [Fact]
    public void The_slot_entered_is_fixed_when_the_entry_starts_and_the_map_is_locked_until_the_build_scene()
    {
        game.Host.Click("Btn_Slot_1");
        Settle();
        // A closing press on slot 2, then Enter before slot 2's routine has ended.
        game.Host.Click("Btn_Slot_2");
        game.Host.Click("Btn_Enter_Biome");
        Assert.True(Hub.Focus.IsEntering);
        Assert.False(Hub.slotMenu!.ActiveSelf);
        Assert.All(Hub.gui_Btn_Slot_.Where(b => b!.ActiveSelf), b => Assert.False(b!.GetComponent<Button>()!.IsInteractable()));
        Hub.Focus.FocusSlot(3);   // by name or by code, a focus is ignored during the move
        Assert.False(Hub.animCamera!.GetBool("isCamera_Slot3"));

        game.Host.RunFor(HubFocus.FocusSeconds + 0.05);
        Assert.Equal(1, Stats.current_build_slot);   // slot 2's routine ended in the move and left it alone
        Assert.True(game.Host.RunUntil(() => game.World.ActiveScene == Scenes.Biomes, 1));
        Assert.Equal(1, Stats.current_build_slot);
        Assert.Equal(1, Stats.current_build_biome_slot[1]);
    }

    public static TheoryData<int, int, int[], int?> Steps => new()
    {
        // slot, container model standing, containers bought, the model after one press (null: the button takes no press)
        { 1, 0, [], null },    // nothing bought: slot 1 has nothing to step to
        { 1, 0, [6], 5 },      // past the four it has not bought, onto the Pyramid
        { 1, 7, [], 0 },       // slot 1's own containers step on to Basic
        { 2, 4, [], 0 },       // the Pyramid not bought is stepped over: never an empty plinth
        { 2, 0, [], 1 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Next_container_steps_onto_a_container_the_slot_shows_and_the_card_of_the_one_standing_is_marked(int slot, int model, int[] bought, int? expected)
    {
        Stats.Terrarium_Contain_Slot[slot] = model;
        foreach (int k in bought) Stats.unlocked_container[k] = 1;
        game.Host.Click($"Btn_Slot_{slot}");
        Settle();
        game.Host.Click("Btn_Containers");
        var step = game.World.Find("Btn_StepContainer")!.GetComponent<Button>()!;
        game.Host.Step();
        Assert.Equal(expected is not null, step.IsInteractable());
        if (expected is { } next)
        {
            game.Host.Click("Btn_StepContainer");
            Assert.Equal(next, Stats.Terrarium_Contain_Slot[slot]);
            Assert.Equal($"Terrarium_Container_{next + 1}(Clone)", Assert.Single(game.World.FindAllWithTag(HubSlots.SlotTag(slot))).Name);
        }
        game.Host.Step();
        int standing = Stats.Terrarium_Contain_Slot[slot];
        for (int k = 1; k <= 10; k++)
        {
            var card = Hub.Btn_SetContainer_[k - 1]!;
            Assert.Equal(k - 1 == standing, card.GetComponent<Image>()!.Color == Color.FromHex("#3E9A5A"));
            // Containers 7 to 10 are slot 1's alone; elsewhere their cards take no press.
            if (k >= 7) Assert.Equal(slot == 1, card.GetComponent<Button>()!.IsInteractable());
        }
    }
}
