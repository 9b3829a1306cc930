/*
 * Plays the hub's shop without a window and checks the confirm panel, the central state in
 * Manager_Stats, the sounds started and the stats file. Each test starts from a new save folder
 * and a ShellGame brought to the hub with the tour done; Select then opens the shop, the item's
 * tab and its card, and Yes presses the purchase button. Host.Click presses as a player would, so
 * a covered or disabled control does not act, while Shop.Operation hands back a control's action
 * to run directly. A purchase locks Yes and No for a while, so tests run the host past
 * PurchasedSeconds before they select again.
 */
using Engine;
using Game.Tests.Core;
using Game.Tests.Shell;
using Terrarium.Content;

namespace Game.Tests.Hub;

/// <summary>
/// The hub's shop through its controls: the shop opened with the hub's Shop button, tabs and item
/// cards pressed, Yes and No pressed; what the confirm panel says, what the central state and the
/// stats file hold, and how long the feedback holds.
/// </summary>
public sealed class ShopTests : IDisposable
{
    /// <summary>
    /// Serves to find the file in the save folder, to read it back, and to recognise the failed
    /// save in the error log.
    /// </summary>
    const string StatsFile = "/Stats_Default_Slot_1_Beta.dat";
    /// <summary>
    /// Compared letter by letter, colour tags included, as the tail of each purchase text.
    /// </summary>
    const string Purchased = "<color=#00ffffff>Has Been purchased!</color>";
    const string NotEnough = "<color=#FF0000FF>You do not have enough Golden Seeds to buy this item!</color>";

    readonly SaveFolder folder = new();
    readonly ShellGame game;

    public ShopTests() => game = new ShellGame(folder) { TourDone = true }.ToHub();

    public void Dispose() => folder.Dispose();

    HeadlessHost Host => game.Host;
    Manager_Stats Stats => game.Stats;
    /// <summary>
    /// Looked up at each use rather than kept, so it is the shop of the world as it stands now.
    /// </summary>
    Manager_Shop Shop => game.World.Find(Manager_Shop.ObjectName)!.GetComponent<Manager_Shop>()!;
    string Title => Shop.Txt_Item_Title!.Value;
    string Description => Shop.Txt_Item_Description!.Value;
    bool YesActs => Shop.Btn_Purchase_Yes!.Interactable;

    Dictionary<string, object?> Saved() => folder.Saved(StatsFile);

    /// <summary>Opens the shop if it is closed, presses the item's tab and then its card.</summary>
    void Select(string selectName)
    {
        // Single throws on an unknown or doubled name, so a mistyped item fails at once instead of
        // pressing the wrong card.
        var item = ShopGoods.Items.Single(i => i.SelectName == selectName);
        if (!Shop.Gui_Menu_Shop!.ActiveSelf) Host.Click("Btn_Shop");
        // An open confirm panel covers the cards, so it is closed first. No is itself locked while
        // a purchase's feedback runs, so that time must be over before Select is called again.
        if (Shop.GUI_Menu_ConfrimPurchase!.ActiveSelf) Host.Click("Btn_Purchase_No");
        Host.Click(item.Tab.Operation);
        Host.Click(selectName);
    }

    void Yes() => Host.Click("Btn_Purchase_Yes");

    /// <summary>
    /// Card, stock to set, title, description. The texts are matched exactly, so uneven spaces,
    /// doubled prices and missing blanks are part of what is expected. For an item without a stock
    /// field the 0 is not used.
    /// </summary>
    public static TheoryData<string, int, string, string> Selections => new()
    {
        { "Btn_Item_Select_Water", 10, " Water -  Costs: 25 Golden Seeds", "Your Inventory: x 10\n \n ITEM: Water (Helps plants grow)" },
        { "Btn_Item_Select_Fert", 0, "ITEM: Fertilizer - Costs 100 Golden Seeds Costs: 100 Golden Seeds",
            "Your Inventory: x 0\n \n Fertilizer (Speeds up growth for 2 minutes on any plant)" },
        { "Btn_Item_Select_Succ_1", 3, "ITEM: Succulent 1 - Costs 50 Golden SeedsCosts: 50 Golden Seeds",
            "Your Inventory: x 3\n \nITEM: Sedum Pachyphyllum (A new succulent plant to grow in your Terrarium!)" },
        { "Btn_Item_Select_Succ_6", 0, "ITEM: Succulent 6- Costs 50 Golden Seeds",
            "Your Inventory: x 0\n \nITEM: Echeveria Black Knight (A new succulent plant to grow in your Terrarium!)" },
        { "Btn_Item_Select_Succ_10", 7, "ITEM: Succulent 10 - Costs 50 Golden Seeds",
            "Your Inventory: x 7\n \nITEM: Echeveria: Blue Elegans (A new succulent plant to grow in your Terrarium!)" },
        { "Btn_Item_Select_Stone_8", 2, "ITEM: Stone 8 - Costs 50 Golden Seeds",
            "Your Inventory: x 2\n \nITEM: Stone 8: (Place a orange stone in your Terrarium!)" },
        { "Btn_Item_Select_Cont_3", 0, "ITEM: Container 3: Dodecahedron Costs: 50 Golden Seeds",
            "ITEM: Container 3: (Change your terrarium container to a Dodecahedron container)" },
        { "Btn_Item_Select_Tool_3_WandofRain", 0, "ITEM: Wand of Rain Costs: 600 Golden Seeds REQUIRES LEVEL 10",
            "Wand that allows you to change the weather and make it rain once per day (Found in tools and can only be used once per day)" },
    };

    [Theory]
    [MemberData(nameof(Selections))]
    public void A_selected_item_shows_its_title_and_its_description_with_the_stock_read_at_the_press(string selectName, int stock, string title, string description)
    {
        var item = ShopGoods.Items.Single(i => i.SelectName == selectName);
        // IntField gives a reference to the named field, so it can be assigned. Items such as
        // containers and tools may have no stock field and are skipped.
        if (item.StockField is { } field) Stats.IntField(field) = stock;
        // Sounds were already started on the way to the hub, so the test compares with a count
        // taken before the presses.
        int clicks = game.Sound.Started.Count(v => v.Clip == SoundBank.Click);

        Select(selectName);

        Assert.Equal(title, Title);
        Assert.Equal(description, Description);
        Assert.True(Shop.GUI_Menu_ConfrimPurchase!.ActiveInHierarchy);
        Assert.Equal(item, Shop.Selected);
        // The shop's button, the tab and the card each click once.
        Assert.Equal(clicks + 3, game.Sound.Started.Count(v => v.Clip == SoundBank.Click));
        // Read once: a stock that changes later leaves the text as it was.
        if (item.StockField is { } f) Stats.IntField(f) += 5;
        // The frame gives a text that is refreshed while shown the chance to change, which the
        // next line rules out.
        Host.Step();
        Assert.Equal(description, Description);
    }

    [Fact]
    public void Every_select_operation_selects_its_own_item_alone()
    {
        // Actions are run directly, so the loop needs neither tabs nor the confirm panel closed
        // between items.
        foreach (var item in ShopGoods.Items)
        {
            // Another family's code left over from an earlier select is cleared first.
            Shop.btn_selected_item[(int)(item.Family == ShopFamily.Stone ? ShopFamily.Succ : ShopFamily.Stone)] = 3;
            Shop.Operation(item.SelectName)!();
            // The array is indexed by the family's number, counted from 1; the selected item's
            // family must be the one entry that is not zero.
            var set = Enumerable.Range(1, ShopGoods.FamilyCount).Where(f => Shop.btn_selected_item[f] != 0).ToArray();
            Assert.Equal([(int)item.Family], set);
            // The entry holds the item's code within its family, so family and code together name
            // the item.
            Assert.Equal(item.Code, Shop.btn_selected_item[(int)item.Family]);
        }
        // Guards the size of the catalogue and that no two items share a card name, on which
        // Select's lookup depends.
        Assert.Equal(57, ShopGoods.Items.Select(i => i.SelectName).Distinct().Count());
    }

    /// <summary>Item, Golden Seeds, level, then the Golden Seeds after Yes, the field and its value, the text and the feedback raised.</summary>
    public static TheoryData<string, int, int, int, string, int, string, string?> Purchases => new()
    {
        { "Btn_Item_Select_Water", 24, 1, 24, "item_amount_water", 10, NotEnough, Manager_Shop.FlagNotEnoughMoney },
        { "Btn_Item_Select_Water", 25, 1, 0, "item_amount_water", 11, "x 1 Water " + Purchased, Manager_Shop.FlagPurchased },
        { "Btn_Item_Select_Fert", 130, 1, 30, "item_amount_fert", 1, "x 1 Fertilizer " + Purchased, Manager_Shop.FlagPurchased },
        { "Btn_Item_Select_Succ_2", 50, 1, 0, "item_seeds_succulent_2", 4, "x 1 Echeveria Blue Elegans Seed " + Purchased, Manager_Shop.FlagPurchased },
        { "Btn_Item_Select_Succ_3", 60, 1, 10, "item_seeds_succulent_3", 4, "x 1 Crassula Ovata Seed " + Purchased, Manager_Shop.FlagPurchased },
        { "Btn_Item_Select_Succ_10", 49, 1, 49, "item_seeds_succulent_10", 0, NotEnough, Manager_Shop.FlagNotEnoughMoney },
        { "Btn_Item_Select_Succ_10", 50, 1, 0, "item_seeds_succulent_10", 1, "x 1 Succ 10 Seed " + Purchased, Manager_Shop.FlagPurchased },
        { "Btn_Item_Select_Moss_7", 50, 1, 0, "item_seeds_moss_7", 1, "x 1 - Moss 7 Seed " + Purchased, Manager_Shop.FlagPurchased },
        { "Btn_Item_Select_Stick_4", 50, 1, 0, "item_sticks_4", 1, "x 1 - Stick 4 " + Purchased, Manager_Shop.FlagPurchased },
        { "Btn_Item_Select_Stone_15", 50, 1, 0, "item_stone_15", 1, "x 1 - Stone 15 " + Purchased, Manager_Shop.FlagPurchased },
        { "Btn_Item_Select_Cont_3", 50, 1, 0, "unlocked_container_3", 1, "Container 3 Unlocked (Leave shop to set it)  " + Purchased, Manager_Shop.FlagPurchased },
        { "Btn_Item_Select_Tool_2_WandofSun", 499, 1, 499, "item_tool_wandofsun", 0, NotEnough, Manager_Shop.FlagNotEnoughMoney },
        { "Btn_Item_Select_Tool_2_WandofSun", 500, 1, 0, "item_tool_wandofsun", 1,
            "Wand of Sun Unlocked (Go into your terrarium and open tools to use it) " + Purchased, Manager_Shop.FlagPurchased },
        // Below level 10 with the price at hand the Wand of Rain does nothing at all; short of it, the usual refusal.
        { "Btn_Item_Select_Tool_3_WandofRain", 600, 9, 600, "item_tool_wandofrain", 0,
            "Wand that allows you to change the weather and make it rain once per day (Found in tools and can only be used once per day)", null },
        { "Btn_Item_Select_Tool_3_WandofRain", 599, 9, 599, "item_tool_wandofrain", 0, NotEnough, Manager_Shop.FlagNotEnoughMoney },
        { "Btn_Item_Select_Tool_3_WandofRain", 600, 10, 0, "item_tool_wandofrain", 1,
            "Wand of Rain Unlocked (Go into your terrarium and open tools to use it) " + Purchased, Manager_Shop.FlagPurchased },
        { "Btn_Item_Select_Tool_3_WandofRain", 599, 10, 599, "item_tool_wandofrain", 0, NotEnough, Manager_Shop.FlagNotEnoughMoney },
    };

    /// <summary>
    /// The rows sit on both sides of each price. Water costs 25: with 24 nothing changes and the
    /// stock stays 10, with 25 the gold drops to 0 and the stock becomes 11. The Wand of Rain also
    /// has a level limit, tried at 9 and 10.
    /// </summary>
    [Theory]
    [MemberData(nameof(Purchases))]
    public void Yes_buys_the_selected_item_when_the_golden_seeds_cover_it_and_refuses_it_otherwise(
        string selectName, int gold, int level, int goldAfter, string field, int value, string text, string? feedback)
    {
        // Set in memory before the selection, so the stats file does not yet know these amounts.
        Stats.stat_gold = gold;
        Stats.stat_level = level;
        // Null stands for "no file yet". A refusal must leave that as it was too, so the
        // comparison below covers a missing file and unchanged bytes alike.
        var before = File.Exists(folder.File(StatsFile)) ? File.ReadAllBytes(folder.File(StatsFile)) : null;
        int shopSounds = game.Sound.Started.Count(v => v.Clip == SoundBank.Shop);
        Select(selectName);

        Yes();

        Assert.Equal(goldAfter, Stats.stat_gold);
        Assert.Equal(value, Stats.IntField(field));
        Assert.Equal(text, Description);
        // One flag at most is expected up. When feedback is null both must be down, as for the
        // Wand of Rain at level 9 with 600 Golden Seeds.
        foreach (var flag in new[] { Manager_Shop.FlagPurchased, Manager_Shop.FlagNotEnoughMoney })
            Assert.Equal(flag == feedback, Shop.anim!.GetBool(flag));
        // The selection is used up by every outcome in the table, including the press that does
        // nothing.
        Assert.Null(Shop.Selected);
        Assert.Equal(0, Shop.purchaseComplete);
        bool bought = feedback == Manager_Shop.FlagPurchased;
        var sounds = game.Sound.Started.Where(v => v.Clip == SoundBank.Shop).ToArray();
        // The shop sound belongs to a completed purchase; a refusal adds none.
        Assert.Equal(shopSounds + (bought ? 1 : 0), sounds.Length);
        if (bought)
        {
            // The newest start is the last in the list, so this is the sound of the purchase just
            // made.
            Assert.Equal(0.7f, sounds[^1].Settings.Volume);
            // Saved before the press ended.
            Assert.Equal(goldAfter, Saved()["stat_gold"]);
            // No frame is stepped between Yes and this read, so the save has to happen within the
            // press itself.
            Assert.Equal(value, Saved()[field]);
        }
        else Assert.Equal(before, File.Exists(folder.File(StatsFile)) ? File.ReadAllBytes(folder.File(StatsFile)) : null);
        // A refusal leaves the panel up; a press that did nothing leaves it as it was.
        Assert.True(Shop.GUI_Menu_ConfrimPurchase!.ActiveInHierarchy);
    }

    [Fact]
    public void A_second_yes_without_a_new_selection_changes_nothing()
    {
        // The gold goes from 100 to 75 with the water, is then set to 20 by hand, and stays 20
        // because the succulent is refused.
        Stats.stat_gold = 100;
        Select("Btn_Item_Select_Water");
        Yes();
        // Lets the lock on Yes and No run out; Select has to press No to get back to the cards.
        Host.RunFor(Manager_Shop.PurchasedSeconds + 0.1);
        Select("Btn_Item_Select_Succ_5");
        Stats.stat_gold = 20;
        Yes();
        Assert.Equal(NotEnough, Description);
        // The refusal's flag must have dropped by now, or the check that no new one was raised
        // would prove nothing.
        Host.RunFor(Manager_Shop.NotEnoughMoneySeconds + 0.1);
        // Taken after the refusal and before the extra presses, so a difference can come only from
        // those.
        var saved = File.ReadAllBytes(folder.File(StatsFile));

        Yes();
        // The same purchase method called past the button, which shows that the method itself does
        // nothing without a selection, however it is reached.
        Shop.Btn_Purchase_Item_YES();
        Host.Step();

        // Gold, water and succulent 5: the one water from the first purchase is still the only
        // thing bought.
        Assert.Equal((20, 11, 0), (Stats.stat_gold, Stats.item_amount_water, Stats.item_seeds_succulent[5]));
        Assert.False(Shop.anim!.GetBool(Manager_Shop.FlagNotEnoughMoney));
        Assert.Equal(saved, File.ReadAllBytes(folder.File(StatsFile)));
    }

    [Fact]
    public void Yes_is_dead_exactly_while_an_owned_tool_is_selected()
    {
        // Set before the selection, since it is selecting an owned tool that turns Yes off.
        Stats.item_tool_wandofmoon = 1;
        Stats.stat_gold = 1000;
        Select("Btn_Item_Select_Tool_3_WandofMoon");
        Assert.False(YesActs);
        Yes();
        // With 1000 Golden Seeds at hand, unchanged gold shows that the dead button stopped the
        // purchase and not the price.
        Assert.Equal(1000, Stats.stat_gold);

        // Straight on to water, without No (the panel covers the cards, so by its name): Yes acts again and buys the water shown.
        Shop.Operation("Btn_Item_Select_Water")!();
        // Selecting something that may be bought has to bring Yes back; otherwise one look at an
        // owned tool would block the items after it.
        Assert.True(YesActs);
        Yes();
        // 1000 less 25 for the water leaves 975, and the stock goes from 10 to 11: the item shown
        // is bought, not the tool selected before it.
        Assert.Equal((975, 11), (Stats.stat_gold, Stats.item_amount_water));

        // A tool not yet owned can be bought; once bought, selecting it again leaves Yes dead.
        Host.RunFor(Manager_Shop.PurchasedSeconds + 0.1);
        Select("Btn_Item_Select_Tool_1_MagicGrowth");
        Assert.True(YesActs);
        Yes();
        // Owned from this moment, so the same card that left Yes alive above must leave it dead
        // below.
        Assert.Equal(1, Stats.item_tool_magicgrowth);
        Host.RunFor(Manager_Shop.PurchasedSeconds + 0.1);
        Select("Btn_Item_Select_Tool_1_MagicGrowth");
        Assert.False(YesActs);
        Host.Click("Btn_Purchase_No");
        // No also undoes the lock set by the owned tool, so the panel does not open with a dead
        // Yes next time.
        Assert.True(YesActs);
        Assert.False(Shop.GUI_Menu_ConfrimPurchase!.ActiveInHierarchy);
    }

    [Fact]
    public void A_purchase_locks_yes_and_no_for_its_feedback_and_a_refusal_raises_its_flag_for_a_second_and_a_half()
    {
        // Exactly the price of one water. The gold is 0 afterwards, and the refusals further down
        // rely on that.
        Stats.stat_gold = 25;
        Select("Btn_Item_Select_Water");
        Yes();
        // Reads the four values anew at each call, in this order: Yes acts, No acts, the purchased
        // flag is up, the panel is open.
        var locked = () => (YesActs, Shop.Btn_Purchase_No!.Interactable, Shop.anim!.GetBool(Manager_Shop.FlagPurchased), Shop.GUI_Menu_ConfrimPurchase!.ActiveSelf);
        Assert.Equal((false, false, true, true), locked());
        // Looks 0.05 seconds before the end of the feedback and, after the next step of 0.1, 0.05
        // seconds past it, so the length is pinned from both sides.
        Host.RunFor(Manager_Shop.PurchasedSeconds - 0.05);
        Assert.Equal((false, false, true, true), locked());
        Host.RunFor(0.1);
        // The end of the feedback frees both buttons, drops the flag and closes the panel, all
        // together.
        Assert.Equal((true, true, false, false), locked());

        // Two refusals a second apart share the flag: the first to end clears it.
        Shop.Operation("Btn_Item_Select_Fert")!();
        // Fertilizer costs 100 and the gold is 0, so this is refused. A refusal does not lock the
        // buttons.
        Shop.Btn_Purchase_Item_YES();
        Host.RunFor(1);
        Shop.Operation("Btn_Item_Select_Fert")!();
        Shop.Btn_Purchase_Item_YES();
        Assert.True(Shop.anim!.GetBool(Manager_Shop.FlagNotEnoughMoney));
        // Timed from the first refusal, the checks fall at 1.45 and 1.55 seconds. The flag drops
        // between them, although the second refusal is then barely half a second old.
        Host.RunFor(0.45);
        Assert.True(Shop.anim!.GetBool(Manager_Shop.FlagNotEnoughMoney));
        Host.RunFor(0.1);
        Assert.False(Shop.anim!.GetBool(Manager_Shop.FlagNotEnoughMoney));
        // A refusal's end clears its flag and leaves the panel open, unlike a purchase's end.
        Assert.True(Shop.GUI_Menu_ConfrimPurchase!.ActiveSelf);

        // No closes the panel and clears the third flag.
        Shop.anim.SetBool(Manager_Shop.FlagPurchasedOrNot, true);
        // The test raised the third flag itself just before, so this press is what has to clear
        // it.
        Host.Click("Btn_Purchase_No");
        Assert.False(Shop.anim.GetBool(Manager_Shop.FlagPurchasedOrNot));
    }

    [Fact]
    public void A_bought_container_cannot_be_selected_again_is_saved_and_is_offered_as_soon_as_the_shop_closes()
    {
        // Container 4 is entry 4 in unlocked_container but entry 3 in the button arrays, which
        // count from 0. The checks below mix both ways of counting.
        Stats.stat_gold = 60;
        Select("Btn_Item_Select_Cont_4");
        Yes();
        Assert.Equal(1, Stats.unlocked_container[4]);
        Assert.Equal(1, Saved()["unlocked_container_4"]);
        Assert.False(Shop.Btn_Container_[3]!.GetComponent<Button>()!.Interactable);
        // Container 3 was not bought, so its card must still take presses: the purchase closes one
        // card, not the row.
        Assert.True(Shop.Btn_Container_[2]!.GetComponent<Button>()!.Interactable);

        Host.RunFor(Manager_Shop.PurchasedSeconds + 0.1);
        // The hub's button for setting the container is still hidden while the shop is open, even
        // with the purchase complete and saved; closing the shop brings it up.
        Assert.False(game.Hub.Btn_SetContainer_[3]!.ActiveSelf);
        Host.Click("Btn_CloseShop");
        Assert.False(Shop.Gui_Menu_Shop!.ActiveSelf);
        Assert.True(game.Hub.Btn_SetContainer_[3]!.ActiveSelf);

        // The next start of the game, and of its shop, keeps it bought.
        var restart = new ShellGame(folder) { TourDone = true }.ToHub();
        var shop = restart.World.Find(Manager_Shop.ObjectName)!.GetComponent<Manager_Shop>()!;
        // The second game has a world of its own and shares just the folder with the first, so the
        // container can have come only from the saved file.
        Assert.Equal(1, restart.Stats.unlocked_container[4]);
        Assert.False(shop.Btn_Container_[3]!.GetComponent<Button>()!.Interactable);
        // Index 4 is container 5, which nobody bought; it shows that loading did not close the
        // cards altogether.
        Assert.True(shop.Btn_Container_[4]!.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void A_purchase_whose_save_fails_is_logged_and_leaves_the_shop_usable()
    {
        // Enough for three waters at 25, of which the test buys two: 75, then 50, then 25.
        Stats.stat_gold = 75;
        Select("Btn_Item_Select_Water");
        // A plain file where the data folder should be: the save cannot be written.
        if (Directory.Exists(folder.Path)) Directory.Delete(folder.Path, recursive: true);
        // Now the folder's path names a file, so nothing can be written beneath it.
        File.WriteAllText(folder.Path, "not a folder");
        try
        {
            Yes();
            Assert.Contains(game.Errors, e => e.Contains(StatsFile));
            // The purchase stands in memory although it was not saved: 25 Golden Seeds are gone
            // and the water is there.
            Assert.Equal((50, 11), (Stats.stat_gold, Stats.item_amount_water));
            // The failure must not cut the feedback short, so the buttons come free after the
            // usual time and the selection is cleared.
            Host.RunFor(Manager_Shop.PurchasedSeconds + 0.1);
            Assert.True(YesActs);
            Assert.True(Shop.Btn_Purchase_No!.Interactable);
            Assert.Equal(0, Shop.purchaseComplete);
            Assert.Null(Shop.Selected);

            Select("Btn_Item_Select_Water");
            Yes();
            // A second purchase goes the same way, which shows that no state was left half done by
            // the first.
            Assert.Equal((25, 12), (Stats.stat_gold, Stats.item_amount_water));
        }
        finally
        {
            // Takes the plain file away before the fixture's Dispose turns to the same path.
            File.Delete(folder.Path);
        }
    }

    [Fact]
    public void Tabs_switch_the_shown_panel_and_keep_the_selection_and_the_confirm_panel()
    {
        Host.Click("Btn_Shop");
        Assert.True(Shop.Gui_Menu_Shop!.ActiveInHierarchy);
        // Nothing of the hub behind the open shop takes a press, also where a 4:3 window leaves it in view.
        Host.Platform.SetResolution(800, 600, false);
        // A frame has to pass for the layout to take on the new window size before controls are
        // clicked by position.
        Host.Step();
        foreach (var behind in new[] { "Btn_Slot_1", "Btn_Settings", "Btn_Challenges" }) Host.Click(behind);
        // Zero means that no slot was chosen, so the click on Btn_Slot_1 did not get through the
        // shop.
        Assert.Equal(0, game.Hub.btn_set_slot);
        Assert.False(game.Hub.Gui_Container_Settings!.ActiveSelf);
        Host.Platform.SetResolution(1280, 720, false);
        Host.Step();
        Host.Click("Btn_Set_Tab_Succ");
        // Leaves a selection and an open confirm panel, the two things that must outlast the
        // switching below.
        Host.Click("Btn_Item_Select_Succ_4");
        foreach (var tab in ShopGoods.Tabs)
        {
            // The open confirm panel covers the controls, so the tab's action is run directly.
            Shop.Operation(tab.Operation)!();
            var shown = game.World.FindAllWithTag(ShopGoods.TabTag);
            // The lookup by tag must return one panel alone, that of this tab. Tabs are numbered
            // from 1 and the panels indexed from 0.
            Assert.Equal([Shop.GUI_Menu_Tab[tab.Number - 1]!], shown);
            bool sells = ShopGoods.On(tab).Any();
            // The notice must be there exactly when the tab has no items. On a tab without a
            // "Line" object the chain gives null, which differs from the text and so counts as no
            // notice.
            Assert.Equal(!sells, shown[0].Transform.Find("Line")?.SceneObject.GetComponent<Text>()?.Value == "Nothing is sold on this shelf.");
        }
        // Pins the number of empty tabs, so a tab that gains its first item or loses its last one
        // shows up here.
        Assert.Equal(12, ShopGoods.Tabs.Count(t => !ShopGoods.On(t).Any()));
        // Succulent 4 is still the selection after every tab has been shown once.
        Assert.Equal(4, Shop.btn_selected_item[(int)ShopFamily.Succ]);
        Assert.True(Shop.GUI_Menu_ConfrimPurchase!.ActiveInHierarchy);
    }
}
