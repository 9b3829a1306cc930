using System.Numerics;
using Engine;

namespace Terrarium;

/// <summary>
/// The tutorial's scene data: "MANAGER_Tutorial" and its panels "gui_tut_&lt;n&gt;" on the canvas
/// "Canvas_Tutorial", drawn over everything else. A panel's buttons are named after the stage
/// they run ("Btn_Tut_Stage_2", "Btn_SkipTut", "Btn_FinishTut"), so a press reads as the stage.
/// Each panel says what its stage waits for; the ones that wait for the player to act have no
/// button, and every panel stands clear of the controls it asks for.
/// </summary>
public static partial class Scenes
{
    /// <summary>
    /// One panel: where it stands (its pivot at <see cref="Anchor"/> of the screen), what it says,
    /// its buttons, and where it steps aside to while an item is being placed, when the placing
    /// controls would be under it.
    /// </summary>
    internal sealed record TutorialPanel(int Stage, Vector2 Anchor, Vector2 At, Vector2 Size, string Title, string Text,
        params TutorialButton[] Buttons)
    {
        public bool StepsAside { get; init; }
        /// <summary>A hub panel that moves to the left while a slot's menu shows on the right, so its biomes and Enter stay free.</summary>
        public bool ClearsSlotMenu { get; init; }
    }

    /// <summary>The reading spot, top centre under the heads-up bar, clear of every control.</summary>
    internal static readonly (Vector2 Anchor, Vector2 At) ReadingSpot = (Anchor.Top, new Vector2(0, -90));

    /// <summary>Where a waiting panel goes while an item is placed: up top, right of the folded menu's button.</summary>
    internal static readonly (Vector2 Anchor, Vector2 At) PlacingSpot = (Anchor.Top, new Vector2(160, -86));

    /// <summary>Where a hub panel goes while a slot's menu shows: the left side, under the heads-up bar.</summary>
    internal static readonly (Vector2 Anchor, Vector2 At) HubAsideSpot = (Anchor.Left, new Vector2(24, -20));

    /// <summary>The waiting spot, the right-hand column just above the View button and the tab bar.</summary>
    internal static readonly (Vector2 Anchor, Vector2 At) WaitingSpot = (Anchor.BottomRight, new Vector2(-18, 126));

    /// <summary>A panel button: its object is named after the stage it runs.</summary>
    internal sealed record TutorialButton(string Name, string Caption, Action<Manager_Tutorial> Stage);

    static TutorialButton Press(string name, string caption, Action<Manager_Tutorial> stage) => new(name, caption, stage);

    /// <summary>
    /// The thirteen panels. In the build scene the waiting panels keep to the right-hand column,
    /// between the ways out and the View button, so the tabs, the open menu and the terrarium stay
    /// free; the reading panels stand top centre, under the heads-up bar.
    /// </summary>
    internal static readonly TutorialPanel[] TutorialPanels =
    [
        new(1, Anchor.Right, new(-36, -20), new(400, 270), "Welcome, gardener!",
            "This is your floating garden of terrariums. A short tour shows you how to plant, water and look after your first succulent.\nPress Show me to begin, or skip it.",
            Press(nameof(Manager_Tutorial.Btn_SkipTut), "Skip tour", t => t.Btn_SkipTut()),
            Press(nameof(Manager_Tutorial.Btn_Tut_Stage_2), "Show me", t => t.Btn_Tut_Stage_2())) { ClearsSlotMenu = true },
        new(2, Anchor.Right, new(-36, -20), new(400, 170), "Your first terrarium",
            "Tap terrarium 1 on the map, or its number, to take a closer look.") { ClearsSlotMenu = true },
        new(3, Anchor.BottomLeft, new(24, 24), new(420, 160), "Step inside",
            "Terrarium 1 grows in the Default biome. Press Enter in its menu to go inside and start planting."),
        new(4, WaitingSpot.Anchor, WaitingSpot.At, new(250, 170), "Your terrarium",
            "Open the Succulents tab in the bar at the bottom to see your plants.") { StepsAside = true },
        new(5, WaitingSpot.Anchor, WaitingSpot.At, new(250, 170), "Time to plant",
            "Pick one of the first three, move it onto the soil and press Place.") { StepsAside = true },
        new(6, WaitingSpot.Anchor, WaitingSpot.At, new(300, 170), "Water it",
            "Tap your new succulent to open its care panel, then press Water."),
        new(7, ReadingSpot.Anchor, ReadingSpot.At, new(520, 220), "Fertiliser",
            "Fertiliser takes two minutes off a plant's wait for its next stage. Reward chests from watering may hold some.",
            Press(nameof(Manager_Tutorial.Btn_Tut_Stage_8_tellaboutBugspray), "Next", t => t.Btn_Tut_Stage_8_tellaboutBugspray())),
        new(8, ReadingSpot.Anchor, ReadingSpot.At, new(520, 220), "Bug spray",
            "Now and then pests crawl in and eat what they bump into. With bug spray in stock, tap one to spray it: each pays 10 Golden Seeds.",
            Press(nameof(Manager_Tutorial.Btn_Tut_Stage_9_tellaboutOtherItems), "Next", t => t.Btn_Tut_Stage_9_tellaboutOtherItems())),
        new(9, ReadingSpot.Anchor, ReadingSpot.At, new(520, 220), "More to build",
            "Moss, sticks and stones have tabs of their own. Dress your terrarium with whatever you have in stock.",
            Press(nameof(Manager_Tutorial.Btn_Tut_Stage_10_growthstages), "Next", t => t.Btn_Tut_Stage_10_growthstages())),
        new(10, ReadingSpot.Anchor, ReadingSpot.At, new(520, 220), "Growing up",
            "A watered succulent grows for ten minutes, then asks for water again. Each watering takes it a stage further.",
            Press(nameof(Manager_Tutorial.Btn_Tut_Stage_11_camera), "Next", t => t.Btn_Tut_Stage_11_camera())),
        new(11, WaitingSpot.Anchor, WaitingSpot.At, new(300, 170), "Change the view",
            "Press the View button below to look from above, walk among your plants or look from low down."),
        new(12, ReadingSpot.Anchor, ReadingSpot.At, new(520, 220), "Level up",
            "Caring for your plants earns experience. Every new level brings 150 Golden Seeds to spend in the shop.",
            Press(nameof(Manager_Tutorial.Btn_Tut_Stage__conclusion), "Next", t => t.Btn_Tut_Stage__conclusion())),
        new(13, ReadingSpot.Anchor, ReadingSpot.At, new(520, 220), "All set!",
            "Your terrarium is yours to grow. Come back often: your plants will be waiting for water.",
            Press(nameof(Manager_Tutorial.Btn_FinishTut), "Finish", t => t.Btn_FinishTut())),
    ];

    /// <summary>The hub's tutorial, panels 1 to 3.</summary>
    static void HubTutorial(World world) => Tutorial(world, hub: true);

    /// <summary>The build scene's tutorial, panels 4 to 13.</summary>
    internal static void BuildSceneTutorial(World world) => Tutorial(world, hub: false);

    static void Tutorial(World world, bool hub)
    {
        var tutorial = new Manager_Tutorial { isTutMainMenu = hub, isTutTerrarium = !hub };
        var canvas = Ui.CreateCanvas(world, "Canvas_Tutorial", sortOrder: 20).Transform;
        foreach (var panel in TutorialPanels)
            if (panel.Stage <= 3 == hub) tutorial.gui_tut_[panel.Stage - 1] = TutorialPanelObject(canvas, tutorial, panel);
        world.Create(Manager_Tutorial.ObjectName).AddComponent(tutorial);
    }

    static SceneObject TutorialPanelObject(Transform canvas, Manager_Tutorial tutorial, TutorialPanel panel)
    {
        var back = Ui.CreatePanel(canvas, $"gui_tut_{panel.Stage}", UiTheme.PanelColor with { A = 0.94f });
        back.CornerRadius = 18;
        back.Rect().Place(panel.Anchor, panel.At, panel.Size);
        var o = back.SceneObject;
        var stripe = Ui.CreateImage(o.Transform, "Stripe", Leafy, cornerRadius: 3);
        stripe.Rect().Place(Anchor.TopLeft, new Vector2(20, -22), new Vector2(6, 30));
        stripe.RaycastTarget = false;
        var title = Ui.CreateText(o.Transform, "Title", panel.Title, 25, TextAnchor.MiddleLeft);
        title.Rect().StretchHorizontally(18, 34, 36, 18);
        title.Color = Gold;
        title.RaycastTarget = false;
        bool buttons = panel.Buttons.Length > 0;
        var text = Ui.CreateText(o.Transform, "Text", panel.Text, 20, TextAnchor.UpperLeft);
        text.Rect().Stretch(22, buttons ? 76 : 16, 22, 62);
        text.RaycastTarget = false;
        for (int i = 0; i < panel.Buttons.Length; i++)
        {
            var (name, caption, stage) = panel.Buttons[i];
            // The last button is the way forward: green, in the corner; any other stands left of it.
            bool forward = i == panel.Buttons.Length - 1;
            var button = Ui.CreateButton(o.Transform, name, caption, color: forward ? Chosen : UiTheme.ControlColor);
            int fromRight = panel.Buttons.Length - 1 - i;
            button.Rect().Place(Anchor.BottomRight, new Vector2(-18 - fromRight * 156, 16), new Vector2(144, 46));
            Caption(button).FontSize = 21;
            button.OnClick.AddListener(() => stage(tutorial));
        }
        if (panel.StepsAside)
            o.AddComponent(new TutorialPanelAside { Home = (panel.Anchor, panel.At), Aside = PlacingSpot });
        if (panel.ClearsSlotMenu)
            o.AddComponent(new TutorialPanelAside { Home = (panel.Anchor, panel.At), Aside = HubAsideSpot, ClearOfSlotMenu = true });
        o.SetActive(false);
        return o;
    }
}
