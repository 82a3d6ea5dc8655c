namespace Quillmarch.Engine.Animation;

/// <summary>Game code attached to a state or a layer. Each animator has its own copy, so it may keep state.</summary>
public abstract class StateBehaviour
{
    /// <summary>The layer that carries it has started.</summary>
    public virtual void OnStateMachineEnter(Animator animator) { }

    /// <summary>The state that carries it, whose name has the hash <paramref name="state"/>, has been entered.</summary>
    public virtual void OnStateEnter(Animator animator, int state, int layer) { }

    internal StateBehaviour Copy() => (StateBehaviour)MemberwiseClone();
}
