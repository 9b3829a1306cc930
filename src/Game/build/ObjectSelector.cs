using Engine;

namespace Terrarium;

/// <summary>
/// The build menu's selector on "PlayerController": it holds one catalogue list per tab and
/// shows and hides the menu. The tabs and the menu itself fill in <see cref="ToggleMenu"/>.
/// </summary>
public sealed partial class ObjectSelector : Component
{
    public const string ObjectName = "PlayerController";

    /// <summary>Shows the menu just created by a tab press (or hides the open one).</summary>
    public void Btn_Toggle_GUI_Please() => ToggleMenu();

    partial void ToggleMenu();
}
