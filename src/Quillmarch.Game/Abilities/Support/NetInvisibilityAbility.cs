namespace Quillmarch.Game.Abilities;

/// <summary>A cloak: enemies, their bots and their turrets lose sight of the character.</summary>
public class NetInvisibilityAbility : NetConcealingAbility
{
    /// <summary>The cloak does not start sooner than this after a hit.</summary>
    public float minTimeSinceLastDamage = 1.5f;

    public bool IsInvisible => IsConcealed;

    protected override bool PreUseConditionCheck() =>
        base.PreUseConditionCheck() && Owner!.Damagable.TimeSinceLastDamage > minTimeSinceLastDamage;

    protected override void Conceal(bool isConcealed)
    {
        if (isConcealed)
            Send(RpcTarget.All, RPC_FadeOut);
        else
            Send(RpcTarget.All, RPC_FadeIn);
        SetInvisible(isConcealed);
    }

    protected override void UpdateBotLogic()
    {
        if (Random.Value < botUseProbability || WasOwnerJustHurt)
            Use();
    }

    protected override void OnPlayerConnectedReliable(NetworkPlayer player)
    {
        base.OnPlayerConnectedReliable(player);
        if (IsMine && IsInvisible)
            Send(player, RPC_FadeOut);
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_FadeOut() => FadeOut();

    [RemoteCall(From = Sender.Authority)]
    private void RPC_FadeIn() => FadeIn();
}
