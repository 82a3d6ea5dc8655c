namespace Quillmarch.Game.Abilities;

/// <summary>A charge that blows its carrier up after a warning, or on a long press is dropped with its fuse burning.</summary>
public sealed class NetBombAbility : NetDeployingAbility
{
    public float detonationDelay = 1;
    public Template? explosionPrefab;

    /// <summary>The warning, shown on the charge while it is armed.</summary>
    public Template? fxPrefab;

    /// <summary>The dropped bomb, a <see cref="NetGrenade"/>.</summary>
    public Template? kamikadzeBombPrefab;
    public float botDistanceToTargetToUseSqr = 10;
    public float botUseProbability = 0.1f;

    /// <summary>A bot blows itself up only below this share of its health.</summary>
    public float botMaxHealthFactorToUse = 0.3f;

    private Transform? ItemSlot => InstantiatedItem?.itemSlot.OrNull();

    protected override void OnUpdate()
    {
        base.OnUpdate();
        FollowOwner();
    }

    protected override bool PreUseConditionCheck() => Owner.Exists() && !Owner.IsDead;

    protected override void OnUsingStarted()
    {
        if (IsOnAlternativeActionMode)
            Send(RpcTarget.All, RPC_DropBomb);
        else
            Send(RpcTarget.All, RPC_Detonate);
    }

    protected override void UpdateBotLogic()
    {
        if (Owner!.Damagable.HealthFactor < botMaxHealthFactorToUse && IsTargetWithin(botDistanceToTargetToUseSqr))
            UseByChance(botUseProbability);
    }

    /// <summary>The others are told, since on a timer of their own the death would often overtake the blast.</summary>
    private void GoOff()
    {
        if (!Owner.Exists() || Owner.IsDead)
            return;

        Send(RpcTarget.All, RPC_Explode);
        Owner.Damagable.IsVulnerable = true;
        Owner.Damagable.InstaKill();
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_Detonate()
    {
        SpawnEffect(fxPrefab, ItemSlot);
        if (IsMine)
            After(detonationDelay, GoOff);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_Explode()
    {
        if (Owner.Exists() && ItemSlot is { } slot)
            Explosion.Spawn(explosionPrefab, slot.Position, Owner.Damagable.AllyGroup, Owner.ViewID, IsMine);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_DropBomb()
    {
        if (!Owner.Exists() || kamikadzeBombPrefab is null || ItemSlot is not { } slot)
            return;

        if (IsMine)
            NetGrenade.Throw(kamikadzeBombPrefab, slot.Position, Quaternion.Identity, Owner.Damagable);
        HideWhileBusy(slot);
    }
}
