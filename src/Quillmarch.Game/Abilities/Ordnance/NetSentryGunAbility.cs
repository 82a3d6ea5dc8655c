/*
 * Picks a prefab by action mode, creates the building over the network ahead of the owner, then
 * fills in its player, ally group and tie to this ability. Two remote calls follow, so that each
 * client handles the carried item and plays the animation and voice line. Bots get here by chance,
 * and only just after being hurt.
 */
namespace Quillmarch.Game.Abilities;

/// <summary>Builds a sentry gun in front of the character, or a dispenser on a long press.</summary>
public sealed class NetSentryGunAbility : NetDeployingAbility
{
    private const float DistanceAhead = 3;

    private static readonly int SpawnBuildingTrigger = Animator.Hash("spawnBuilding");

    public Template sentryGunPrefab = null!;
    public Template? dispenserPrefab;

    /// <summary>The node that shows the carried building.</summary>
    public string slotName = "";
    public float botUseProbability = 0.1f;

    protected override bool PreUseConditionCheck() => Owner.Exists() && !Owner.IsDead;

    protected override void OnUsingStarted()
    {
        // A long press without a dispenserPrefab ends here, so nothing is built and neither remote
        // call goes out.
        if ((IsOnAlternativeActionMode ? dispenserPrefab : sentryGunPrefab) is not { } prefab)
            return;

        var forward = Owner!.Transform.Forward;
        // For an owner at (0, 0, 0) who faces (0, 0, 1), this gives (0, 1, 3).
        var sentryGunPosition = Owner.Transform.Position + forward * DistanceAhead + Vector3.Up;
        var building = Network
            .Instantiate(prefab, sentryGunPosition, Quaternion.LookRotation(forward.Flat), Owner.ViewID)
            .Require<NetGnomeBuilding>();
        building.Get<NetObjectOwnedByPlayer>()?.Owner = Owner.NetPlayer;
        building.AllyGroup = Owner.Damagable.AllyGroup;
        building.Get<NetAbilityOwnedObject>()?.TieTo(this, building.InstaKill);
        Send(RpcTarget.All, RPC_UpdateSentryItemState);
        Send(RpcTarget.All, RPC_SpawnBuilding, building.voicePhraseOnSpawn);
    }

    protected override void UpdateBotLogic()
    {
        if (WasOwnerJustHurt)
            UseByChance(botUseProbability);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_UpdateSentryItemState()
    {
        // An empty slotName means that there is no carried node to hide.
        if (Owner.Exists() && slotName != "")
            HideWhileBusy(Owner.Transform.FindFirstChildWithName(slotName));
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SpawnBuilding(string voicePhraseOnSpawn)
    {
        if (!Owner.Exists())
            return;

        Owner.Animator?.SetTrigger(SpawnBuildingTrigger);
        Owner.Voice?.Say(voicePhraseOnSpawn, interruptAlreadyPlaying: true);
    }
}
