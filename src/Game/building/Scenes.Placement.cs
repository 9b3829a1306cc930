using System.Numerics;
using Engine;
using Engine.Audio;
using Terrarium.Content;

namespace Terrarium;

/// <summary>
/// The placer's scene data on "PlayerController": the ground it places on, its reach from the
/// build camera, the puff and the sound of a placement, the confirm window
/// "GUI_menu_Confirmation" with its buttons "Btn_Confirm_Place_OK", "Btn_Confirm_Place_NO" and
/// "Btn_ConfirmMoveObj", and the two hold-to-turn buttons "Btn_Rotate_CounterClockwise" and
/// "Btn_Rotate_Clockwise" shown while a ghost follows the pointer.
/// </summary>
public static partial class Scenes
{
    /// <summary>The build camera stands well back from the terrarium, so the ray must reach past the default 15 units to find the ground.</summary>
    const float PlaceReach = CameraHandler.ViewReach;
    /// <summary>Turning by key or on-screen button: a full turn in four seconds.</summary>
    const float TurnSpeed = 90f;

    static void Placement(World world)
    {
        var player = world.Find(ObjectSelector.ObjectName) ?? world.Create(ObjectSelector.ObjectName);
        if (player.GetComponent<AudioPlayer>() is null) player.AddComponent(new AudioPlayer());
        var placer = player.GetComponent<ObjectPlacer>() ?? player.AddComponent(new ObjectPlacer());
        placer.groundLayer = PlacementPhysics.Ground;
        placer.maxPlaceDistance = PlaceReach;
        placer.continuousRotationSpeed = TurnSpeed;
        placer.negativeRotateKey = Key.Q;
        placer.effect_skokePoof = EffectTemplates.ItemAdded();
        placer.sfx_placed = SoundBank.ItemAdded;

        var canvas = (world.Find("Canvas_Build") ?? Ui.CreateCanvas(world, "Canvas_Build").SceneObject).Transform;
        placer.GUI_menu_Confirmation = ConfirmWindow(canvas, placer);
        placer.GUI_menu_Confirmation.SetActive(false);

        // On the right above the camera button, the window above them: neither covers the ground being built on.
        var turn = Ui.CreateObject(canvas, "RotateButtons").Place(Anchor.BottomRight, new Vector2(-18, 150), new Vector2(232, 64)).SceneObject;
        HoldButton(turn.Transform, "Btn_Rotate_CounterClockwise", "< Turn", -58, placer.Btn_Rotate_Enable_CounterClockwise, placer.Btn_Disable_Rotate_CounterClockwise);
        HoldButton(turn.Transform, "Btn_Rotate_Clockwise", "Turn >", 58, placer.Btn_Enable_Rotate_Clockwise, placer.Btn_Disable_Rotate_Clockwise);
        canvas.SceneObject.AddComponent(new ShowWhilePlacing { Placer = placer, Target = turn });
        turn.SetActive(false);
    }

    /// <summary>
    /// A small card on the right, under the selected item's box and above the turn buttons: the
    /// question, then place, cancel and move. It stands clear of where the turn buttons were, so a
    /// press meant for one while the question comes up lands on nothing rather than on Move or Cancel.
    /// </summary>
    static SceneObject ConfirmWindow(Transform canvas, ObjectPlacer placer)
    {
        var panel = Ui.CreatePanel(canvas, "GUI_menu_Confirmation");
        panel.CornerRadius = UiTheme.PanelRadius;
        panel.Rect().Place(Anchor.BottomRight, new Vector2(-18, 224), new Vector2(372, 112));
        var title = Ui.CreateText(panel.Transform, "Title", ConfirmWindowLook.Question, 22, TextAnchor.MiddleCenter);
        title.Rect().Place(Anchor.Top, new Vector2(0, -8), new Vector2(340, 34));
        (string Name, string Label, Color Colour, Action Press)[] buttons =
        [
            ("Btn_Confirm_Place_OK", "Place", UiTheme.ButtonColor, placer.Btn_Confirm_Place_OK),
            ("Btn_Confirm_Place_NO", "Cancel", Color.FromHex("#9A4237"), placer.Btn_Confirm_Place_NO),
            ("Btn_ConfirmMoveObj", "Move", UiTheme.ControlColor, placer.Btn_ConfirmMoveObj),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, label, colour, press) = buttons[i];
            var button = Ui.CreateButton(panel.Transform, name, label, press, colour);
            button.Rect().Place(Anchor.Bottom, new Vector2((i - 1) * 116, 12), new Vector2(106, 50));
            button.GetComponent<Image>()!.CornerRadius = UiTheme.ControlRadius;
        }
        panel.SceneObject.AddComponent(new ConfirmWindowLook { Title = title, Place = panel.Transform.Find("Btn_Confirm_Place_OK")?.SceneObject.GetComponent<Button>() });
        return panel.SceneObject;
    }

    static void HoldButton(Transform parent, string name, string label, float x, Action press, Action release)
    {
        var button = Ui.CreateButton(parent, name, label, color: UiTheme.ControlColor);
        button.Rect().Place(Anchor.Center, new Vector2(x, 0), new Vector2(106, 56));
        button.GetComponent<Image>()!.CornerRadius = 28;
        button.SceneObject.AddComponent(new HoldToAct { OnPress = press, OnRelease = release });
    }
}
