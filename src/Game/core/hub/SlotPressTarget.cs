using Engine;

namespace Terrarium;

/// <summary>A slot's plinth and container: a press on them is a press of the slot's badge.</summary>
public sealed class SlotPressTarget : Component
{
    public Button? Badge;
    /// <summary>On a locked slot's plinth: what a press says instead.</summary>
    public string? Locked;

    protected override void OnPointerUpAsButton()
    {
        if (Locked is not null) Notice.Show(World, Locked);
        else Badge?.Press();
    }
}
