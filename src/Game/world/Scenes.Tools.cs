using System.Numerics;
using Engine;
using Terrarium.Content;

namespace Terrarium;

public static partial class Scenes
{
    /// <summary>How long a Magical Growth flower stands before it wilts away, and how long the wilting takes.</summary>
    public const float FlowerLife = 90f, FlowerWilt = 3f;

    /// <summary>
    /// The tools' part of the build scene: <see cref="ManagerTools"/> on the walker "PlayerController"
    /// with the feet marker "mapPosition_feet", the wand held at the bottom right of the camera's view,
    /// the three Magical Growth flowers, the scene's effects holder, and the tools bar's buttons:
    /// 0 to 2 run their tools, 4 (the camera tool) does nothing, and the rain is cast by the claim of
    /// the rain wand's once-a-day gate, which button 3 opens (without a gate in the scene, button 3
    /// casts it); <see cref="ToolButtonLocks"/> dims each while it cannot act. Built after the camera
    /// rig, the day, the GUI and the daily timers.
    /// </summary>
    static void Tools(World world)
    {
        var walker = world.Find(PlayerController.ObjectName);
        if (walker is null) return;
        // At the feet, a step ahead, so the flowers come up where a walker looking down sees them.
        var feet = world.Create("mapPosition_feet", walker.Transform);
        feet.Transform.LocalPosition = new Vector3(0, -1.55f, 1.1f);

        var tools = new ManagerTools
        {
            mapPosition_feet = feet,
            managerEffects = world.Find<DB_Effects>(DB_Effects.ObjectName),
            animToolWand = world.Find(CameraHandler.ObjectName) is { } camera ? Wand(camera) : null,
        };
        int[] blooms = [1, 5, 6];
        for (int k = 0; k < 3; k++) tools.prefab_Tool_MagicGrowth[k] = GrowthFlower(k, blooms[k]);
        walker.AddComponent(tools);

        if (world.Find<Manager_GUI>(Manager_GUI.ObjectName) is not { } gui) return;
        // The rain-wand gate looks the tools up itself at its claim.
        var gates = world.FindComponents<DailyReward>().Where(g => g.isTimerTool_Wandofrain).ToArray();
        Action?[] presses = [tools.Btn_Tool_MagicGrowth, tools.Btn_Tool_WandofSun, tools.Btn_Tool_WandofMoon,
            gates.Length == 0 ? () => tools.Btn_Tool_WandofRain() : null, tools.Btn_Tool_Camera];
        for (int i = 0; i < presses.Length; i++)
            if (presses[i] is { } press) gui.btn_Tool[i]?.GetComponent<Button>()?.OnClick.AddListener(press);

        // A tool that cannot act now shows dimmed and takes no press. With its gate, button 3 opens
        // the gate's panel, which always acts (its claim says when the rain cannot be cast).
        var locks = new ToolButtonLocks();
        Func<bool>?[] canAct = [() => tools.GrowthCanStart, () => tools.SunCanCast, () => tools.MoonCanCast,
            gates.Length == 0 ? () => tools.RainCanCast : null, null];
        for (int i = 0; i < canAct.Length; i++)
        {
            locks.Buttons[i] = gui.btn_Tool[i]?.GetComponent<Button>();
            locks.CanAct[i] = canAct[i];
        }
        walker.AddComponent(locks);
        // A press on a dimmed clock wand says why in the notice line (the locks decide the dimming).
        gui.btn_Tool[1]?.AddComponent(new SaysWhy { Why = tools.WhySunRefuses, SetsPressable = false });
        gui.btn_Tool[2]?.AddComponent(new SaysWhy { Why = tools.WhyMoonRefuses, SetsPressable = false });
    }

    /// <summary>A flower of Magical Growth: one of the flower-and-herb looks, standing a while and then wilting away.</summary>
    static Template GrowthFlower(int index, int look) => new($"Tool_MagicGrowth_Flower_{index + 1}", o =>
    {
        var body = Parts.Group(o, "Flower", Vector3.Zero, 0.4f, new Vector3(0, index * 70f, 0));
        ItemModels.FlowerHerb(body, look);
        foreach (var part in body.GetComponentsInChildren<MeshRenderer>()) part.SceneObject.Layer = LayerMask.IgnoreRaycastLayer;
        o.AddComponent(new Wilt { After = FlowerLife, Over = FlowerWilt, Body = body.Transform });
    });

    /// <summary>Tip colours of the wand for "equipTool" 1 to 4: growth, sun, moon, rain.</summary>
    static readonly Color[] WandTips = [Color.FromHex("#7FD35A"), Color.FromHex("#F6C640"), Color.FromHex("#C9D6F2"), Color.FromHex("#5AA8F0")];

    /// <summary>
    /// The wand in the bottom right of the view: put away (hidden) at "equipTool" 0; raised with a
    /// glowing tip in the tool's colour at 1 to 4.
    /// </summary>
    static Animator Wand(SceneObject camera)
    {
        var holder = camera.World.Create("ToolWand", camera.Transform);
        holder.Transform.LocalPosition = new Vector3(0.5f, -0.42f, 1.1f);
        var model = Parts.Group(holder, "Wand", Vector3.Zero, 0.62f, new Vector3(-35f, -20f, 18f));
        // A dark wooden shaft, a brass band under the tip, and the tip glowing in the tool's colour.
        Parts.Add(model, "Shaft", Mesh.Cylinder, Color.FromHex("#6B4326"), new Vector3(0, 0.22f, 0), new Vector3(0.035f, 0.44f, 0.035f));
        Parts.Add(model, "Band", Mesh.Cylinder, Palette.Brass, new Vector3(0, 0.44f, 0), new Vector3(0.045f, 0.03f, 0.045f));
        var tip = Parts.Add(model, "Tip", Mesh.Sphere, WandTips[0], new Vector3(0, 0.5f, 0), new Vector3(0.07f), unlit: true, shadows: false);
        foreach (var part in holder.GetComponentsInChildren<MeshRenderer>())
        {
            part.CastShadows = false;
            part.SceneObject.Layer = LayerMask.IgnoreRaycastLayer;
        }
        model.SetActive(false);
        var animator = holder.AddComponent<Animator>();
        var down = new Vector3(0, -0.35f, 0);
        animator.WhenInt(ManagerTools.EquipParameter, 0, a =>
            a.TweenValue("raise", 0.25f, k => model.Transform.LocalPosition = down * k, done: () => model.SetActive(false)));
        for (int look = 1; look <= 4; look++)
        {
            var colour = WandTips[look - 1];
            animator.WhenInt(ManagerTools.EquipParameter, look, a =>
            {
                tip.GetComponent<MeshRenderer>()!.Color = colour;
                model.SetActive(true);
                a.TweenValue("raise", 0.3f, k => model.Transform.LocalPosition = down * (1 - k));
            });
        }
        return animator;
    }
}
