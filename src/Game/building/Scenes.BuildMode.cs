using System.Numerics;
using Engine;
using Engine.Audio;
using Terrarium.Content;

namespace Terrarium;

/// <summary>
/// The build scene's flag board, GUI manager and heads-up display: "Manager_Build_Mode",
/// "MANAGER_GUI", "PlayerController" and the canvas "Canvas_Build" with the heads-up bar, the home
/// and quit buttons ("Btn_Home", "Btn_Quit"), the build menu with its tab bar "MenuTabs"
/// (<see cref="BuildMenu"/>), the camera button "Btn_Camera" and the tool buttons "Btn_Tool_0" .. "Btn_Tool_4".
/// </summary>
public static partial class Scenes
{
    static readonly string[] ToolNames = ["Growth", "Sun", "Moon", "Rain", "Camera"];
    const float RoundSize = 92, ToolStride = 100, ToolsBottom = 18;

    static void BuildModeAndGui(World world)
    {
        var audio = world.Find<Manager_Audio>(Manager_Audio.ObjectName);
        // The layout record lives on the same object; whoever builds first creates it.
        var boardObject = world.Find(Manager_BuildMode.ObjectName) ?? world.Create(Manager_BuildMode.ObjectName);
        boardObject.AddComponent(new AudioPlayer());
        var board = new Manager_BuildMode { managerAudio = audio };
        board.prefab_Reward.Add(RewardChests.Default());
        world.Find(CameraHandler.ObjectName)?.AddComponent<CameraHandler>();
        world.Create(ObjectSelector.ObjectName).AddComponent<ObjectSelector>();

        var gui = new Manager_GUI();
        gui.Icon_Rewards.AddRange([Icons.Water, Icons.Fertiliser, Icons.BugSpray, Icons.GoldenSeed]);
        foreach (var row in ItemKinds.All) gui.ThumbnailList(row.Kind)?.AddRange(Catalogue.Pictures(row.Kind));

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

        gui.menuTabs = BuildMenu(world, canvas, gui);

        gui.btn_Camera = RoundButton(Ui.CreateObject(canvas, "CameraDock").Place(Anchor.BottomRight, new Vector2(-18, 18), new Vector2(100, 100)).Transform,
            "Btn_Camera", "View", Icons.Camera, 0);

        // The tools the player owns stand in a column in the bottom left corner, beside the tab bar
        // and left of the build menu's drawer, where the folded drawer leaves its button; the tools
        // manager shows them at start. Growth, Sun,
        // Moon and Rain top to bottom, and the camera tool (which nothing sells) above them. Each is
        // a round button of the same size as the ways out, with a one-word caption under its icon.
        var tools = Ui.CreateObject(canvas, "Tools").Place(Anchor.BottomLeft, new Vector2(18, ToolsBottom), new Vector2(RoundSize, 5 * ToolStride)).SceneObject;
        var toolIcons = Icons.Tools;
        for (int i = 0; i < 5; i++)
        {
            var tool = RoundButton(tools.Transform, $"Btn_Tool_{i}", ToolNames[i], toolIcons[i], 0);
            int fromBottom = i == 4 ? 4 : 3 - i;
            tool.GetComponent<RectTransform>()!.Place(Anchor.Bottom, new Vector2(0, fromBottom * ToolStride), new Vector2(RoundSize, RoundSize));
            tool.SetActive(false);
            gui.btn_Tool[i] = tool;
        }

        // Both wake last, when every object they look up exists.
        boardObject.AddComponent(board);
        world.Create(Manager_GUI.ObjectName).AddComponent(gui);
    }
}
