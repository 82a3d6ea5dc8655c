namespace Quillmarch.Engine.Scenes;

/// <summary>A scene on its way in.</summary>
public sealed class SceneLoad
{
    /// <summary>The progress of a load that only waits to be allowed in.</summary>
    public const float Ready = 0.9f;

    private int stepsBeforeBuilding;
    private bool isBuilt;

    /// <param name="steps">Lets a loading screen get drawn before the work stalls a frame.</param>
    internal SceneLoad(Template scene, int steps) => (Scene, stepsBeforeBuilding) = (scene, steps);

    public bool AllowActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    public float Progress =>
        IsDone ? 1
        : isBuilt ? Ready
        : 0;

    internal Template Scene { get; }

    internal bool Prepare() => isBuilt = stepsBeforeBuilding-- <= 0 && Scene.Root is not null;
}
