using System.Numerics;
using Engine;
using Engine.Audio;

namespace Terrarium;

/// <summary>
/// The build menu's scene data: the fifteen tab buttons "Btn_Tab_1" .. "Btn_Tab_15" in the bar
/// "MenuTabs" along the bottom (tabs 1, 7, 8 and 9 shown until the selector sets them by biome),
/// the selected-item box "Gui_Container_ItemInfo" on the right, and the menu template
/// "Canvas - BuilderMenu": a drawer on the left, five cells across, that folds away to the left.
/// </summary>
public static partial class Scenes
{
    public const string BuilderMenuTemplate = "Canvas - BuilderMenu";
    public const float MenuWidth = 700, MenuHeight = 470;
    const float MenuLeft = 134, MenuBottom = 132;

    /// <summary>Tab captions short enough for a 92-wide button.</summary>
    /// <summary>The tabs the scene shows before the biome decides: the families the first-run inventory stocks.</summary>
    static readonly int[] DefaultTabNumbers = ItemFamilies.All.Where(r => r.ShownByDefault).Select(r => r.Tab).ToArray();

    /// <summary>Fills the selector on "PlayerController" and builds its tab bar; returns the bar.</summary>
    static SceneObject BuildMenu(World world, Transform canvas, Manager_GUI gui)
    {
        var selectorObject = world.Find(ObjectSelector.ObjectName)!;
        selectorObject.AddComponent(new AudioPlayer());
        var selector = selectorObject.GetComponent<ObjectSelector>()!;
        if (selectorObject.GetComponent<ObjectPlacer>() is null) selectorObject.AddComponent(new ObjectPlacer());
        foreach (var row in MenuTabs.All)
        {
            var list = Catalogue.List(row.Tab);
            selector.TabList(row.Tab) = list;
            row.Pictures?.Invoke(selector).AddRange(list.items.Select(i => i.UiPicture!));
        }
        // Outside slot 1's default biome the first menu and the succulents' tab show this list.
        selector.buildObjectList = Catalogue.List(1);
        selector.BuilderMenuPrefab = MenuTemplate();
        selector.CollapseMenuKey = Key.Tab;
        ItemInfoBox(canvas, selector);
        return TabBar(canvas, gui, selector);
    }

    /// <summary>The tab bar along the bottom centre, as wide as the tabs it shows.</summary>
    static SceneObject TabBar(Transform canvas, Manager_GUI gui, ObjectSelector selector)
    {
        const float width = 92, gap = 8;
        var bar = Ui.CreatePanel(canvas, "MenuTabs", ChipColour);
        bar.CornerRadius = 20;
        bar.Rect().Place(Anchor.Bottom, new Vector2(0, 16), new Vector2(gap, 100));
        bar.SceneObject.AddComponent(new StackLayout { Vertical = false, Spacing = gap, Padding = new Padding(gap, gap, 8, 8) });
        // The camera button stands in the bottom-right corner, 118 units in from the edge.
        bar.SceneObject.AddComponent(new FitWidthToChildren { Gap = gap, ChildWidth = width, Reserve = 126 });
        foreach (var row in MenuTabs.All)
        {
            int tab = row.Tab;
            var button = Ui.CreateButton(bar.Transform, $"Btn_Tab_{tab}", "", color: UiTheme.ControlColor);
            button.Rect().SizeDelta = new Vector2(width, 84);
            button.GetComponent<Image>()!.CornerRadius = 16;
            button.OnClick.AddListener(() => selector.PressTab(tab));
            var picture = Ui.CreateImage(button.Transform, "Icon", sprite: Catalogue.Entry(tab, 1).UiPicture);
            picture.Rect().Place(Anchor.Top, new Vector2(0, -4), new Vector2(54, 54));
            picture.RaycastTarget = false;
            var label = Ui.CreateText(button.Transform, "Caption", row.Caption, 14, TextAnchor.LowerCenter);
            label.Rect().Stretch(2, 5, 2, 0);
            label.Wrap = false;
            button.SceneObject.SetActive(DefaultTabNumbers.Contains(tab));
            selector.TabButton(tab) = button.SceneObject;
            int slot = Array.IndexOf(DefaultTabNumbers, tab);
            if (slot >= 0) gui.btn_Tab_default[slot] = button.SceneObject;
        }
        return bar.SceneObject;
    }

    /// <summary>The selected-item box: the chosen item's picture over its stock count, hidden until a choice shows it.</summary>
    static void ItemInfoBox(Transform canvas, ObjectSelector selector)
    {
        var box = Ui.CreatePanel(canvas, "Gui_Container_ItemInfo", ChipColour);
        box.CornerRadius = 22;
        // A low card on the right, just above the confirm window, clear of the buttons under the
        // ways out above it and of the turn buttons below.
        box.Rect().Place(Anchor.BottomRight, new Vector2(-18, 344), new Vector2(210, 84));
        box.RaycastTarget = false;
        var picture = Ui.CreateImage(box.Transform, "Image_CurrentItem", cornerRadius: 14);
        picture.Rect().Place(Anchor.Left, new Vector2(8, 0), new Vector2(68, 68));
        picture.RaycastTarget = false;
        var caption = Ui.CreateText(box.Transform, "Caption", "In stock", 15, TextAnchor.MiddleCenter);
        caption.Color = UiTheme.MutedTextColor;
        caption.Rect().Place(Anchor.TopRight, new Vector2(-8, -8), new Vector2(118, 22));
        var stock = Ui.CreateText(box.Transform, "Txt_itemSeeds", "", 28, TextAnchor.MiddleCenter);
        stock.Rect().Place(Anchor.BottomRight, new Vector2(-8, 8), new Vector2(118, 40));
        selector.Gui_Container_ItemInfo = box.SceneObject;
        selector.Txt_itemSeeds = stock;
        selector.Image_CurrentItem = picture;
        box.SceneObject.SetActive(false);
    }

    /// <summary>
    /// "Canvas - BuilderMenu": the drawer "BuilderMenu" with its title, the fold button and a
    /// scrolling grid "Items". A tap on a cell folds the drawer away so the ghost can be placed.
    /// </summary>
    static Template MenuTemplate()
    {
        var cell = CellTemplate();
        return new Template(BuilderMenuTemplate, root =>
        {
            root.AddComponent(new Canvas { SortOrder = 5 });
            var panel = Ui.CreatePanel(root.Transform, "BuilderMenu", UiTheme.PanelColor);
            panel.CornerRadius = 22;
            var rect = panel.Rect().Place(Anchor.BottomLeft, new Vector2(MenuLeft, MenuBottom), new Vector2(MenuWidth, MenuHeight));
            var o = panel.SceneObject;
            var group = o.AddComponent(new CanvasGroup());
            var title = Ui.CreateText(o.Transform, "Title", "", 24, TextAnchor.MiddleLeft);
            title.Rect().StretchHorizontally(10, 40, 22, 70);
            o.AddComponent(new MenuTitle { Title = title });

            var fold = Ui.CreateButton(o.Transform, "Btn_Collapse", BuilderUI.Expanded, color: UiTheme.ControlColor);
            fold.Rect().Place(Anchor.TopRight, new Vector2(-10, -10), new Vector2(52, 40));
            fold.GetComponent<Image>()!.CornerRadius = 12;

            var items = Ui.CreateScrollArea(o.Transform, "Items", new GridLayout
            {
                Padding = new Padding(5, 5, 5, 5),
                Spacing = new Vector2(10, 10),
                Constraint = GridConstraint.FixedColumnCount,
                ConstraintCount = 5,
                ChildAlignment = TextAnchor.UpperCenter,
            });
            items.Rect().Stretch(5, 8, 5, 56);
            items.GetComponent<Image>()!.Color = Color.Clear;
            var itemsGroup = items.SceneObject.AddComponent(new CanvasGroup());

            var menu = o.AddComponent(new BuilderUI
            {
                ButtonsParent = items.Content,
                objPrefab = cell,
                CollapseMenuButtonText = fold.SceneObject.GetComponentInChildren<Text>(),
                collapseAfterSelect = true,
            });
            fold.OnClick.AddListener(menu.CollapseMenu);
            o.AddComponent(new FitMenuHeight { Menu = menu, Above = 56 + 8 });

            // Open fades in; folded slides left until only the fold button shows where the drawer's
            // left edge was (right of the tools column, so it lies over none of them), the cells
            // fading so no cut-off picture is left beside it, and the drawer's own card goes clear
            // (and lets presses through), so no empty dark strip is left there.
            var shown = rect.AnchoredPosition;
            var folded = shown with { X = MenuLeft - MenuWidth + 62 };
            void Card(bool on)
            {
                panel.Color = UiTheme.PanelColor with { A = on ? UiTheme.PanelColor.A : 0f };
                panel.RaycastTarget = on;
                itemsGroup.BlocksRaycasts = on;
                title.Enabled = on;
            }
            o.AddComponent(new Animator())
                .WhenBool("isOpen", a => a.TweenAlpha(1, 0.18f, group: group), a => a.TweenAlpha(0, 0.15f, group: group))
                .WhenBool("isCollapsed",
                    a => { a.TweenAnchoredPosition(folded, 0.22f, Ease.Out, rect); a.TweenAlpha(0, 0.12f, group: itemsGroup); Card(false); },
                    a => { a.TweenAnchoredPosition(shown, 0.22f, Ease.Out, rect); a.TweenAlpha(1, 0.22f, group: itemsGroup); Card(true); });
        });
    }

    /// <summary>A cell: the picture on a card, the name under it, the stock count in a badge and the selection border over all.</summary>
    static Template CellTemplate() => new("BuilderObject", o =>
    {
        o.AddComponent(new RectTransform());
        o.AddComponent(new Image { Color = UiTheme.ControlColor, CornerRadius = 16 });
        o.AddComponent(new Button());
        var picture = Ui.CreateImage(o.Transform, "Picture");
        picture.Rect().Place(Anchor.Top, new Vector2(0, -4), new Vector2(88, 88));
        picture.RaycastTarget = false;
        var name = Ui.CreateText(o.Transform, "Name", "", 13, TextAnchor.MiddleCenter);
        name.Rect().StretchHorizontally(92, 32, 4, 4);
        name.LineSpacing = 1f;
        var badge = Ui.CreateImage(o.Transform, "Badge", new Color(0.05f, 0.07f, 0.08f, 0.8f), cornerRadius: 11);
        badge.Rect().Place(Anchor.TopRight, new Vector2(-5, -5), new Vector2(40, 24));
        badge.RaycastTarget = false;
        var seeds = Ui.CreateText(badge.Transform, "Seeds", "", 15, TextAnchor.MiddleCenter);
        seeds.Wrap = false;
        var border = Ui.CreateImage(o.Transform, "Border", Color.Clear, cornerRadius: 16);
        border.BorderWidth = 4;
        border.RaycastTarget = false;
        border.Rect().Stretch();
        o.AddComponent(new BuilderObjectUI { itemName = name, itemSeeds = seeds, itemImage = picture, borderImg = border });
    });
}
