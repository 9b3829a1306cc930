using Engine;

namespace Terrarium;

/// <summary>A slot's plinth and container: a press on them is a press of the slot's badge.</summary>
public sealed class SlotPressTarget : Component
{
    public Button? Badge;

    protected override void OnPointerUpAsButton() => Badge?.Press();
}
