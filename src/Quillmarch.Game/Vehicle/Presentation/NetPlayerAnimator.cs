namespace Quillmarch.Game.Vehicle;

/// <summary>Feeds the movement of a character to the animator of its model.</summary>
public sealed class NetPlayerAnimator : NetBehaviour
{
    public Animator? Animator { get; private set; }
}
