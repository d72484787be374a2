namespace Platform.Core;

/// <summary>An engine service that takes part in the frame (physics, animation, audio, UI).</summary>
public interface IEngineSystem
{
    /// <summary>After every behaviour's fixed step: the physics step and its contact callbacks.</summary>
    void FixedStep(float dt) { }
    /// <summary>After the routines and scheduled operations of the frame, before late update.</summary>
    void AfterUpdate(float dt) { }
    /// <summary>After late update, before the host renders.</summary>
    void AfterLateUpdate(float dt) { }
    /// <summary>A behaviour became live (enabled on an active entity) or stopped being live.</summary>
    void BehaviourLiveChanged(Behaviour b, bool live) { }
    /// <summary>A behaviour is being destroyed.</summary>
    void BehaviourDestroyed(Behaviour b) { }
    /// <summary>The old scene is about to be torn down.</summary>
    void SceneUnloading() { }
}

/// <summary>The host's side of a frame: draw the world, then the GUI pass's output.</summary>
public interface IFrameHost
{
    void Render(Engine engine);
    void RenderGui(Engine engine) { }
}
