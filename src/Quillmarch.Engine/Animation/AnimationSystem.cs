namespace Quillmarch.Engine.Animation;

/// <summary>Runs the animators after the updates that set their parameters, and before the late updates that read the pose.</summary>
public sealed class AnimationSystem(GameEngine engine) : EngineSystem(engine)
{
    private readonly List<Animator> animators = [];
    private readonly List<Animator> running = [];

    // What a rig binds of each clip, gathered here before it is copied into the rig's own tables, so that a rig
    // built for each new object grows no lists of its own.
    internal List<(Track, Channel, Vector4, Vector4)> BoundTracks { get; } = [];
    internal List<(float, Component, MotionEvent.Binding)> BoundEvents { get; } = [];

    protected internal override void AfterUpdates()
    {
        // Events and tracks may switch animators on and off.
        running.AddRange(animators);
        foreach (var animator in running)
        {
            try
            {
                if (animator.IsActiveAndEnabled)
                    animator.Animate();
            }
            catch (Exception exception)
            {
                animator.LogFailure("its update", exception);
            }
        }
        running.Clear();
    }

    internal void Add(Animator animator) => animators.Add(animator);

    internal void Remove(Animator animator) => animators.Remove(animator);
}
