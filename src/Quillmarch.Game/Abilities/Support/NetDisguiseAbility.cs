namespace Quillmarch.Game.Abilities;

/// <summary>Hides the character under a random prop. It counts as invisible only while it stands still.</summary>
public sealed class NetDisguiseAbility : NetConcealingAbility
{
    private const float StandingSpeed = 0.1f;
    private const float SlowestTurningSpeed = 0.15f;
    private const float TurnSpeed = 15;
    private static readonly int SpeedParameter = Animator.Hash("speed");

    public List<Template> disguisePrefabs = [];

    /// <summary>Holds the prop. An animator on it is told the share of the top speed as "speed".</summary>
    public Transform disguiseSlot = null!;

    private short currentDisguiseID = -1;
    private SceneObject? currentSpawnedDisguise;
    private Animator? disguiseAnimator;

    public bool isInDisguise => IsConcealed;

    protected override bool PreUseConditionCheck() => base.PreUseConditionCheck() && Owner!.Movable.IsGrounded;

    protected override void OnStart()
    {
        base.OnStart();
        disguiseAnimator = disguiseSlot.Object.Get<Animator>();
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (!isInDisguise || !Owner.Exists())
            return;

        var velocity = Owner.Movable.velocity.Flat;
        UpdateRotation(velocity);
        UpdateDisguiseAnimator(velocity.Length());
        if (IsMine)
            SetInvisible(velocity.Length() < StandingSpeed);
    }

    protected override void Conceal(bool isConcealed)
    {
        if (disguisePrefabs.Count == 0)
            return;

        SetInvisible(isConcealed);
        Send(RpcTarget.All, RPC_SyncIsInDisguise, isConcealed, (short)Random.Range(0, disguisePrefabs.Count));
    }

    protected override void UpdateBotLogic() => UseByChance(botUseProbability);

    protected override void OnPlayerConnectedReliable(NetworkPlayer player)
    {
        base.OnPlayerConnectedReliable(player);
        if (IsMine && isInDisguise)
            Send(player, RPC_SyncIsInDisguise, true, currentDisguiseID);
    }

    private void UpdateRotation(Vector3 velocity)
    {
        if (velocity.Length() > SlowestTurningSpeed)
            Transform.Rotation = Mix.Slerp(
                Transform.Rotation,
                Quaternion.LookRotation(velocity),
                TurnSpeed * Time.Delta
            );
    }

    private void UpdateDisguiseAnimator(float speed) =>
        disguiseAnimator?.SetFloat(SpeedParameter, Mix.Clamp01(Owner!.Movable.ShareOfMaxSpeed(speed)));

    private void CreateDisguiseObject()
    {
        if (currentDisguiseID >= 0 && currentDisguiseID < disguisePrefabs.Count)
            currentSpawnedDisguise = Engine.Instantiate(disguisePrefabs[currentDisguiseID], disguiseSlot);
    }

    private void DestroyDisguiseObject() => currentSpawnedDisguise.OrNull()?.Destroy();

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SyncIsInDisguise(bool newState, short disguiseID)
    {
        if (newState == isInDisguise)
            return;

        currentDisguiseID = disguiseID;
        DestroyDisguiseObject();
        if (newState)
        {
            CreateDisguiseObject();
            FadeOut();
        }
        else
        {
            FadeIn();
        }
    }
}
