namespace Nestbreaker.Engine;

/// <summary>
/// A part of the engine that takes its turn in the frame loop (physics, interface events,
/// animation, sound, video, drawing). Each hook is called at the point that <see cref="FrameLoop"/> documents.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Lower runs first among systems at the same hook.</summary>
    public virtual int Order => 0;

    /// <summary>After input was sampled: interface pointer events are delivered here.</summary>
    public virtual void DeliverEvents() { }

    /// <summary>After the behaviours' FixedUpdate of one physics step: advance the simulation.</summary>
    public virtual void Simulate(float fixedDelta) { }

    /// <summary>After the simulation of one physics step: trigger callbacks.</summary>
    public virtual void AfterSimulate() { }

    /// <summary>After Update, delayed calls and routines, before LateUpdate: animation, sound and video advance.</summary>
    public virtual void Advance(float deltaTime) { }

    /// <summary>After end-of-frame destruction and scene loads, before drawing.</summary>
    public virtual void EndFrame() { }

    /// <summary>Drawing; only the desktop host calls it.</summary>
    public virtual void Draw() { }

    /// <summary>A scene is about to become active: the old one is gone, the new one's objects have not woken yet.</summary>
    public virtual void SceneActivating(Scene scene) { }

    /// <summary>A scene became active (the old one is already gone).</summary>
    public virtual void SceneActivated(Scene scene) { }

    /// <summary>A scene was unloaded (its objects are destroyed) or its building failed: what it owned can be released.</summary>
    public virtual void SceneUnloaded(Scene scene) { }

    /// <summary>A texture's maker is done with it (<see cref="Texture.Release"/>): its uploaded copy can go.</summary>
    public virtual void TextureReleased(Texture texture) { }

    /// <summary>The engine is shutting down or being reset.</summary>
    public virtual void Shutdown() { }
}
