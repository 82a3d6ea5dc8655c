namespace Quillmarch.Engine;

/// <summary>A subsystem that takes part in every frame. The hooks are listed in the order they run.</summary>
public abstract class EngineSystem(GameEngine engine) : IDisposable
{
    public GameEngine Engine { get; } = engine;

    public virtual void Dispose() { }

    protected internal virtual void BeginFrame() { }

    /// <summary>Runs after the components' fixed updates, once for each fixed step.</summary>
    protected internal virtual void FixedStep() { }

    protected internal virtual void BeforeUpdates() { }

    /// <summary>Runs after updates and routines, before late updates.</summary>
    protected internal virtual void AfterUpdates() { }

    protected internal virtual void AfterLateUpdates() { }

    /// <summary>Runs after this frame's destructions, before a requested scene load.</summary>
    protected internal virtual void EndFrame() { }

    protected internal virtual void OnSceneUnloading() { }

    /// <summary>The new scene's objects exist, in the same order on every client, and none has woken yet.</summary>
    protected internal virtual void OnSceneBuilt(IReadOnlyList<SceneObject> roots) { }

    /// <summary>The new scene's objects have woken, and none has started yet.</summary>
    protected internal virtual void OnSceneLoaded() { }
}
