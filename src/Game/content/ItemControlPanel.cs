using System.Numerics;
using Engine;

namespace Terrarium.Content;

/// <summary>
/// The item control panel's template: a card pinned beside the tapped item, with the item's
/// picture and name, the water and fertiliser in stock, the growth bar, Water and Fertilise, and
/// Delete and a close cross; the gramophone's Play, Stream and Stop sit hidden below until the
/// panel shows them. The card keeps to the side of the item with more room on screen.
/// </summary>
internal static class ItemControlPanel
{
    public const string PictureName = Manager_GUI.ItemImageName;
    const float Width = 380, Gap = 40;
    // The card's height with the plant controls, with the music controls instead, and with neither.
    const float FullHeight = 312, MusicHeight = 246, BareHeight = 180;

    static readonly Color Card = new(0.11f, 0.14f, 0.12f, 0.93f);
    static readonly Color Water = Color.FromHex("#2F7FC1");
    static readonly Color Feed = Color.FromHex("#6E9A32");
    static readonly Color Delete = Color.FromHex("#A8453B");
    static readonly Color Music = Color.FromHex("#8A6A3A");
    static readonly Color Grow = Color.FromHex("#8FD16A");

    static readonly Lazy<Template> template = new(Build);

    public const string NoFertiliser = "No fertiliser left";

    /// <summary>The one template every placed item opens.</summary>
    public static Template Template => template.Value;

    static Template Build() => new(Controller_Buttons.ObjectName, o =>
    {
        o.AddComponent(new Canvas { SortOrder = 30 });
        var root = o.Transform;
        var panel = new Controller_Buttons { managerEffects = o.World.FindComponent<DB_Effects>() };

        // A ring round the tapped item, so it is plain which one the card speaks of.
        var ring = Ui.CreateImage(root, "Marker", Color.White with { A = 0.9f }, cornerRadius: 17);
        ring.Rect().Place(Anchor.Center, Vector2.Zero, new Vector2(34, 34));
        ring.BorderWidth = 3;
        ring.RaycastTarget = false;
        ring.SceneObject.AddComponent(new WorldAnchor { Target = root, WorldOffset = new Vector3(0, 0.15f, 0) });

        var card = Ui.CreatePanel(root, "Card", Card);
        card.CornerRadius = 18;
        var cardRect = card.Rect().Place(Anchor.Center, Vector2.Zero, new Vector2(Width, FullHeight));
        var anchor = card.SceneObject.AddComponent(new WorldAnchor { Target = root, WorldOffset = new Vector3(0, 0.8f, 0) });
        card.SceneObject.AddComponent(new PanelLayout { Anchor = anchor, Card = cardRect, Panel = panel });

        // Picture and name.
        var frame = Ui.CreateImage(card.Transform, "Frame", UiTheme.PanelInsetColor, cornerRadius: 12);
        frame.Rect().Place(Anchor.TopLeft, new Vector2(16, -16), new Vector2(84, 84));
        var picture = Ui.CreateImage(frame.Transform, PictureName, Color.White, Icons.Leaf);
        picture.Rect().Stretch(6, 6, 6, 6);
        picture.RaycastTarget = false;
        panel.txt_ItemName = Ui.CreateText(card.Transform, "Txt_ItemName", "Item", 22, TextAnchor.MiddleLeft);
        panel.txt_ItemName.Rect().Place(Anchor.TopLeft, new Vector2(112, -12), new Vector2(Width - 112 - 52, 54));
        panel.txt_ItemName.Shadow = true;

        // What the player has to care with.
        panel.txt_Water = Stock(card.Transform, "Water", Icons.Water, 112);
        panel.txt_Fert = Stock(card.Transform, "Fert", Icons.Fertiliser, 200);

        var close = Ui.CreateButton(card.Transform, "Btn_CloseItemControl", "\u00D7", color: UiTheme.ControlColor);
        close.Rect().Place(Anchor.TopRight, new Vector2(-10, -10), new Vector2(40, 40));
        close.GetComponentInChildren<Text>()!.FontSize = 30;
        panel.btn_CloseItemControl = close;

        // The growth bar: the time left in this stage.
        var bar = Ui.CreateObject(card.Transform, "Gui_BarGrowth").Place(Anchor.Top, new Vector2(0, -116), new Vector2(Width - 32, 40));
        var caption = Ui.CreateText(bar.Transform, "Txt_Growth", "Growth", 17, TextAnchor.UpperLeft);
        caption.Color = UiTheme.MutedTextColor;
        panel.barGrowth = Ui.CreateBar(bar.Transform, "Bar_Growth", 0f, Grow);
        panel.barGrowth.Transform.Parent!.SceneObject.Rect().Place(Anchor.Bottom, Vector2.Zero, new Vector2(Width - 32, 18));
        panel.gui_barGrowth = bar.SceneObject;

        // Care, and the way out for good.
        panel.btn_Water = Action(card.Transform, "Btn_Water", "Water", Water, Anchor.TopLeft, new Vector2(16, -170));
        panel.btn_Fert = Action(card.Transform, "Btn_Fert", "Fertilise", Feed, Anchor.TopRight, new Vector2(-16, -170));
        panel.btn_Fert.SceneObject.AddComponent(new SaysWhy { Why = () => o.World.Find<Manager_Stats>(Manager_Stats.ObjectName) is { item_amount_fert: < 1 } ? NoFertiliser : null });
        panel.btn_Delete = Action(card.Transform, "Btn_Delete", "Remove", Delete, Anchor.Bottom, new Vector2(0, 16));
        panel.btn_Delete.Rect().Place(Anchor.Bottom, new Vector2(0, 16), new Vector2(Width - 32, 46));

        // The gramophone's controls take the place of the care buttons, which it has none of.
        panel.btn_Play_Default = Music3(card.Transform, "Btn_Play_Default", "Play", 0, () => panel.Btn_MusicPlay("track)"));
        panel.btn_Play_Stream = Music3(card.Transform, "Btn_Play_Stream", "Stream", 1, () => panel.Btn_MusicStream("playlist"));
        panel.btn_Stop = Music3(card.Transform, "Btn_Stop", "Stop", 2, () => panel.Btn_MusicStop(" on the gramophone"));

        o.AddComponent(panel);
    }) { Tag = Manager_BuildSaveLoad.PanelTag };

    static Text Stock(Transform card, string what, Sprite icon, float x)
    {
        var chip = Ui.CreateImage(card, "Stock_" + what, UiTheme.PanelInsetColor, cornerRadius: 14);
        chip.Rect().Place(Anchor.TopLeft, new Vector2(x, -72), new Vector2(80, 30));
        var image = Ui.CreateImage(chip.Transform, "Icon", Color.White, icon);
        image.Rect().Place(Anchor.Left, new Vector2(4, 0), new Vector2(26, 26));
        var count = Ui.CreateText(chip.Transform, "Txt_" + what, "0", 20, TextAnchor.MiddleLeft);
        count.Rect().Stretch(36, 0, 6, 0);
        return count;
    }

    static Button Action(Transform card, string name, string label, Color colour, Vector2 anchor, Vector2 at)
    {
        var button = Ui.CreateButton(card, name, label, color: colour);
        button.Rect().Place(anchor, at, new Vector2((Width - 48) / 2, 52));
        return button;
    }

    static Button Music3(Transform card, string name, string label, int k, Action onClick)
    {
        float w = (Width - 32 - 16) / 3;
        var button = Ui.CreateButton(card, name, label, onClick, Music);
        button.Rect().Place(Anchor.TopLeft, new Vector2(16 + k * (w + 8), -116), new Vector2(w, 52));
        button.SceneObject.SetActive(false);
        return button;
    }

    /// <summary>
    /// Sits the card beside its item rather than on it, on whichever side has more of the screen,
    /// and folds it to the controls it shows, so a stone's card has no empty middle. It stays on the
    /// screen between the heads-up bar and the tab bar, and off a tour panel that is showing: where
    /// its side would cover one, it takes the other side, and failing both, the one that covers less.
    /// </summary>
    sealed class PanelLayout : Component
    {
        /// <summary>The heads-up bar's depth at the top and the tab bar's height at the bottom, with a margin, in canvas units.</summary>
        const float TopBar = 84, BottomBar = 126, Margin = 8;

        public WorldAnchor? Anchor;
        public RectTransform? Card;
        public Controller_Buttons? Panel;
        Manager_Tutorial? tutorial;
        Manager_GUI? gui;

        protected override void Start()
        {
            tutorial = World.Find<Manager_Tutorial>(Manager_Tutorial.ObjectName);
            gui = World.Find<Manager_GUI>(Manager_GUI.ObjectName);
        }

        protected override void Update()
        {
            float height = FullHeight;
            if (Card is not null && Panel is not null)
            {
                bool plant = Panel.gui_barGrowth is { ActiveSelf: true } || Panel.btn_Water is { SceneObject.ActiveSelf: true };
                bool music = Panel.btn_Play_Default is { SceneObject.ActiveSelf: true };
                height = plant ? FullHeight : music ? MusicHeight : BareHeight;
                Card.SizeDelta = new Vector2(Width, height);
            }
            if (Anchor is null || Anchor.Project() is not { } at || Card is null) return;
            float unit = Card.PixelScale.Y;
            if (unit <= 0) return;
            float screenW = World.Platform.ScreenWidth / unit, screenH = World.Platform.ScreenHeight / unit;
            var item = new Vector2(at.X, at.Y) / unit;
            float bottom = BottomBar;
            if (gui?.menuTabs is { ActiveInHierarchy: true } tabs) bottom = MathF.Max(bottom, tabs.Rect().ScreenRect.YMax / unit + Margin);
            bool preferLeft = at.X > World.Platform.ScreenWidth * 0.55f;
            var best = Vector2.Zero;
            float bestCover = float.PositiveInfinity;
            foreach (bool left in new[] { preferLeft, !preferLeft })
            {
                var centre = item + new Vector2(left ? -(Width / 2 + Gap) : Width / 2 + Gap, 0);
                centre.X = Math.Clamp(centre.X, Width / 2 + Margin, MathF.Max(Width / 2 + Margin, screenW - Width / 2 - Margin));
                centre.Y = Math.Clamp(centre.Y, bottom + height / 2, MathF.Max(bottom + height / 2, screenH - TopBar - height / 2));
                float cover = CoveredTourArea(new UiRect(centre.X - Width / 2, centre.Y - height / 2, Width, height), unit);
                if (cover < bestCover) (best, bestCover) = (centre, cover);
                if (cover <= 0) break;
            }
            Anchor.ScreenOffset = best - item;
        }

        /// <summary>How much of the showing tour panels a card at <paramref name="card"/> (canvas units) would cover.</summary>
        float CoveredTourArea(UiRect card, float unit)
        {
            if (tutorial is null) return 0;
            float area = 0;
            for (int n = 1; n <= Manager_Tutorial.PanelCount; n++)
            {
                if (!tutorial.Showing(n) || tutorial.Panel(n)!.GetComponent<RectTransform>() is not { } panel) continue;
                var r = panel.ScreenRect;
                var overlap = card.Intersect(new UiRect(r.X / unit, r.Y / unit, r.Width / unit, r.Height / unit));
                if (overlap.Width > 0 && overlap.Height > 0) area += overlap.Width * overlap.Height;
            }
            return area;
        }
    }
}
