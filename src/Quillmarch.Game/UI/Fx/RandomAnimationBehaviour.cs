namespace Quillmarch.Game.UI;

/// <summary>Writes a random number to a parameter whenever its state or layer is entered, to choose among variants.</summary>
public sealed class RandomAnimationBehaviour : StateBehaviour
{
    /// <summary>Content calls this <c>kind</c>, since <c>type</c> there names the behaviour's class.</summary>
    [NotAuthored]
    public Type type;

    /// <summary>The number is at least 0 and below this.</summary>
    public int animationsCount = 5;

    public string parameterName = "randomInt";

    public enum Type
    {
        Int,
        Float,
    }

    [Authored]
    private Type Kind
    {
        get => type;
        set => type = value;
    }

    public override void OnStateMachineEnter(Animator animator) => Draw(animator);

    public override void OnStateEnter(Animator animator, int state, int layer) => Draw(animator);

    private void Draw(Animator animator)
    {
        int drawn = animator.Engine.Random.Range(0, animationsCount);
        if (type == Type.Int)
            animator.SetInteger(parameterName, drawn);
        else
            animator.SetFloat(parameterName, drawn);
    }
}
