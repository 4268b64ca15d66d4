// EngineSystem — an engine service the host steps each frame (physics, audio, UI events).
namespace Quorvale.Platform;

public abstract class EngineSystem
{
    public GameHost host { get; internal set; } = null!;

    /// <summary>Lower runs first within each hook.</summary>
    public virtual int Order => 0;

    /// <summary>After input is sampled, before fixed steps.</summary>
    protected internal virtual void FrameStart() { }

    /// <summary>After the FixedUpdate callbacks of one fixed step: the physics step and its contact callbacks.</summary>
    protected internal virtual void FixedStep(float dt) { }

    /// <summary>After the Update callbacks and due routines and delayed calls, before LateUpdate.</summary>
    protected internal virtual void AfterUpdate() { }

    /// <summary>After the LateUpdate callbacks: animation sampling, audio mixing.</summary>
    protected internal virtual void AfterLateUpdate() { }

    /// <summary>Before the old scene's objects are destroyed.</summary>
    protected internal virtual void SceneUnloading() { }

    /// <summary>After a new scene has been built and set up.</summary>
    protected internal virtual void SceneLoaded(Scene scene) { }

    protected internal virtual void Shutdown() { }
}
