namespace Quillmarch.Game.Abilities;

/// <summary>A cloak that a backstab recharges, and switches on.</summary>
public sealed class NetAutoInvisibilityAbility : NetInvisibilityAbility
{
    public bool invisibilityOnBackstab;
    public float autoInvisibilityDelay = 1;

    /// <summary>The share of the cooldown, or of a running use, that a backstab wins back.</summary>
    public float chargeAbilityAmount = 0.5f;

    protected override void OnEnable()
    {
        base.OnEnable();
        WhileEnabled(NetMeleeAttackAbility.OnBackstabAction, OnBackstab);
    }

    private void OnBackstab(NetMeleeAttackAbility meleeAttackAbility)
    {
        if (IsMine && invisibilityOnBackstab && meleeAttackAbility.Owner == Owner)
            StartRoutine(UseWithDelayCoroutine());
    }

    private IEnumerator<Wait> UseWithDelayCoroutine()
    {
        yield return Wait.Seconds(autoInvisibilityDelay);
        Charge(chargeAbilityAmount);
        UseUnlessUsing();
    }
}
