namespace Quillmarch;

/// <summary>A device or a layer of drawing that lives as long as the <see cref="GameWindow"/>.</summary>
internal abstract class WindowPart : IDisposable
{
    /// <summary>Runs before the engine's step, with the window's events of this frame at hand.</summary>
    public virtual void BeforeStep(float seconds) { }

    public virtual void AfterStep() { }

    /// <summary>Draws over the finished 3D picture, in window pixels from the top left.</summary>
    public virtual void DrawOverlay() { }

    public virtual void Dispose() { }
}
