using Engine;

namespace Terrarium;

/// <summary>
/// Keeps each tool button pressable exactly while a press on it would act, so the tools bar never
/// takes a press that does nothing: Magical Growth once its chain runs, the Wand of Sun before dusk,
/// the Wand of Moon after it, and any wand while another runs show dimmed. The wands' own refusals
/// stay as they are; this only mirrors them. It never shows or hides a button (ownership decides that).
/// <para>
/// It runs late in the frame, after the clock, the invokes and the routines have moved on, so the
/// state it leaves is the one the next frame's presses meet. Per frame it reads a few flags of each
/// shown button with a test; hidden buttons and buttons without one cost nothing.
/// </para>
/// </summary>
public sealed class ToolButtonLocks : Component
{
    /// <summary>The tool buttons, as <see cref="Manager_GUI.btn_Tool"/> numbers them.</summary>
    public readonly Button?[] Buttons = new Button?[5];
    /// <summary>Per button, whether a press would act now; none leaves the button as it is.</summary>
    public readonly Func<bool>?[] CanAct = new Func<bool>?[5];

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        for (int i = 0; i < Buttons.Length; i++)
        {
            if (Buttons[i] is not { } button || CanAct[i] is not { } canAct || !button.SceneObject.ActiveInHierarchy) continue;
            bool pressable = canAct();
            if (button.Interactable != pressable) button.Interactable = pressable;
        }
    }
}
