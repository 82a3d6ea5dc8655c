/*
 * Fires a salvo whose shots are aimed on the owning client and spawned on every client. Shoot
 * settles the scatter before sending, so all clients receive one rotation.
 * RPC_SpawnMortarProjectile then builds the projectile and its effect locally from what was sent.
 */
namespace Quillmarch.Game.Abilities;

/// <summary>Fires projectiles at the character's target or aim point. They carry no damage, so they have to explode.</summary>
public class NetMortarAbility : NetSalvoAbility
{
    public Template projectilePrefab = null!;
    public string animatorTriggerName = "";

    /// <summary>Degrees up and down.</summary>
    public float verticalAngleRandomness;
    public float botDistanceToTargetToUseSqr = 400;

    protected override bool PreUseConditionCheck() => base.PreUseConditionCheck() && CanOwnerShoot;

    protected override void OnUsingStarted()
    {
        Animate(TriggerHash(animatorTriggerName));
        StartRoutine(Salvo());
    }

    protected override void Shoot(NetItemBehaviourLoader character, Transform slot)
    {
        var mark = OwnersTarget?.Center ?? character.Aimer.AimPoint;
        var rotation = Quaternion.LookRotation(Scatter((mark - slot.Position).Normalized, verticalAngleRandomness));
        Send(RpcTarget.All, RPC_SpawnMortarProjectile, slot.Position, rotation, character.Damagable.AllyGroup);
    }

    protected override void UpdateBotLogic()
    {
        // A bot whose targeting is of any other kind gets false here, so this logic never fires
        // for it.
        bool hasClearShot =
            Owner!.Targeting is NetNPCTargeting { IsTargetInAttackRange: true, IsTargetVisibleByRay: true };
        if (IsReady && hasClearShot && IsTargetWithin(botDistanceToTargetToUseSqr))
            Use();
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SpawnMortarProjectile(Vector3 spawnPosition, Quaternion rotation, int senderAllyGroup)
    {
        // A client that finds no slot skips the projectile as well as the effect.
        if (ShotSlot is not { } slot)
            return;

        var shot = new ShotRecord(spawnPosition, rotation, CurrentCall.SentTime, IsMine).FiredBy(Owner!.Damagable);
        // The group sent at the moment of firing replaces whatever FiredBy took from this client's
        // copy of the owner.
        NetProjectile.SpawnNewProjectile(projectilePrefab, shot with { SenderAllyGroup = senderAllyGroup });
        SpawnEffect(shotFXPrefab, slot.Position, rotation);
    }
}
