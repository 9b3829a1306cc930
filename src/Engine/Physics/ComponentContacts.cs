namespace Engine;

/// <summary>
/// Contact and pointer callbacks. The physics calls them on every live component of both objects
/// of a contact (enabled or not, as the object's other scripts may be switched off while their
/// object still touches things), and on every component of the object under the pointer.
/// </summary>
public abstract partial class Component
{
    /// <summary>The world's physics: queries, gravity, layer rules.</summary>
    public PhysicsSystem Physics => World.Physics();

    /// <summary>First physics step in which this object touches the trigger <paramref name="other"/> (or touches anything as a trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Every later physics step of that contact.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }
    /// <summary>The contact ended: apart, or a side was disabled, deactivated or destroyed.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>The pointer (left button or first touch) went down over this object's collider.</summary>
    protected internal virtual void OnPointerDown() { }
    /// <summary>The pointer that went down over this object came up, wherever it is now.</summary>
    protected internal virtual void OnPointerUp() { }
    /// <summary>The pointer that went down over this object came up over it again: a tap or a click.</summary>
    protected internal virtual void OnPointerUpAsButton() { }
}
