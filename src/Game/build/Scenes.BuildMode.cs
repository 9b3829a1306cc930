using System.Numerics;
using Engine;
using Engine.Audio;
using Terrarium.Content;

namespace Terrarium;

/// <summary>
/// The build scene's flag board, GUI manager and heads-up display: "Manager_Build_Mode",
/// "MANAGER_GUI", "PlayerController" and the canvas "Canvas_Build" with the heads-up bar, the home
/// and quit buttons ("Btn_Home", "Btn_Quit"), the tab bar "MenuTabs" with its default tabs
/// ("Btn_Tab_1", "Btn_Tab_7", "Btn_Tab_8", "Btn_Tab_9"), the camera button "Btn_Camera" and the tool
/// buttons "Btn_Tool_0" .. "Btn_Tool_4".
/// </summary>
public static partial class Scenes
{
    /// <summary>The default tabs: the families the first-run inventory stocks.</summary>
    static readonly (int Tab, string Caption)[] DefaultTabs = [(1, "Succulents"), (7, "Moss"), (8, "Sticks"), (9, "Stones")];

    static readonly string[] ToolNames = ["Magic Growth", "Wand of Sun", "Wand of Moon", "Wand of Rain", "Camera"];

    static void BuildModeAndGui(World world)
    {
        var audio = world.Find(Manager_Audio.ObjectName)?.GetComponent<Manager_Audio>();
        // The layout record lives on the same object; whoever builds first creates it.
        var boardObject = world.Find(Manager_BuildMode.ObjectName) ?? world.Create(Manager_BuildMode.ObjectName);
        boardObject.AddComponent(new AudioPlayer());
        var board = new Manager_BuildMode { managerAudio = audio };
        board.prefab_Reward.Add(RewardChestStandIn());
        world.Find(CameraHandler.ObjectName)?.AddComponent<CameraHandler>();
        world.Create(ObjectSelector.ObjectName).AddComponent<ObjectSelector>();

        var gui = new Manager_GUI();
        gui.Icon_Rewards.AddRange([Icons.Water, Icons.Fertiliser, Icons.BugSpray, Icons.GoldenSeed]);
        foreach (var row in ItemKinds.All) gui.ThumbnailList(row.Kind)?.AddRange(Catalogue.Pictures(row.Kind));
        gui.prefab_GUI_XP = ExperienceStar();

        var canvas = Ui.CreateCanvas(world, "Canvas_Build").Transform;
        var texts = HeadsUp(canvas);
        (board.txtMoney, board.txtWater, board.txtFert, board.txtBugspray, board.txtLvl, board.txtExp) =
            (texts.Money, texts.Water, texts.Fert, texts.Bugspray, texts.Level, texts.Exp);

        // Under the level chip on the right: home, then quit.
        var dock = Ui.CreateObject(canvas, "WaysOut").Place(Anchor.TopRight, new Vector2(-18, -84), new Vector2(200, 100)).SceneObject;
        gui.btn_Home = RoundButton(dock.Transform, "Btn_Home", "Home", Icons.Home, 0);
        gui.btn_Home.GetComponent<Button>()!.OnClick.AddListener(board.Btn_BacktoMenu);
        var quit = RoundButton(dock.Transform, "Btn_Quit", "Quit", Icons.Quit, 1);
        quit.GetComponent<Button>()!.OnClick.AddListener(board.Btn_Quit);

        gui.menuTabs = TabBar(canvas, gui);

        gui.btn_Camera = RoundButton(Ui.CreateObject(canvas, "CameraDock").Place(Anchor.BottomRight, new Vector2(-18, 18), new Vector2(100, 100)).Transform,
            "Btn_Camera", "View", Icons.Camera, 0);

        // The tools the player owns show down the left side; the tools manager shows them at start.
        var tools = Ui.CreateObject(canvas, "Tools").Place(Anchor.Left, new Vector2(18, 0), new Vector2(100, 5 * 92)).SceneObject;
        var toolIcons = Icons.Tools;
        for (int i = 0; i < 5; i++)
        {
            var tool = RoundButton(tools.Transform, $"Btn_Tool_{i}", ToolNames[i], toolIcons[i], 0);
            tool.GetComponent<RectTransform>()!.Place(Anchor.Top, new Vector2(0, -i * 92), new Vector2(80, 80));
            tool.SetActive(false);
            gui.btn_Tool[i] = tool;
        }

        // Both wake last, when every object they look up exists.
        boardObject.AddComponent(board);
        world.Create(Manager_GUI.ObjectName).AddComponent(gui);
    }

    /// <summary>The experience pop-up over a plant: a golden star that spins, bobs and goes.</summary>
    static Template ExperienceStar() => new("GUI_XP", o =>
    {
        var star = Parts.Group(o, "Star", new Vector3(0, 0.9f, 0), 0.35f);
        Parts.Add(star, "Gem", Low.Gem, Color.FromHex("#F6C945"), Vector3.Zero, new Vector3(1f, 1f, 0.3f)).GetComponent<MeshRenderer>()!.Unlit = true;
        star.AddComponent(new Turntable { DegreesPerSecond = 180f });
        o.AddComponent(new SelfDestruct { After = 1.5f });
    });

    /// <summary>The tab bar along the bottom centre: one button per default tab, each with its family's caption.</summary>
    static SceneObject TabBar(Transform canvas, Manager_GUI gui)
    {
        const float width = 118, gap = 10;
        var bar = Ui.CreatePanel(canvas, "MenuTabs", ChipColour);
        bar.CornerRadius = 20;
        bar.Rect().Place(Anchor.Bottom, new Vector2(0, 16), new Vector2(DefaultTabs.Length * (width + gap) + gap, 108));
        for (int i = 0; i < DefaultTabs.Length; i++)
        {
            var (tab, caption) = DefaultTabs[i];
            var button = Ui.CreateButton(bar.Transform, $"Btn_Tab_{tab}", "", color: UiTheme.ControlColor);
            button.Rect().Place(Anchor.Left, new Vector2(gap + i * (width + gap), 0), new Vector2(width, 88));
            button.GetComponent<Image>()!.CornerRadius = 16;
            var picture = Ui.CreateImage(button.Transform, "Icon", sprite: Catalogue.Entry(tab, 1).UiPicture);
            picture.Rect().Place(Anchor.Top, new Vector2(0, -6), new Vector2(56, 56));
            picture.RaycastTarget = false;
            var label = Ui.CreateText(button.Transform, "Caption", caption, 16, TextAnchor.LowerCenter);
            label.Rect().Stretch(0, 6, 0, 0);
            gui.btn_Tab_default[i] = button.SceneObject;
        }
        return bar.SceneObject;
    }
}
