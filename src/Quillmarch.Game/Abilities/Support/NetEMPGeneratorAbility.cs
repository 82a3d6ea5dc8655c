namespace Quillmarch.Game.Abilities;

/// <summary>While it runs, gives every enemy around the character a slice of a status effect at a steady rhythm.</summary>
public sealed class NetEMPGeneratorAbility : NetPlayerAbility
{
    public float maxDistanceToTarget = 15;
    public float empSecondsToAdd = 0.2f;
    public float timeBetweenImpulses = 0.3f;
    public LayerMask targetsLayerMask = LayerMask.Of(Layers.npc, Layers.damagableObjects);
    public NetBuff buff = null!;

    /// <summary>Shown while the generator runs, at the character's node named <see cref="slotName"/>.</summary>
    public SceneObject? empFX;
    public string slotName = "";

    public float botDistanceToTargetToUseSqr = 100;
    public float botUseProbability = 0.1f;

    private Transform? slotTransform;
    private Routine? empImpulseCoroutine;

    protected override void OnUsingStarted()
    {
        RestartRoutine(ref empImpulseCoroutine, Pulse());
        Send(RpcTarget.All, RPC_SyncEMPFXState, true);
    }

    protected override void OnUsingEnded() => Send(RpcTarget.All, RPC_SyncEMPFXState, false);

    protected override void UpdateBotLogic()
    {
        if (IsTargetWithin(botDistanceToTargetToUseSqr))
            UseByChance(botUseProbability);
    }

    protected override void OnLateUpdate() => FollowSlot();

    private void FollowSlot()
    {
        if (slotTransform.Exists())
            empFX?.Transform.Position = slotTransform.Position;
    }

    private IEnumerator<Wait> Pulse()
    {
        while (IsUsing)
        {
            foreach (var target in FindDamagables(maxDistanceToTarget, targetsLayerMask))
            {
                if (Owner!.Damagable.IsEnemy(target))
                    target.Get<NetBuffable>()?.AddBuff(buff, empSecondsToAdd, Owner.ViewID);
            }

            yield return Wait.Seconds(timeBetweenImpulses);
        }
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncEMPFXState(bool newState)
    {
        if (slotName != "")
            slotTransform ??= Owner.OrNull()?.Transform.FindDeep(slotName);
        FollowSlot();
        empFX?.SetActive(newState);
    }
}
