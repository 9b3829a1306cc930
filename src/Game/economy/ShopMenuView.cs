using System.Globalization;
using Engine;

namespace Terrarium;

/// <summary>
/// Keeps what the open shop shows true: the chosen tab's button lit, each shown card's price (or
/// "Owned" for a tool or container the player has), and the stock the player holds of it.
/// </summary>
public sealed class ShopMenuView : Component
{
    public Manager_Shop? Shop;
    public Button[] Tabs = [];
    public (ShopItem Item, Button Button, Text Price, Text Stock)[] Cards = [];

    protected override void Update()
    {
        if (Shop?.managerStats is not { } stats) return;
        for (int t = 0; t < Tabs.Length; t++)
            if (Tabs[t].GetComponent<Image>() is { } image)
                image.Color = Shop.GUI_Menu_Tab[t] is { ActiveSelf: true } ? Scenes.Chosen : UiTheme.ControlColor;
        foreach (var (item, _, price, stock) in Cards)
        {
            if (!price.SceneObject.ActiveInHierarchy) continue;
            bool owned = item.IsTool ? stats.IntField(item.EffectField) == 1 : item.Container > 0 && stats.IntField(item.EffectField) >= 1;
            price.Value = owned ? "Owned" : Shop.PriceOf(item).ToString(CultureInfo.InvariantCulture);
            stock.Value = item.StockField is { } field ? "x " + stats.IntField(field).ToString(CultureInfo.InvariantCulture) : "";
        }
    }
}
