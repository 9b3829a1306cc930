using System.Collections;
using Engine;
using Engine.Audio;

namespace Terrarium;

/// <summary>
/// The hub's shop: prices and texts (scene data may override the defaults), the seventeen tabs,
/// the selection of an item into the confirm panel, and the purchase its Yes makes.
/// <para>
/// What it sells is <see cref="ShopGoods"/>: one row per item gives its code, select name, price
/// field, texts, stock, effect and confirmation, so every select and every purchase row is one body
/// over that table. A purchase is saved at once by its feedback ("FeedBack_Item_Purchased", 3.5 s,
/// Yes and No locked); a refusal shows "FeedBack_Item_NotEnoughMoney" for 1.5 s and saves nothing.
/// </para>
/// <para>
/// Two rules keep what the player sees honest: every select first clears all sixteen codes, so the
/// item bought is the item shown; and Yes is non-interactable exactly while the selection is a tool
/// already owned or a purchase feedback runs.
/// </para>
/// </summary>
public sealed class Manager_Shop : Component
{
    public const string ObjectName = "MANAGER_Shop";
    public const string FeedbackPurchased = nameof(FeedBack_Item_Purchased);
    public const string FeedbackNotEnoughMoney = nameof(FeedBack_Item_NotEnoughMoney);
    public const string FlagPurchased = "Item_Purchased";
    public const string FlagNotEnoughMoney = "Item_NotEnoughMoney";
    public const string FlagPurchasedOrNot = "Item_PurchasedOrNot";
    public const float PurchasedSeconds = 3.5f;
    public const float NotEnoughMoneySeconds = 1.5f;

    /// <summary>1 from the first success of a press of Yes to the end of that press.</summary>
    public int purchaseComplete;
    public int costWater = 25, costFert = 100, costBugspray = 50;
    /// <summary>The prices of containers 2 to 6; <c>costCont_1</c> is read by nothing.</summary>
    public readonly IntFamily costCont_ = Filled(IntFamily.Numbered("costCont_<i>", 1, 6), 50);
    public int cost_T_MagicGrowth = 500, cost_T_WandofSun = 500, cost_T_WandofMoon = 500, cost_T_WandofRain = 600;
    public int costSuccs = 50;
    public int costFlowers = 50, costMushrooms = 50, costTrees = 50, costCactus = 50, costTropPlants = 50;
    public int costMoss = 50, costSticks = 50, costStone = 50;
    public int costSuccExo = 50, costFireFlies = 50, costPlantMon = 50, costPPack1 = 50, costPPack2 = 50, cost16BTrees = 50;
    /// <summary>The seventeen tab panels, by tab number (index number - 1); each carries the tag "GUI_Store_Tab".</summary>
    public readonly SceneObject?[] GUI_Menu_Tab = new SceneObject?[17];
    public SceneObject? GUI_Menu_ConfrimPurchase;
    /// <summary>The select buttons of containers 1 to 6 (index k - 1); 2 to 6 are used.</summary>
    public readonly SceneObject?[] Btn_Container_ = new SceneObject?[6];
    public SceneObject? Btn_T_MagicGrowth, Btn_T_WandofSun, Btn_T_WandofMoon, Btn_T_WandofRain;
    /// <summary>The sixteen selection codes, <c>btn_selected_item_default</c> .. <c>btn_selected_item_16bittrees</c>, by <see cref="ShopFamily"/>.</summary>
    public readonly IntFamily btn_selected_item = new(ShopGoods.FamilyFieldNames, 1);
    public Text? Txt_Item_Title, Txt_Item_Description;
    public Button? Btn_Purchase_Yes, Btn_Purchase_No;
    /// <summary>The items' <c>title_&lt;X&gt;</c> and <c>desc_&lt;X&gt;</c> fields, by field name.</summary>
    public readonly ShopTexts texts = new(ShopGoods.TextFields());
    public string title_Purchased = "<color=#00ffffff>Has Been purchased!</color>";
    public string titleNotEnoughMoney = "<color=#FF0000FF>You do not have enough Golden Seeds to buy this item!</color>";
    public Manager_Stats? managerStats;
    public Manager_Audio? managerAudio;
    public Animator? anim;
    public AudioPlayer? audioSource;

    /// <summary>The whole shop menu, which the hub's Shop button shows and <see cref="Btn_CloseShop"/> hides.</summary>
    public SceneObject? Gui_Menu_Shop;
    /// <summary>The confirm panel's picture of the selected item, when the scene has one.</summary>
    public Image? Img_Item_Selected;
    /// <summary>The picture of an item; given by the scene.</summary>
    public Func<ShopItem, Sprite?>? pictureOf;
    /// <summary>The hub, whose container buttons are offered again when the shop closes.</summary>
    public Manager_Hub? managerHub;

    bool feedbackRunning;

    static IntFamily Filled(IntFamily family, int value)
    {
        for (int n = family.First; n <= family.Last; n++) family[n] = value;
        return family;
    }

    protected override void Awake()
    {
        managerStats = World.Find<Manager_Stats>(Manager_Stats.ObjectName);
        if (managerStats is null) Log.Error($"The shop found no {Manager_Stats.ObjectName}; it can sell nothing.");
    }

    /// <summary>Takes the shop's own audio source and locks the select buttons of the containers already bought.</summary>
    protected override void Start()
    {
        audioSource = GetComponent<AudioPlayer>();
        if (managerStats is null) return;
        for (int k = 2; k <= 6; k++)
            if (managerStats.unlocked_container[k] == 1) SetInteractable(Btn_Container_[k - 1], false);
    }

    // ---- reading the table ----

    delegate ref int PriceField(Manager_Shop shop);

    static readonly Dictionary<string, PriceField> prices = new(StringComparer.Ordinal)
    {
        [nameof(costWater)] = s => ref s.costWater,
        [nameof(costFert)] = s => ref s.costFert,
        [nameof(costBugspray)] = s => ref s.costBugspray,
        [nameof(cost_T_MagicGrowth)] = s => ref s.cost_T_MagicGrowth,
        [nameof(cost_T_WandofSun)] = s => ref s.cost_T_WandofSun,
        [nameof(cost_T_WandofMoon)] = s => ref s.cost_T_WandofMoon,
        [nameof(cost_T_WandofRain)] = s => ref s.cost_T_WandofRain,
        [nameof(costSuccs)] = s => ref s.costSuccs,
        [nameof(costMoss)] = s => ref s.costMoss,
        [nameof(costSticks)] = s => ref s.costSticks,
        [nameof(costStone)] = s => ref s.costStone,
    };

    /// <summary>The price field of that name (the containers' <c>costCont_&lt;k&gt;</c> among them).</summary>
    public ref int Price(string field)
    {
        if (prices.TryGetValue(field, out var price)) return ref price(this);
        for (int k = costCont_.First; k <= costCont_.Last; k++)
            if (costCont_.NameOf(k) == field) return ref costCont_[k];
        throw new KeyNotFoundException($"The shop has no price field {field}.");
    }

    public int PriceOf(ShopItem item) => Price(item.PriceField);

    /// <summary>The item whose code is set, the first in table order; null when nothing is selected.</summary>
    public ShopItem? Selected => ShopGoods.Items.FirstOrDefault(i => btn_selected_item[(int)i.Family] == i.Code);

    bool IsOwnedTool(ShopItem? item) => item is { IsTool: true } && managerStats?.IntField(item.EffectField) == 1;

    // ---- operations ----

    /// <summary>The click: the first button sound as a one-shot on the shop's own source.</summary>
    void Click() => Manager_Audio.PlayOnce(audioSource, managerAudio?.clip_BtnPress, 0);

    /// <summary>The shop's open operation: the click, nothing else (the hub's button shows the menu).</summary>
    public void Btn_OpenShop() => Click();

    /// <summary>The hub's Shop button: the click and the menu, on its first tab's last view.</summary>
    public void OpenShop()
    {
        Btn_OpenShop();
        Gui_Menu_Shop?.SetActive(true);
    }

    /// <summary>Hides the menu and has the hub offer its container buttons again, so a container just bought can be set at once.</summary>
    public void Btn_CloseShop()
    {
        Click();
        Gui_Menu_Shop?.SetActive(false);
        managerHub?.Slots.LoadContainerBtns();
    }

    /// <summary><c>Btn_Set_Tab_&lt;Tab&gt;</c>: hides every shown tab panel, shows its own, clicks. The selection and the confirm panel stay.</summary>
    public void SetTab(ShopTab tab)
    {
        foreach (var panel in World.FindAllWithTag(ShopGoods.TabTag)) panel.SetActive(false);
        GUI_Menu_Tab[tab.Number - 1]?.SetActive(true);
        Click();
    }

    /// <summary><c>Btn_Item_Select_&lt;Item&gt;</c>: selects the item alone and shows it, its stock read now, in the confirm panel.</summary>
    public void Select(ShopItem item)
    {
        ClearBtnSelection();
        btn_selected_item[(int)item.Family] = item.Code;
        if (Txt_Item_Title is not null) Txt_Item_Title.Value = item.TitleLine(texts[item.TitleField], PriceOf(item));
        int? stock = item.StockField is { } field && managerStats is not null ? managerStats.IntField(field) : null;
        if (Txt_Item_Description is not null) Txt_Item_Description.Value = item.DescriptionBlock(texts[item.DescField], stock);
        if (Img_Item_Selected is not null) Img_Item_Selected.Sprite = pictureOf?.Invoke(item);
        Click();
        GUI_Menu_ConfrimPurchase?.SetActive(true);
        RefreshYes();
    }

    public void Btn_Purchase_Item_NO()
    {
        ClearBtnSelection();
        Click();
        anim?.SetBool(FlagPurchasedOrNot, false);
        GUI_Menu_ConfrimPurchase?.SetActive(false);
        RefreshYes();
    }

    /// <summary>All sixteen selection codes to 0, nothing else.</summary>
    public void ClearBtnSelection() => btn_selected_item.Clear();

    /// <summary>
    /// One press of Yes: each row whose code is set, in table order, is bought if the Golden Seeds
    /// cover it (and, for the Wand of Rain, the level is 10), then refused if they still do not
    /// cover it; one press buys at most one item. The codes are cleared at the end.
    /// </summary>
    public void Btn_Purchase_Item_YES()
    {
        var stats = managerStats;
        if (stats is null)
        {
            Log.Error("The shop cannot sell without the central state.");
            return;
        }
        foreach (var item in ShopGoods.Items)
        {
            if (btn_selected_item[(int)item.Family] != item.Code) continue;
            int price = PriceOf(item);
            if (stats.stat_gold >= price && purchaseComplete == 0 && stats.stat_level >= item.MinLevel)
            {
                if (item.Container > 0) SetInteractable(Btn_Container_[item.Container - 1], false);
                purchaseComplete = 1;
                ref int field = ref stats.IntField(item.EffectField);
                if (item.IsTool) field = 1;
                else field++;
                stats.stat_gold -= price;
                Manager_Audio.PlayOnce(audioSource, managerAudio?.clip_Shop, 0);
                if (Txt_Item_Description is not null) Txt_Item_Description.Value = item.Confirmation + title_Purchased;
                StartRoutine(FeedbackPurchased);
            }
            if (stats.stat_gold < price && purchaseComplete == 0)
            {
                StartRoutine(FeedbackNotEnoughMoney);
                if (Txt_Item_Description is not null) Txt_Item_Description.Value = titleNotEnoughMoney;
            }
        }
        purchaseComplete = 0;
        ClearBtnSelection();
        RefreshYes();
    }

    /// <summary>
    /// Saves the purchase at once, then locks Yes and No for 3.5 s and closes the panel. A save that
    /// fails is logged and the purchase stands in memory; the lock ends all the same.
    /// </summary>
    IEnumerator FeedBack_Item_Purchased()
    {
        // The save service logs a failed write itself and goes on; whatever else goes wrong here
        // must not leave Yes and No locked for good.
        try
        {
            managerStats?.Save_Stats_Default();
        }
        catch (Exception e)
        {
            Log.Error($"The purchase could not be saved; it is kept and goes into the stats file with the next save: {e.Message}");
        }
        feedbackRunning = true;
        SetInteractable(Btn_Purchase_Yes, false);
        SetInteractable(Btn_Purchase_No, false);
        anim?.SetBool(FlagPurchased, true);
        yield return new WaitSeconds(PurchasedSeconds);
        feedbackRunning = false;
        SetInteractable(Btn_Purchase_No, true);
        GUI_Menu_ConfrimPurchase?.SetActive(false);
        anim?.SetBool(FlagPurchased, false);
        RefreshYes();
    }

    /// <summary>Raises the refusal flag for 1.5 s; overlapping refusals share the flag, and the first to end clears it.</summary>
    IEnumerator FeedBack_Item_NotEnoughMoney()
    {
        anim?.SetBool(FlagNotEnoughMoney, true);
        yield return new WaitSeconds(NotEnoughMoneySeconds);
        anim?.SetBool(FlagNotEnoughMoney, false);
    }

    /// <summary>Yes acts unless a purchase feedback runs or the selection is a tool already owned.</summary>
    void RefreshYes() => SetInteractable(Btn_Purchase_Yes, !feedbackRunning && !IsOwnedTool(Selected));

    static void SetInteractable(SceneObject? control, bool interactable)
    {
        if (control?.GetComponent<Button>() is { } button) button.Interactable = interactable;
    }

    static void SetInteractable(Button? button, bool interactable)
    {
        if (button is not null) button.Interactable = interactable;
    }

    /// <summary>Whether a purchase feedback holds Yes and No locked.</summary>
    public bool IsShowingPurchase => feedbackRunning;

    // ---- by name ----

    static readonly NameTable<Manager_Shop> Operations = new NameTable<Manager_Shop>()
        .Add(nameof(Btn_OpenShop), shop => shop.Btn_OpenShop())
        .Add(nameof(Btn_CloseShop), shop => shop.Btn_CloseShop())
        .Rows(ShopGoods.Tabs, tab => tab.Operation, (shop, tab) => shop.SetTab(tab))
        .Rows(ShopGoods.Items, item => item.SelectName, (shop, item) => shop.Select(item))
        .Add(nameof(Btn_Purchase_Item_NO), shop => shop.Btn_Purchase_Item_NO())
        .Add(nameof(ClearBtnSelection), shop => shop.ClearBtnSelection())
        .Add(nameof(Btn_Purchase_Item_YES), shop => shop.Btn_Purchase_Item_YES());

    /// <summary>The operation of that name, null for a name the shop does not answer to.</summary>
    public Action? Operation(string name) => Operations.For(this, name);

    public static IEnumerable<string> OperationNames => Operations.Names;

    protected override Action? NamedInvoke(string name) => Operation(name);

    protected override IEnumerator? NamedRoutine(string name) => name switch
    {
        FeedbackPurchased => FeedBack_Item_Purchased(),
        FeedbackNotEnoughMoney => FeedBack_Item_NotEnoughMoney(),
        _ => null,
    };
}

/// <summary>String fields held by name, in declaration order, each with its default.</summary>
public sealed class ShopTexts
{
    readonly string[] names;
    readonly string[] values;
    readonly Dictionary<string, int> index = new(StringComparer.Ordinal);

    public ShopTexts(IEnumerable<(string Field, string Default)> fields)
    {
        var all = fields.ToArray();
        names = all.Select(f => f.Field).ToArray();
        values = all.Select(f => f.Default).ToArray();
        for (int p = 0; p < names.Length; p++)
            if (!index.TryAdd(names[p], p)) throw new ArgumentException($"The text field {names[p]} is declared twice.");
    }

    public IReadOnlyList<string> Names => names;

    public ref string this[string field]
    {
        get
        {
            if (!index.TryGetValue(field, out int p)) throw new KeyNotFoundException($"The shop has no text field {field}.");
            return ref values[p];
        }
    }
}
