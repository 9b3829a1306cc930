using Engine;
using Terrarium.Content;

namespace Terrarium;

/// <summary>
/// Keeps the slot menu's title on the focused slot and marks the biome chosen for it, so the player
/// sees what the enter button will do. A button is pressable only where it acts: a biome button for
/// the slots it serves (Tropical Island only on slots 1 and 2), "Next biome" on the slots entered
/// with a choice of biomes, Enter once the slot and its biome go in, and nothing while the
/// terrarium is being entered.
/// </summary>
public sealed class SlotMenuView : Component
{
    public Manager_Hub? Hub;
    public Text? Title;
    /// <summary>Default, Forest, Desert, Mountains and Tropical Island, in biome order.</summary>
    public SceneObject[] Biomes = [];
    public Button? Next, Enter, Back, Containers;

    protected override void Update()
    {
        if (Hub is null) return;
        int slot = Hub.btn_set_slot is >= 1 and <= 9 ? Hub.btn_set_slot : Hub.gui_current_slot_set;
        if (Title is not null && slot is >= 1 and <= 9)
            Title.Value = "Terrarium " + slot.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int chosen = slot is >= 1 and <= 9 ? Hub.set_biometype_slot[slot] : 0;
        bool free = !Hub.Focus.IsEntering;
        for (int i = 0; i < Biomes.Length; i++)
        {
            if (Biomes[i].GetComponent<Image>() is { } image)
                image.Color = chosen == i + 1 ? Scenes.Chosen : UiTheme.ControlColor;
            if (Biomes[i].GetComponent<Button>() is { } button) button.Interactable = free && Hub.Focus.CanChooseBiome(i + 1);
        }
        if (Next is not null) Next.Interactable = free && Enumerable.Range(2, 4).Any(b => HubFocus.EntryFor(Hub.btn_set_slot, b) is not null);
        if (Enter is not null) Enter.Interactable = Hub.Focus.CanEnter;
        if (Back is not null) Back.Interactable = free;
        if (Containers is not null) Containers.Interactable = free;
    }
}
