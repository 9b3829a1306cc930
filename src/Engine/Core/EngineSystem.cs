namespace Engine;

/// <summary>
/// A world-wide service that takes part in the frame (physics, input, UI, audio, network pumps).
/// The world calls the hooks in the frame order documented on <see cref="World.Frame"/>.
/// </summary>
public abstract class EngineSystem
{
    public World World { get; internal set; } = null!;

    /// <summary>Start of the frame, after time has advanced: sample input, deliver network results.</summary>
    public virtual void BeginFrame() { }

    /// <summary>One fixed step of simulation, after the components' physics-step callbacks.</summary>
    public virtual void PhysicsStep(float dt) { }

    /// <summary>Pointer events on colliders and UI presses.</summary>
    public virtual void PointerEvents() { }

    /// <summary>After the late-step callbacks: advance audio, prepare drawing.</summary>
    public virtual void EndFrame() { }

    /// <summary>A scene object is about to be destroyed (its components still answer).</summary>
    public virtual void ObjectDestroying(SceneObject o) { }

    /// <summary>A new scene has been built and woken.</summary>
    public virtual void SceneLoaded(string name) { }
}
