namespace Quillmarch.Game.Abilities;

/// <summary>Wraps the character in a field that softens damage and pushes.</summary>
public sealed class NetForceFieldAbility : NetPlayerAbility
{
    public SceneObject visualFXobject = null!;
    public float botUseProbability = 0.05f;

    [Authored]
    private ModificableFloatModifier _takenDamageMultiplier = new(1);

    [Authored]
    private float _recievedPushMultiplier = 0.1f;

    private readonly ModificableFloatModifier _receivedPushModifier = new(1);

    protected override void OnWake()
    {
        base.OnWake();
        visualFXobject.SetActive(false);
    }

    protected override void OnLateUpdate()
    {
        FollowOwner();
        if (Owner.Exists())
            visualFXobject.Transform.LocalScale = Owner.Transform.LocalScale;
    }

    protected override void OnUsingStarted()
    {
        _receivedPushModifier.Value = _recievedPushMultiplier;
        Owner!.Damagable.TakenDamageMultiplier.AddMultiplier(_takenDamageMultiplier);
        Owner.Movable.ReceivedPushMultiplier.AddMultiplier(_receivedPushModifier);
        Send(RpcTarget.All, RPC_ShowVisualFX, true);
    }

    protected override void OnUsingEnded()
    {
        RemoveMultipliers();
        Send(RpcTarget.All, RPC_ShowVisualFX, false);
    }

    protected override void OnRemoved() => RemoveMultipliers();

    protected override void UpdateBotLogic() => UseByChance(botUseProbability);

    protected override void OnPlayerConnectedReliable(NetworkPlayer player)
    {
        base.OnPlayerConnectedReliable(player);
        Publish(RPC_ShowVisualFX, IsUsing, player);
    }

    /// <summary>A bot's use ran on the old master, and does not carry over.</summary>
    protected override void OnOwnershipChanged() => Publish(RPC_ShowVisualFX, IsUsing, RpcTarget.All);

    private void RemoveMultipliers()
    {
        if (!Owner.Exists())
            return;

        Owner.Damagable.TakenDamageMultiplier.RemoveMultiplier(_takenDamageMultiplier);
        Owner.Movable.ReceivedPushMultiplier.RemoveMultiplier(_receivedPushModifier);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_ShowVisualFX(bool state) => visualFXobject.SetActive(state);
}
