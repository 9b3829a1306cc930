using Engine;

namespace Terrarium;

/// <summary>
/// The build menu's selector on "PlayerController": it holds one catalogue list per tab and
/// shows and hides the menu. The tabs and the menu itself fill in <see cref="ToggleMenu"/>.
/// </summary>
public sealed partial class ObjectSelector : Component
{
    public const string ObjectName = "PlayerController";

    /// <summary>Raised at every opening, closing, collapsing and expanding of the menu: true when it no longer covers the view.</summary>
    public event Action<bool>? OnMenuCollapse;

    /// <summary>Tells the listeners the menu now covers the view (false) or no longer does (true).</summary>
    public void MenuCollapsed(bool uncovered) => OnMenuCollapse?.Invoke(uncovered);

    /// <summary>Shows the menu just created by a tab press (or hides the open one).</summary>
    public void Btn_Toggle_GUI_Please() => ToggleMenu();

    partial void ToggleMenu();
}
