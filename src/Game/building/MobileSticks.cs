using System.Numerics;
using Engine;

namespace Terrarium;

/// <summary>
/// The two on-screen sticks of first person: walking feeds "Horizontal" and "Vertical", looking
/// "Mouse X" and "Mouse Y". They take presses only while this panel shows; their knobs follow them.
/// </summary>
public sealed class MobileSticks : Component
{
    public RectTransform? Walk, Look;
    readonly OnScreenStick walk = new();
    readonly OnScreenStick look = new() { HorizontalAxis = "Mouse X", VerticalAxis = "Mouse Y" };

    protected override void OnEnable()
    {
        Input.AddStick(walk);
        Input.AddStick(look);
    }

    protected override void OnDisable()
    {
        Input.RemoveStick(walk);
        Input.RemoveStick(look);
        walk.Value = look.Value = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        Follow(walk, Walk);
        Follow(look, Look);
    }

    static void Follow(OnScreenStick stick, RectTransform? pad)
    {
        if (pad is null) return;
        var rect = pad.ScreenRect;
        stick.Center = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        stick.Radius = rect.Width / 2;
        if (pad.Transform.ChildCount > 0 && pad.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>() is { } knob)
            knob.AnchoredPosition = stick.Value * pad.Width * 0.5f;
    }
}
