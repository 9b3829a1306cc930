using Engine;

namespace Terrarium;

/// <summary>Calls one action when its button goes down and another when it comes up again, wherever the pointer is by then.</summary>
public sealed class HoldToAct : Component
{
    public Action? OnPress, OnRelease;
    bool held;

    protected override void Update()
    {
        var button = GetComponent<Button>();
        bool now = button is not null && World.GetSystem<UiSystem>()?.PressedWidget == button;
        if (now == held) return;
        held = now;
        (now ? OnPress : OnRelease)?.Invoke();
    }

    protected override void OnDisable()
    {
        if (!held) return;
        held = false;
        OnRelease?.Invoke();
    }
}
