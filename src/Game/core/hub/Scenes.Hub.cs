using System.Numerics;
using Engine;
using Engine.Audio;
using Terrarium.Content;

namespace Terrarium;

/// <summary>
/// The hub, "MainMenu": the floating garden with its nine plinths, the camera rig, the hub manager
/// and its controls. Controls are named after what they do, so the hub's sides (and the tests) find
/// them: "Btn_Slot_&lt;n&gt;", "Btn_Biome_Default" .. "Btn_Biome_TropicalIsland", "Btn_Biome_Next",
/// "Btn_Enter_Biome", "Btn_SlotBack", "Btn_Containers", "Btn_SetContainer_&lt;k&gt;", "Btn_StepContainer",
/// "Btn_Challenges", "Btn_Shop", "Btn_Settings", "Btn_Close_Settings", "Btn_Option_Update",
/// "Drop_Option_Quality", "Toggle_Music", "Toggle_Clouds".
/// </summary>
public static partial class Scenes
{
    public const string NoStorePage = "No store page is set up";
    public const string IslandOnlyInSlot2 = "Tropical Island grows only in terrarium 2";

    public static string LockedSlot(int n) => $"Terrarium {n.ToString(System.Globalization.CultureInfo.InvariantCulture)} is locked";

    /// <summary>Which of slots 2 to 9 the shipped hub opens: the four a terrarium can be entered from.</summary>
    public static readonly int[] OpenSlots = [2, 3, 4];

    public static readonly string[] QualityNames = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];
    public static readonly string[] BiomeNames = ["Default", "Forest", "Desert", "Mountains", "Tropical Island"];

    static readonly Color Gold = Color.FromHex("#E9B83C");
    static readonly Color Leafy = Color.FromHex("#4E9A5E");
    static readonly Color ChipColour = new(0.09f, 0.13f, 0.12f, 0.72f);
    // The round buttons stand on the grass: solid, so nothing of the lawn shows through them.
    static readonly Color RoundColour = new(0.11f, 0.16f, 0.15f);
    internal static readonly Color Chosen = Color.FromHex("#3E9A5A");

    static void BuildHub(World world)
    {
        Sky(world, Color.FromHex("#6FAEE6"), Color.FromHex("#C6DEF0"));
        // The island floats: below it is more sky, not the grey haze of solid ground.
        world.RenderSettings.AmbientGround = Color.FromHex("#A3C4DC");
        world.RenderSettings.Fog = true;
        world.RenderSettings.FogColor = Color.FromHex("#C6DEF0");
        world.RenderSettings.FogDensity = 0.008f;
        Sun(world, new Vector3(48, -38, 0), 1.0f);

        var hubObject = world.Create(Manager_Hub.ObjectName);
        hubObject.AddComponent(new AudioPlayer());
        var hub = new Manager_Hub();
        foreach (int n in OpenSlots) hub.unlocked_slot[n] = 1;
        hub.isTerrariumSet_Slot_[0] = true;
        var templates = ContainerModels.HubTemplates();
        for (int m = 0; m < 10; m++) hub.Prefab_Terrarium[m] = templates[m];
        var positions = HubMap.Build(world, s => s == 1 || OpenSlots.Contains(s));
        for (int s = 0; s < 9; s++) hub.mapPosition_slot_[s] = positions[s];

        var camera = MainCamera(world, HubCameraRig.MapPose.Position, Vector3.Zero, 42f);
        camera.Transform.Rotation = HubCameraRig.MapPose.Rotation;
        hub.animCamera = camera.AddComponent<Animator>();
        camera.AddComponent(new HubCameraRig { Slots = positions });

        world.Create("Settings_lwp").AddComponent(new Settings_lwp { onBackPressedQuitApp = true });

        var canvas = Ui.CreateCanvas(world, "Canvas_Hub").Transform;
        var texts = HeadsUp(canvas);
        (hub.txtMoney, hub.txtWater, hub.txtFert, hub.txtBugspray, hub.txtLvl, hub.txtExp) =
            (texts.Money, texts.Water, texts.Fert, texts.Bugspray, texts.Level, texts.Exp);
        SlotButtons(canvas, hub, positions);
        SlotPressTargets(world, hub, positions);
        MainMenuButtons(canvas, hub);
        SlotMenu(canvas, hub);
        ContainerMenu(canvas, hub);
        SettingsPanel(canvas, hub);
        ChallengesMenu(world, canvas, hub);
        ShopMenu(world, canvas, hub);

        HubBirds(world);
        HubPictureFrame(world);
        HubTutorial(world);
        // The hub wakes last, when every control it refers to exists.
        hubObject.AddComponent(hub);
    }

    // ---- heads-up texts ----

    /// <summary>The texts of the heads-up bar, which the hub and the build scene share.</summary>
    internal readonly record struct HeadsUpTexts(Text Money, Text Water, Text Fert, Text Bugspray, Text Level, Text Exp);

    /// <summary>The heads-up bar: four chips along the top left (Golden Seeds, water, fertiliser, bug spray) and the level chip top right.</summary>
    internal const float LevelChipWidth = 380;

    internal static HeadsUpTexts HeadsUp(Transform canvas)
    {
        var bar = Ui.CreateObject(canvas, "HeadsUp").Place(Anchor.TopLeft, new Vector2(18, -16), new Vector2(720, 56)).SceneObject;
        var money = Chip(bar.Transform, "Chip_Gold", Icons.GoldenSeed, 0, "txtMoney");
        var water = Chip(bar.Transform, "Chip_Water", Icons.Water, 1, "txtWater");
        var fert = Chip(bar.Transform, "Chip_Fert", Icons.Fertiliser, 2, "txtFert");
        var bugspray = Chip(bar.Transform, "Chip_Bugspray", Icons.BugSpray, 3, "txtBugspray");

        var level = Ui.CreatePanel(canvas, "Chip_Level", ChipColour);
        level.CornerRadius = 26;
        level.Rect().Place(Anchor.TopRight, new Vector2(-18, -16), new Vector2(LevelChipWidth, 56));
        var star = Ui.CreateImage(level.Transform, "Icon", sprite: Icons.Star);
        star.Rect().Place(Anchor.Left, new Vector2(10, 0), new Vector2(40, 40));
        star.RaycastTarget = false;
        // The level from the left, the experience against the right end: the gap between them
        // takes up the digits, so the top level with the build scene's wider dash never runs into
        // an experience of six digits.
        var lvl = Ui.CreateText(level.Transform, "txtLvl", "", 24, TextAnchor.MiddleLeft);
        lvl.Rect().Stretch(60, 0, 150, 0);
        lvl.Wrap = false;
        var exp = Ui.CreateText(level.Transform, "txtExp", "", 22, TextAnchor.MiddleRight);
        exp.Rect().Stretch(150, 0, 18, 0);
        exp.Wrap = false;
        exp.Color = UiTheme.MutedTextColor;
        return new HeadsUpTexts(money, water, fert, bugspray, lvl, exp);
    }

    static Text Chip(Transform bar, string name, Sprite icon, int index, string textName)
    {
        var chip = Ui.CreatePanel(bar, name, ChipColour);
        chip.CornerRadius = 26;
        chip.Rect().Place(Anchor.Left, new Vector2(index * 150, 0), new Vector2(138, 52));
        var image = Ui.CreateImage(chip.Transform, "Icon", sprite: icon);
        image.Rect().Place(Anchor.Left, new Vector2(8, 0), new Vector2(38, 38));
        image.RaycastTarget = false;
        var text = Ui.CreateText(chip.Transform, textName, "", 26, TextAnchor.MiddleLeft);
        text.Rect().Stretch(54, 0, 10, 0);
        return text;
    }

    // ---- the map's slot buttons ----

    static void SlotButtons(Transform canvas, Manager_Hub hub, Transform[] positions)
    {
        var layer = Ui.CreateObject(canvas, "SlotButtons").SceneObject;
        for (int n = 1; n <= 9; n++)
        {
            var button = Ui.CreateButton(layer.Transform, $"Btn_Slot_{n}", n.ToString(System.Globalization.CultureInfo.InvariantCulture), color: Leafy);
            button.Rect().Place(Anchor.Center, Vector2.Zero, new Vector2(50, 50));
            button.GetComponent<Image>()!.CornerRadius = 25;
            Caption(button).FontSize = 26;
            button.SceneObject.AddComponent(new WorldAnchor { Target = positions[n - 1], WorldOffset = HubMap.ButtonOffset(n) });
            hub.gui_Btn_Slot_[n - 1] = button.SceneObject;
            // Slot 1 is always there; the others show when the hub's configuration opens them.
            if (n > 1) button.SceneObject.SetActive(false);
        }
    }

    static void MainMenuButtons(Transform canvas, Manager_Hub hub)
    {
        // Wider apart than other round buttons: at a small window a caption such as "Challenges"
        // is wider than its circle and needs the gap beside it.
        var dock = Ui.CreateObject(canvas, "MainMenu").Place(Anchor.BottomRight, new Vector2(-14, 14), new Vector2(2 * MainMenuStride + 100, 100)).SceneObject;
        hub.Btn_Challenges = RoundButton(dock.Transform, "Btn_Challenges", "Challenges", Icons.Challenges, 0, MainMenuStride);
        hub.Btn_Shop = RoundButton(dock.Transform, "Btn_Shop", "Shop", Icons.Shop, 1, MainMenuStride);
        hub.Btn_Settings = RoundButton(dock.Transform, "Btn_Settings", "Settings", Icons.Settings, 2, MainMenuStride);
    }

    const float MainMenuStride = 124;

    static SceneObject RoundButton(Transform parent, string name, string caption, Sprite icon, int index, float stride = 104)
    {
        var button = Ui.CreateButton(parent, name, "", color: RoundColour);
        button.Rect().Place(Anchor.Left, new Vector2(index * stride + 4, 8), new Vector2(92, 92));
        button.GetComponent<Image>()!.CornerRadius = 46;
        var image = Ui.CreateImage(button.Transform, "Icon", sprite: icon);
        image.Rect().Place(Anchor.Center, new Vector2(0, 9), new Vector2(44, 44));
        image.RaycastTarget = false;
        // One line under the icon. In a small window the smallest readable size may make a caption
        // a little wider than its circle: it then runs over the edge, not onto the icon, and a
        // shadow keeps it legible over whatever lies behind.
        var label = Ui.CreateText(button.Transform, "Caption", caption, 14, TextAnchor.LowerCenter);
        label.Rect().Stretch(-24, 12, -24, 0);
        label.Wrap = false;
        label.Shadow = true;
        label.RaycastTarget = false;
        return button.SceneObject;
    }

    // ---- the focused slot's menu ----

    static void SlotMenu(Transform canvas, Manager_Hub hub)
    {
        var panel = Ui.CreatePanel(canvas, "SlotMenu");
        panel.Rect().Place(Anchor.TopRight, new Vector2(-24, -86), new Vector2(340, 460));
        var o = panel.SceneObject;
        // One column that shrinks to what the slot shows: its biome group, then enter and the two
        // small buttons. Compact enough to end well above the round buttons in a 16:9 window.
        o.AddComponent(new StackLayout { Spacing = 6, Padding = new Padding(30, 30, 10, 14), ResizeToContent = true });
        var title = Ui.CreateText(o.Transform, "Title", "Terrarium", 30, TextAnchor.MiddleCenter);
        title.Rect().SizeDelta = new Vector2(280, 38);
        var subtitle = Ui.CreateText(o.Transform, "Subtitle", "Choose a biome", 21, TextAnchor.MiddleCenter);
        subtitle.Rect().SizeDelta = new Vector2(280, 26);
        subtitle.Color = UiTheme.MutedTextColor;

        string[] names = ["Btn_Biome_Default", "Btn_Biome_Forest", "Btn_Biome_Desert", "Btn_Biome_Mountains", "Btn_Biome_TropicalIsland"];
        var biomes = new SceneObject[5];
        for (int i = 0; i < 5; i++)
        {
            var b = Ui.CreateButton(o.Transform, names[i], BiomeNames[i], color: UiTheme.ControlColor);
            b.Rect().SizeDelta = new Vector2(280, 44);
            biomes[i] = b.SceneObject;
        }
        hub.gui_Btn_BiomeDefault_1 = biomes[0];
        hub.gui_Btn_Forest_1 = biomes[1];
        hub.gui_Btn_Desert_1 = biomes[2];
        hub.gui_Btn_Mountains_1 = biomes[3];
        hub.gui_Btn_TropicalIsland_1 = biomes[4];
        // The island is stepped to on slot 2 only (slot 1 grows the Default biome alone): elsewhere its button says so.
        biomes[4].AddComponent(new SaysWhy { SetsPressable = false, Why = () => hub.Focus.IsEntering || hub.Focus.CanChooseBiome(5) ? null : IslandOnlyInSlot2 });
        var next = Ui.CreateButton(o.Transform, "Btn_Biome_Next", "Next biome \u203A", color: UiTheme.ControlColor);
        next.Rect().SizeDelta = new Vector2(280, 38);
        Caption(next).FontSize = 21;
        hub.gui_Btn_SetBiome = next.SceneObject;

        Ui.CreateObject(o.Transform, "Gap").SizeDelta = new Vector2(280, 2);
        var enter = Ui.CreateButton(o.Transform, "Btn_Enter_Biome", "Enter", color: Chosen);
        enter.Rect().SizeDelta = new Vector2(280, 52);
        Caption(enter).FontSize = 28;
        hub.Gui_Btn_Enter_Biome = enter;

        var row = Ui.CreateObject(o.Transform, "Row");
        row.SizeDelta = new Vector2(280, 44);
        var containers = Ui.CreateButton(row.Transform, "Btn_Containers", "Containers", color: UiTheme.ControlColor);
        containers.Rect().Place(Anchor.Left, Vector2.Zero, new Vector2(136, 44));
        Caption(containers).FontSize = 22;
        hub.gui_Btn_SetTerrarium = containers.SceneObject;
        var back = Ui.CreateButton(row.Transform, "Btn_SlotBack", "Back", color: UiTheme.ControlColor);
        back.Rect().Place(Anchor.Right, Vector2.Zero, new Vector2(136, 44));
        Caption(back).FontSize = 22;
        hub.btnSlotBack = back.SceneObject;

        o.AddComponent(new SlotMenuView { Hub = hub, Title = title, Biomes = biomes, Next = next, Enter = enter, Back = back, Containers = containers });
        hub.slotMenu = o;
        o.SetActive(false);
    }

    static Text Caption(Button button) => button.SceneObject.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!;

    static void ContainerMenu(Transform canvas, Manager_Hub hub)
    {
        var panel = Ui.CreatePanel(canvas, "ContainerMenu");
        panel.Rect().Place(Anchor.Left, new Vector2(24, -20), new Vector2(470, 330));
        var o = panel.SceneObject;
        var title = Ui.CreateText(o.Transform, "Title", "Containers", 28, TextAnchor.MiddleCenter);
        title.Rect().StretchHorizontally(8, 36);
        // Said where it applies, so the dimmed cards do not look broken.
        var hint = Ui.CreateText(o.Transform, "Hint", "Containers 7 to 10 stand in Terrarium 1 only", 16, TextAnchor.MiddleCenter);
        hint.Rect().StretchHorizontally(42, 20);
        hint.Color = UiTheme.MutedTextColor;
        var grid = Ui.CreateGrid(o.Transform, "Grid", new Vector2(80, 96), new Vector2(8, 10), columns: 5);
        var cards = new Button[10];
        grid.Rect().Stretch(20, 64, 20, 60);
        for (int k = 1; k <= 10; k++)
        {
            var b = Ui.CreateButton(grid.Transform, $"Btn_SetContainer_{k}", "", color: UiTheme.ControlColor);
            var picture = Ui.CreateImage(b.Transform, "Icon", sprite: ContainerModels.Thumbnail(k - 1));
            picture.Rect().Place(Anchor.Top, new Vector2(0, -13), new Vector2(60, 60));
            picture.RaycastTarget = false;
            var badge = Ui.CreateText(b.Transform, "Number", k.ToString(System.Globalization.CultureInfo.InvariantCulture), 17, TextAnchor.UpperLeft);
            badge.Rect().Stretch(7, 0, 0, 4);
            badge.Color = Gold;
            var name = Ui.CreateText(b.Transform, "Name", ContainerModels.Names[k - 1], 14, TextAnchor.LowerCenter);
            name.Rect().Stretch(2, 7, 2, 0);
            hub.Btn_SetContainer_[k - 1] = b.SceneObject;
            cards[k - 1] = b;
        }
        // Stepping runs through the models of the slot being dressed (slots 1 to 5 have a stepper),
        // past any its plinth cannot show.
        var step = Ui.CreateButton(o.Transform, "Btn_StepContainer", "Next container \u203A", color: UiTheme.ControlColor);
        step.Rect().Place(Anchor.Bottom, new Vector2(0, 14), new Vector2(260, 40));
        Caption(step).FontSize = 20;
        step.OnClick.AddListener(hub.Slots.StepToNextShown);
        // Only the containers on offer show, so the menu keeps to the rows they fill.
        o.AddComponent(new FitToGridRows { Grid = grid, Around = 60 + 64 });
        o.AddComponent(new ContainerMenuView { Hub = hub, Cards = cards, Step = step, Hint = hint });
        hub.gui_Menu_Terrarium_Contain = o;
        o.SetActive(false);

        // The slot menu's "Containers" button opens and closes this menu.
        hub.gui_Btn_SetTerrarium!.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            hub.Click();
            o.SetActive(!o.ActiveSelf);
        });
    }

    static void SettingsPanel(Transform canvas, Manager_Hub hub)
    {
        var panel = Ui.CreatePanel(canvas, "Gui_Container_Settings");
        panel.Rect().Place(Anchor.Center, Vector2.Zero, new Vector2(480, 400));
        var o = panel.SceneObject;
        var title = Ui.CreateText(o.Transform, "Title", "Settings", 32, TextAnchor.MiddleCenter);
        title.Rect().StretchHorizontally(16, 44);
        var qualityLabel = Ui.CreateText(o.Transform, "QualityLabel", "Graphics", 22, TextAnchor.MiddleLeft);
        qualityLabel.Rect().Place(Anchor.Top, new Vector2(-150, -98), new Vector2(120, 48));
        hub.gui_Drop_Option_Quality = Ui.CreateDropdown(o.Transform, "Drop_Option_Quality", QualityNames, 2);
        hub.gui_Drop_Option_Quality.Rect().Place(Anchor.Top, new Vector2(60, -98), new Vector2(280, 48));
        hub.toggleMusic = Checkbox(Ui.CreateToggle(o.Transform, "Toggle_Music", "Music", isOn: true));
        hub.toggleMusic.Rect().Place(Anchor.Top, new Vector2(0, -160), new Vector2(400, 44));
        // The clouds drift over the terrariums, not over the hub's garden.
        hub.toggleClouds = Checkbox(Ui.CreateToggle(o.Transform, "Toggle_Clouds", "Clouds in the terrariums", isOn: true));
        hub.toggleClouds.Rect().Place(Anchor.Top, new Vector2(0, -212), new Vector2(400, 44));
        var replay = Ui.CreateButton(o.Transform, "Btn_Option_Tuturial", "Replay the tour", color: UiTheme.ControlColor);
        replay.Rect().Place(Anchor.Top, new Vector2(0, -266), new Vector2(420, 44));
        hub.btnOptionTutorial = replay.SceneObject;
        var rate = Ui.CreateButton(o.Transform, "Btn_Option_Update", "Rate the game", color: UiTheme.ControlColor);
        rate.Rect().Place(Anchor.Bottom, new Vector2(-110, 24), new Vector2(200, 52));
        var done = Ui.CreateButton(o.Transform, "Btn_Close_Settings", "Done");
        done.Rect().Place(Anchor.Bottom, new Vector2(110, 24), new Vector2(200, 52));
        hub.btnOptionUpdate = rate.SceneObject;
        rate.SceneObject.AddComponent(new SaysWhy { Why = () => HubOptions.StoreListingUrl(GameServices.Of(hub.World).Config.StoreUrl) is null ? NoStorePage : null });
        hub.btnCloseSettings = done.SceneObject;
        hub.Gui_Container_Settings = o;
        o.SetActive(false);
    }

    /// <summary>A light box with a green mark, so an unticked option still reads as a box on the dark panel.</summary>
    static Toggle Checkbox(Toggle toggle)
    {
        if (toggle.TargetGraphic is { } box) box.Color = Color.FromHex("#E4ECE7");
        if (toggle.Checkmark is { } mark) mark.Color = Chosen;
        return toggle;
    }

    // ---- the terrariums themselves take presses ----

    /// <summary>
    /// A press on an open slot's plinth or container does what its number badge does; the badge may
    /// be off screen (the near slots' badges are, with the camera on them).
    /// </summary>
    static void SlotPressTargets(World world, Manager_Hub hub, Transform[] positions)
    {
        for (int n = 1; n <= 9; n++)
        {
            bool open = n == 1 || OpenSlots.Contains(n);
            var top = positions[n - 1].Position;
            var o = world.Create($"SlotPress_{n}");
            o.Transform.Position = new Vector3(top.X, 0, top.Z);
            // From the ground to above the tallest container, as wide as the plinth.
            o.AddComponent(new BoxCollider { Center = new Vector3(0, (top.Y + ContainerHeight) / 2, 0), Size = new Vector3(1.9f, top.Y + ContainerHeight, 1.9f) });
            // A locked plinth does nothing but say so.
            o.AddComponent(new SlotPressTarget { Badge = open ? hub.gui_Btn_Slot_[n - 1]!.GetComponent<Button>() : null, Locked = open ? null : LockedSlot(n) });
        }
    }

    const float ContainerHeight = 1.35f;
}
