namespace Quillmarch.Game.UI;

/// <summary>Starts its state at a random point the first time, so that identical objects move out of step.</summary>
public sealed class RandomFrameBehaviour : StateBehaviour
{
    public bool AlreadyDone;

    public override void OnStateEnter(Animator animator, int state, int layer)
    {
        if (AlreadyDone)
            return;

        // Set first: playing the state enters it again.
        AlreadyDone = true;
        animator.Play(state, layer, animator.Engine.Random.Value);
    }
}
