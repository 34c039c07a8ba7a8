namespace Nest.Core;

/// <summary>
/// A part of the engine that runs at fixed points of the frame (physics, navigation, animation, audio, cameras,
/// rendering). Systems are created on first use through <see cref="Engine.GetSystem{T}"/> and dropped by a reset.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Lower runs first within each phase.</summary>
    public virtual int order => 0;

    /// <summary>After every FixedUpdate of a fixed step (the physics step and its callbacks run here).</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>After the fixed steps, before Update: input devices are sampled here.</summary>
    public virtual void Input() { }

    /// <summary>After Update and before the routines of the frame.</summary>
    public virtual void Update(float dt) { }

    /// <summary>After LateUpdate (camera brains).</summary>
    public virtual void LateUpdate(float dt) { }

    /// <summary>Drawing, in the windowed host only.</summary>
    public virtual void Render() { }

    /// <summary>After the end-of-frame routines, before destroyed objects are removed.</summary>
    public virtual void EndOfFrame() { }

    /// <summary>A scene has been built and its objects have woken; the scene-loaded notification follows.</summary>
    public virtual void SceneLoaded(Scene scene) { }

    /// <summary>The engine is being reset (tests) or shut down.</summary>
    public virtual void Shutdown() { }
}
