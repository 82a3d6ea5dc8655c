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
        WhileUsing.Multiply(Owner!.Damagable.TakenDamageMultiplier, _takenDamageMultiplier);
        WhileUsing.Multiply(Owner.Movable.ReceivedPushMultiplier, _receivedPushModifier);
        Send(RpcTarget.All, RPC_ShowVisualFX, true);
    }

    protected override void OnUsingEnded() => Send(RpcTarget.All, RPC_ShowVisualFX, false);

    protected override void UpdateBotLogic() => UseByChance(botUseProbability);

    protected override void OnPlayerConnectedReliable(NetworkPlayer player)
    {
        base.OnPlayerConnectedReliable(player);
        Publish(RPC_ShowVisualFX, IsUsing, player);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_ShowVisualFX(bool state) => visualFXobject.SetActive(state);
}
