using Engine;

namespace Terrarium;

/// <summary>
/// Marks the container standing on the container slot, and offers only what acts on it: containers
/// 7 to 10 go on slot 1 alone, and "Next container" when a step shows something new.
/// </summary>
public sealed class ContainerMenuView : Component
{
    public Manager_Hub? Hub;
    public Button[] Cards = [];
    public Button? Step;
    public Text? Hint;

    protected override void Update()
    {
        if (Hub?.managerStats is not { } stats) return;
        int slot = Hub.gui_current_slot_set;
        int model = slot is >= 1 and <= 9 ? stats.Terrarium_Contain_Slot[slot] : -1;
        for (int k = 1; k <= Cards.Length; k++)
        {
            var card = Cards[k - 1];
            card.Interactable = !Hub.Focus.IsEntering && (k <= 6 ? slot is >= 1 and <= 9 : slot == 1);
            if (card.GetComponent<Image>() is { } image) image.Color = model == k - 1 ? Scenes.Chosen : UiTheme.ControlColor;
        }
        if (Step is not null) Step.Interactable = !Hub.Focus.IsEntering && Hub.Slots.StepsToNextShown(slot) > 0;
        Hint?.SceneObject.SetActive(slot != 1);
    }
}
