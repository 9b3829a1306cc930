using System.Numerics;
using Engine;
using Engine.Audio;
using Terrarium.Content;

namespace Terrarium;

/// <summary>
/// The shop's menu on the hub: over a light shade that keeps the hub behind it from taking presses,
/// a panel under the heads-up bar (so the Golden Seeds stay in view)
/// with the seventeen tab buttons in two rows, one panel of item cards per tab (picture, name,
/// price), and the confirm panel over it all, which takes every press while it shows. Controls are
/// named after their operations: "Btn_Set_Tab_Stones", "Btn_Item_Select_Stone_12",
/// "Btn_Purchase_Yes", "Btn_Purchase_No", "Btn_CloseShop".
/// </summary>
public static partial class Scenes
{
    static readonly Color ShopPanelColour = new(0.08f, 0.11f, 0.11f);
    static readonly Color CardColour = new(0.16f, 0.21f, 0.21f);
    static readonly Color PurchasedColour = Color.FromHex("#2FA864");
    static readonly Color RefusedColour = Color.FromHex("#C8413B");

    /// <summary>The picture of a shop item: its build family's for stock, the containers' thumbnails, the icons for the rest.</summary>
    public static Sprite? ShopPicture(ShopItem item)
    {
        if (item.Kind is { } kind) return Catalogue.Entry(ItemFamilies.Of(kind).Tab, item.Type).UiPicture;
        if (item.Container > 0) return ContainerModels.Thumbnail(item.Container - 1);
        return item.Code switch
        {
            1 => Icons.Water,
            2 => Icons.Fertiliser,
            3 => Icons.BugSpray,
            >= 9 and <= 12 => Icons.Tools[item.Code - 9],
            _ => null,
        };
    }

    /// <summary>The name on an item's card: its build family's for stock, the row's own for the rest.</summary>
    public static string ShopCardName(ShopItem item) => item.Kind is { } kind ? ItemFamilies.Of(kind).Names[item.Type - 1] : item.CardName;

    static Manager_Shop ShopMenu(World world, Transform canvas, Manager_Hub hub)
    {
        var shopObject = world.Create(Manager_Shop.ObjectName);
        shopObject.AddComponent(new AudioPlayer());
        var anim = shopObject.AddComponent<Animator>();
        var shop = new Manager_Shop
        {
            managerAudio = world.Find<Manager_Audio>(Manager_Audio.ObjectName),
            managerHub = hub,
            anim = anim,
            pictureOf = ShopPicture,
        };

        // A light shade over the whole hub takes the presses the panel leaves, so nothing behind it acts while the shop is open.
        var shade = Ui.CreateImage(canvas, "Gui_Container_Shop", new Color(0, 0, 0, 0.25f));
        shade.Rect().Stretch();
        shop.Gui_Menu_Shop = shade.SceneObject;
        var panel = Ui.CreatePanel(shade.Transform, "ShopPanel", ShopPanelColour);
        panel.Rect().Place(Anchor.Top, new Vector2(0, -84), new Vector2(1220, 612));
        var menu = panel.SceneObject;

        MenuHeading(menu.Transform, Icons.Shop, "Shop", 200, "Btn_CloseShop", 150, shop.Btn_CloseShop, top: 10);

        var tabButtons = new Button[ShopGoods.Tabs.Count];
        foreach (var tab in ShopGoods.Tabs)
        {
            int row = (tab.Number - 1) / 9, column = (tab.Number - 1) % 9;
            var b = Ui.CreateButton(menu.Transform, tab.Operation, tab.Caption, color: UiTheme.ControlColor);
            b.Rect().Place(Anchor.TopLeft, new Vector2(20 + column * 132, -64 - row * 44), new Vector2(124, 38));
            Caption(b).FontSize = 17;
            var chosen = tab;
            b.OnClick.AddListener(() => shop.SetTab(chosen));
            tabButtons[tab.Number - 1] = b;
        }

        var cards = new List<(ShopItem Item, Button Button, Text Price, Text Stock)>();
        foreach (var tab in ShopGoods.Tabs)
        {
            var page = Ui.CreateObject(menu.Transform, tab.PanelField);
            page.Stretch(20, 16, 20, 160);
            page.SceneObject.Tag = ShopGoods.TabTag;
            shop.GUI_Menu_Tab[tab.Number - 1] = page.SceneObject;
            var goods = ShopGoods.On(tab).ToArray();
            if (goods.Length == 0) EmptyShelf(page.Transform);
            else
            {
                var grid = Ui.CreateGrid(page.Transform, "Grid", new Vector2(132, 204), new Vector2(10, 12), columns: 8);
                grid.Rect().Stretch(18, 0, 0, 8);
                foreach (var item in goods) cards.Add(Card(grid.Transform, shop, item));
            }
            page.SceneObject.SetActive(tab.Number == 1);
        }
        foreach (var (item, button, _, _) in cards)
            if (item.Container > 0) shop.Btn_Container_[item.Container - 1] = button.SceneObject;

        ConfirmPanel(menu.Transform, shop, anim);
        menu.AddComponent(new ShopMenuView { Shop = shop, Tabs = tabButtons, Cards = cards.ToArray() });
        shade.SceneObject.SetActive(false);

        hub.Btn_Shop!.GetComponent<Button>()!.OnClick.AddListener(shop.OpenShop);
        shopObject.AddComponent(shop);
        return shop;
    }

    /// <summary>
    /// A hub menu's heading row, <paramref name="top"/> below the panel's top edge: its icon and title on the
    /// left (the title stops <paramref name="titleRight"/> short of the right edge), its Close button on the right.
    /// </summary>
    static void MenuHeading(Transform menu, Sprite? icon, string title, float titleRight, string closeName, float closeWidth, Action close, float top)
    {
        var picture = Ui.CreateImage(menu, "Icon", sprite: icon);
        picture.Rect().Place(Anchor.TopLeft, new Vector2(22, -top), new Vector2(44, 44));
        picture.RaycastTarget = false;
        var heading = Ui.CreateText(menu, "Title", title, 30, TextAnchor.MiddleLeft);
        heading.Rect().StretchHorizontally(top, 44, 76, titleRight);
        var button = Ui.CreateButton(menu, closeName, "Close");
        button.Rect().Place(Anchor.TopRight, new Vector2(-18, -top), new Vector2(closeWidth, 44));
        button.OnClick.AddListener(close);
    }

    static void EmptyShelf(Transform page)
    {
        var leaf = Ui.CreateImage(page, "Icon", sprite: Icons.Leaf);
        leaf.Rect().Place(Anchor.Center, new Vector2(0, 60), new Vector2(72, 72));
        leaf.Color = new Color(1, 1, 1, 0.5f);
        leaf.RaycastTarget = false;
        var line = Ui.CreateText(page, "Line", "Nothing is sold on this shelf.", 24, TextAnchor.MiddleCenter);
        line.Rect().Place(Anchor.Center, new Vector2(0, -10), new Vector2(700, 40));
        var hint = Ui.CreateText(page, "Hint", "Succulents, moss, sticks and stones have their own tabs; water, tools and containers are under Items.", 18, TextAnchor.MiddleCenter);
        hint.Rect().Place(Anchor.Center, new Vector2(0, -50), new Vector2(900, 30));
        hint.Color = UiTheme.MutedTextColor;
    }

    static (ShopItem, Button, Text, Text) Card(Transform grid, Manager_Shop shop, ShopItem item)
    {
        var b = Ui.CreateButton(grid, item.SelectName, "", color: CardColour);
        b.GetComponent<Image>()!.CornerRadius = 14;
        b.OnClick.AddListener(() => shop.Select(item));
        var picture = Ui.CreateImage(b.Transform, "Picture", sprite: ShopPicture(item));
        picture.Rect().Place(Anchor.Top, new Vector2(0, -10), new Vector2(96, 96));
        picture.RaycastTarget = false;
        var name = Ui.CreateText(b.Transform, "Name", ShopCardName(item), 16, TextAnchor.UpperCenter);
        name.Rect().Stretch(6, 46, 6, 112);
        var seed = Ui.CreateImage(b.Transform, "Seed", sprite: Icons.GoldenSeed);
        seed.Rect().Place(Anchor.Bottom, new Vector2(-30, 12), new Vector2(26, 26));
        seed.RaycastTarget = false;
        var price = Ui.CreateText(b.Transform, "Price", "", 20, TextAnchor.MiddleLeft);
        price.Rect().Place(Anchor.Bottom, new Vector2(18, 12), new Vector2(70, 26));
        price.Color = Gold;
        var stock = Ui.CreateText(b.Transform, "Stock", "", 15, TextAnchor.UpperLeft);
        stock.Rect().Stretch(8, 0, 0, 6);
        stock.Color = UiTheme.MutedTextColor;
        return (item, b, price, stock);
    }

    /// <summary>
    /// The confirm panel: a shade over the whole shop that takes every press, and on it a box with
    /// the item's picture, its title and description, Yes and No, and the two feedback stamps the
    /// shop's animator shows (a purchase pops a green stamp; a refusal shakes the box under a red one).
    /// </summary>
    static void ConfirmPanel(Transform menu, Manager_Shop shop, Animator anim)
    {
        var shade = Ui.CreateImage(menu, "GUI_Menu_ConfrimPurchase", new Color(0, 0, 0, 0.55f), cornerRadius: UiTheme.PanelRadius);
        shade.Rect().Stretch();
        var box = Ui.CreatePanel(shade.Transform, "ConfirmBox", new Color(0.12f, 0.16f, 0.16f, 0.98f));
        box.Rect().Place(Anchor.Center, new Vector2(0, -10), new Vector2(700, 380));
        var boxRect = box.Rect();
        var border = Ui.CreateImage(box.Transform, "Border", Color.Clear, cornerRadius: UiTheme.PanelRadius);
        border.Rect().Stretch();
        border.BorderWidth = 4;
        border.RaycastTarget = false;

        var picture = Ui.CreateImage(box.Transform, "Img_Item_Selected", new Color(1, 1, 1));
        picture.Rect().Place(Anchor.TopLeft, new Vector2(26, -34), new Vector2(120, 120));
        picture.RaycastTarget = false;
        var title = Ui.CreateText(box.Transform, "Txt_Item_Title", "", 23, TextAnchor.UpperLeft);
        title.Rect().Stretch(166, 250, 26, 36);
        var description = Ui.CreateText(box.Transform, "Txt_Item_Description", "", 20, TextAnchor.UpperLeft);
        description.Rect().Stretch(166, 90, 26, 132);
        description.Color = new Color(0.86f, 0.9f, 0.9f);

        var yes = Ui.CreateButton(box.Transform, "Btn_Purchase_Yes", "Buy", color: Chosen);
        yes.Rect().Place(Anchor.Bottom, new Vector2(-120, 24), new Vector2(210, 54));
        yes.OnClick.AddListener(shop.Btn_Purchase_Item_YES);
        var no = Ui.CreateButton(box.Transform, "Btn_Purchase_No", "Back", color: UiTheme.ControlColor);
        no.Rect().Place(Anchor.Bottom, new Vector2(120, 24), new Vector2(210, 54));
        no.OnClick.AddListener(shop.Btn_Purchase_Item_NO);

        var bought = Stamp(box.Transform, "Stamp_Purchased", "Purchased!", PurchasedColour);
        var refused = Stamp(box.Transform, "Stamp_NotEnoughMoney", "Not enough Golden Seeds", RefusedColour);
        var rest = boxRect.AnchoredPosition;
        anim.WhenBool(Manager_Shop.FlagPurchased, a =>
        {
            bought.SetActive(true);
            border.Color = PurchasedColour;
            bought.Transform.LocalScale = new Vector3(0.3f);
            a.TweenLocalScale(Vector3.One, 0.35f, Ease.Out, bought.Transform);
        }, _ =>
        {
            bought.SetActive(false);
            border.Color = Color.Clear;
        });
        anim.WhenBool(Manager_Shop.FlagNotEnoughMoney, a =>
        {
            refused.SetActive(true);
            border.Color = RefusedColour;
            a.TweenValue("shake", 0.45f, k => boxRect.AnchoredPosition = rest + new Vector2(MathF.Sin(k * 6 * MathF.Tau) * 12 * (1 - k), 0), Ease.Linear);
        }, _ =>
        {
            refused.SetActive(false);
            border.Color = Color.Clear;
        });

        shop.GUI_Menu_ConfrimPurchase = shade.SceneObject;
        shop.Txt_Item_Title = title;
        shop.Txt_Item_Description = description;
        shop.Img_Item_Selected = picture;
        shop.Btn_Purchase_Yes = yes;
        shop.Btn_Purchase_No = no;
        shade.SceneObject.SetActive(false);
    }

    static SceneObject Stamp(Transform box, string name, string words, Color colour)
    {
        var stamp = Ui.CreateImage(box, name, colour, cornerRadius: 20);
        stamp.Rect().Place(Anchor.Top, new Vector2(0, 20), new Vector2(360, 42));
        stamp.Shadow = true;
        stamp.RaycastTarget = false;
        var text = Ui.CreateText(stamp.Transform, "Text", words, 22, TextAnchor.MiddleCenter);
        text.Rect().Stretch();
        stamp.SceneObject.SetActive(false);
        return stamp.SceneObject;
    }
}
