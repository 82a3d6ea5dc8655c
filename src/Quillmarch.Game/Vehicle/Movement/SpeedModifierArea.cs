/*
 * Adds one shared multiplier to the top speed of characters that enter and takes it away when they
 * leave. The list remembers who has it, and Release is the one way out, used by the trigger exit
 * and by a check that runs each second.
 */
namespace Quillmarch.Game.Vehicle;

/// <summary>A trigger volume that changes the top speed of the characters inside it.</summary>
public sealed class SpeedModifierArea : Component
{
    public ModificableFloatModifier maxSpeedMultiplier = new(1);

    private readonly List<NetMovable> movablesInTrigger = [];

    protected override void OnEnable() => StartRoutine(ForgetTheDead());

    protected override void OnTriggerEnter(Collider other)
    {
        // The top speed matters where the character is moved, which is on its authority, so copies
        // are ignored.
        if (other.Get<NetMovable>() is not { IsMine: true } movable)
            return;

        if (!movablesInTrigger.Contains(movable))
            movablesInTrigger.Add(movable);
        movable.maxMoveSpeed.AddMultiplier(maxSpeedMultiplier);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.TryGet(out NetMovable? movable))
            Release(movable);
    }

    private void Release(NetMovable movable)
    {
        // Membership decides, not ownership, so a character that changed hands while inside still
        // loses the multiplier here.
        if (movablesInTrigger.Remove(movable))
            movable.maxMoveSpeed.RemoveMultiplier(maxSpeedMultiplier);
    }

    /// <summary>Those who die inside never raise an exit.</summary>
    private IEnumerator<Wait> ForgetTheDead()
    {
        while (Enabled)
        {
            // Release removes the entry at i, so counting down keeps the remaining indices valid.
            for (int i = movablesInTrigger.Count - 1; i >= 0; i--)
            {
                if (movablesInTrigger[i].OrNull() is not { Object.ActiveInHierarchy: true })
                    Release(movablesInTrigger[i]);
            }

            yield return Wait.Seconds(1);
        }
    }
}
