namespace Quillmarch.Game.Abilities;

/// <summary>While it runs, heals the character and the allies inside the ability's trigger at a steady rhythm.</summary>
public sealed class NetHealAlliesAbility : NetPlayerAbility
{
    private const float HealingFXHeight = 0.1f;

    public Template? actorHealingFX;
    public Template? emitHealingFX;
    public Transform? emitHealingPosition;
    public float healingAmount = 30;
    public float timeBetweenHealings = 2;

    /// <summary>A bot healthier than this uses it freely; any other when someone in reach has less.</summary>
    public float botMaxHealthFactorToUse = 0.6f;

    private readonly List<NetDamagable> damagablesInTrigger = [];
    private Routine? healingCoroutine;

    protected override void OnUsingStarted() => RestartRoutine(ref healingCoroutine, HealAllies());

    protected override void OnUsingEnded() => healingCoroutine?.Stop();

    protected override void UpdateBotLogic()
    {
        if (IsReady && (Owner!.Damagable.HealthFactor > botMaxHealthFactorToUse || IsAnyoneHurt()))
            Use();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        FollowOwner();
        damagablesInTrigger.RemoveAll(static ally => !ally.Exists() || ally.IsDead);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (
            IsMine
            && other.GetInParent<NetDamagable>() is { } ally
            && ally.IsFriend(Owner.OrNull()?.Damagable)
            && !damagablesInTrigger.Contains(ally)
        )
            damagablesInTrigger.Add(ally);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetInParent<NetDamagable>() is { } ally)
            damagablesInTrigger.Remove(ally);
    }

    private bool IsAnyoneHurt()
    {
        foreach (var ally in damagablesInTrigger)
        {
            if (ally.HealthFactor < botMaxHealthFactorToUse)
                return true;
        }

        return false;
    }

    private IEnumerator<Wait> HealAllies()
    {
        while (true)
        {
            foreach (var ally in damagablesInTrigger)
            {
                if (ally.Exists() && !ally.IsDead)
                {
                    ally.Heal(healingAmount, Owner.OrNull()?.Damagable);
                    Send(RpcTarget.All, RPC_SpawnDamagableHealingFX, ally.ViewID);
                }

                Send(RpcTarget.All, RPC_SpawnEmitHealingFX);
            }

            yield return Wait.Seconds(timeBetweenHealings);
        }
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SpawnDamagableHealingFX(int targetViewID)
    {
        if (FindByViewID<NetDamagable>(targetViewID) is { IsDead: false, Transform: var healed })
            SpawnEffect(actorHealingFX, healed.Position + Vector3.Up * HealingFXHeight)?.Transform.SetParent(healed);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SpawnEmitHealingFX()
    {
        if (emitHealingPosition.Exists())
            SpawnEffect(emitHealingFX, emitHealingPosition.Position)?.Transform.SetParent(Transform);
    }
}
