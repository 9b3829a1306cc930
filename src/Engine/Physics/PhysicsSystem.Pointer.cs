using System.Numerics;

namespace Engine;

public sealed partial class PhysicsSystem
{
    SceneObject? pressTarget;

    /// <summary>
    /// Set by the UI: true when a screen point is over an element that blocks rays. A press there
    /// does not reach the world, and a release there is no tap on the object it began on.
    /// </summary>
    public Func<Vector2, bool>? PointerOverUi { get; set; }

    /// <summary>Layers the pointer's ray can reach.</summary>
    public int PointerLayerMask { get; set; } = LayerMask.DefaultRaycastLayers;

    /// <summary>How far the pointer's ray reaches; the main camera's far plane when not positive.</summary>
    public float PointerReach { get; set; }

    /// <summary>The object the pointer went down on, until it comes up.</summary>
    public SceneObject? PointerPressTarget => pressTarget;

    /// <summary>
    /// Pointer callbacks on colliders: the left button, or the first touch where there are touches.
    /// A press casts a ray from the main camera; the nearest collider's object (triggers included)
    /// hears the press; at the release it hears the release wherever the pointer is, and the
    /// release as a button when the pointer is over it again.
    /// </summary>
    public override void PointerEvents()
    {
        var input = World.Input();
        Vector2 position;
        bool pressed, released;
        if (input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            position = touch.Position;
            pressed = touch.Phase == TouchPhase.Began;
            released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
        }
        else
        {
            position = input.PointerPosition;
            pressed = input.GetMouseButtonDown(0);
            released = input.GetMouseButtonUp(0);
        }

        if (pressed)
        {
            pressTarget = null;
            if (!Blocked(position) && PointerHit(position) is { } target)
            {
                pressTarget = target;
                Notify(target, static c => c.OnPointerDown(), "OnPointerDown");
            }
        }
        if (released)
        {
            var target = pressTarget;
            pressTarget = null;
            if (target is null || !target.IsAlive) return;
            Notify(target, static c => c.OnPointerUp(), "OnPointerUp");
            if (target.IsAlive && !Blocked(position) && PointerHit(position) == target)
                Notify(target, static c => c.OnPointerUpAsButton(), "OnPointerUpAsButton");
        }
    }

    bool Blocked(Vector2 position)
    {
        if (PointerOverUi?.Invoke(position) == true) return true;
        return World.Input().StickAt(position) is not null;
    }

    /// <summary>The object whose collider the pointer's ray meets first, or null.</summary>
    public SceneObject? PointerHit(Vector2 screenPosition)
    {
        var camera = Camera.Main(World);
        if (camera is null) return null;
        var ray = camera.ScreenPointToRay(screenPosition);
        float reach = PointerReach > 0 ? PointerReach : camera.FarClip - camera.NearClip;
        return Raycast(ray, out var hit, reach, PointerLayerMask, includeTriggers: true) ? hit.SceneObject : null;
    }

    void Notify(SceneObject target, Action<Component> call, string name)
    {
        foreach (var component in target.Components.ToArray())
        {
            if (!component.IsAlive) continue;
            try { call(component); }
            catch (Exception e) { World.Log.Error($"Exception in {name} of {component}: {e}"); }
        }
    }
}
