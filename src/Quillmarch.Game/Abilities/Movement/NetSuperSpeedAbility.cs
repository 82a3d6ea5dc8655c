/*
 * Multiplies its owner's top speed for the length of a use or, in the alternative mode, switches
 * on a shield instead. Uses start and end on the owning client, which tells every client by remote
 * call to toggle its own effect or shield. While the shield is active, each client moves it to the
 * slot in OnLateUpdate.
 */
namespace Quillmarch.Game.Abilities;

/// <summary>A sprint; on a long press, a shield on the owner's back instead.</summary>
public sealed class NetSuperSpeedAbility : NetPlayerAbility
{
    public ModificableFloatModifier speedMultiplier = new();
    public SceneObject? visualFXobject;
    public string backShieldSlotName = "BackShieldSlot";
    public SceneObject? backShield;
    public float botUseProbability = 0.1f;

    private Transform? backShieldSlot;

    protected override void OnUsingStarted()
    {
        if (IsOnAlternativeActionMode)
        {
            Send(RpcTarget.All, RPC_ChangeBackShieldState, true);
            return;
        }

        // Applied on the owning client alone; EndUsing takes it back before calling OnUsingEnded,
        // which therefore only switches objects off.
        WhileUsing.Multiply(Owner!.Movable.maxMoveSpeed, speedMultiplier);
        Send(RpcTarget.All, RPC_ChangeVisualFXState, true);
    }

    protected override void OnUsingEnded() =>
        Publish(IsOnAlternativeActionMode ? RPC_ChangeBackShieldState : RPC_ChangeVisualFXState, false, RpcTarget.All);

    protected override void UpdateBotLogic() => UseByChance(botUseProbability);

    protected override void OnLateUpdate()
    {
        FollowOwner();
        if (backShield is not { ActiveSelf: true } || !backShieldSlot.Exists())
            return;

        backShield.Transform.SetPose(backShieldSlot.Position, backShieldSlot.Rotation);
        backShield.Transform.LocalScale = backShieldSlot.Scale;
    }

    [RemoteCall(From = Sender.Authority)]
    private void RPC_ChangeVisualFXState(bool newState) => visualFXobject?.SetActive(newState);

    [RemoteCall(From = Sender.Authority)]
    private void RPC_ChangeBackShieldState(bool newState)
    {
        // Looked up again on every change; without an owner it becomes null, and OnLateUpdate then
        // leaves the shield unmoved.
        backShieldSlot = Owner.OrNull()?.Transform.FindDeep(backShieldSlotName);
        backShield?.Get<NetProjectileHitbox>()?.Bearer = Owner?.Damagable;
        backShield?.SetActive(newState);
    }
}
