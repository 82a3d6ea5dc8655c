namespace Quillmarch.Game.Abilities;

/// <summary>What abilities need of their character and of the world around it, apart from the cycle of use.</summary>
public abstract class AbilityBehaviour : ItemBehaviour
{
    /// <summary>The hash that stands for "no animator trigger".</summary>
    public const int NoTrigger = -1;

    private const float JustHurtSeconds = 1;

    private readonly List<Collider> nearbyColliders = [];
    private readonly List<NetDamagable> nearbyDamagables = [];

    public bool IsControlledByBot => View.IsRoomObject;

    /// <summary>What the owner, a bot or a player with auto-aim, has picked to attack. Only the authority knows.</summary>
    protected NetDamagable? OwnersTarget => Owner.OrNull()?.Targeting?.Target;

    /// <summary>The camera that aims this ability: none for a bot, and none on other clients.</summary>
    protected CameraController? OwnersCamera => IsMine && !IsControlledByBot ? CameraController.Instance : null;

    protected bool WasOwnerJustHurt => Owner!.Damagable.TimeSinceLastDamage < JustHurtSeconds;

    /// <summary>Fires a trigger of the character's animator on every client.</summary>
    public void SetOwnerAnimatorTrigger(int triggerHash)
    {
        if (triggerHash != NoTrigger)
            Send(RpcTarget.All, RPC_SetOwnerAnimatorTrigger, triggerHash);
    }

    /// <summary>The hash of a trigger that content names, or <see cref="NoTrigger"/> when it names none.</summary>
    protected static int TriggerHash(string name) => name == "" ? NoTrigger : Animator.Hash(name);

    /// <summary>Fires a trigger of the character's animator on this client only.</summary>
    protected void Animate(int triggerHash)
    {
        if (triggerHash != NoTrigger)
            Owner.OrNull()?.Animator?.SetTrigger(triggerHash);
    }

    /// <summary>Every living thing within reach of the character, itself included, once. The next call reuses the list.</summary>
    /// <param name="centre">Where to look instead.</param>
    protected List<NetDamagable> FindDamagables(float radius, LayerMask layers, Vector3? centre = null)
    {
        nearbyDamagables.Clear();
        if (!Owner.Exists() || Owner.IsDead)
            return nearbyDamagables;

        Physics.OverlapSphere(centre ?? Owner.Transform.Position, radius, layers, nearbyColliders);
        foreach (var collider in nearbyColliders)
        {
            if (collider.GetInParent<NetDamagable>() is { IsDead: false } found && !nearbyDamagables.Contains(found))
                nearbyDamagables.Add(found);
        }

        return nearbyDamagables;
    }

    /// <summary>Puts the ability's object, with its effects and volumes, where the character is.</summary>
    protected void FollowOwner()
    {
        if (Owner.Exists())
            Transform.SetPose(Owner.Transform.Position, Owner.Transform.Rotation);
    }

    protected bool IsTargetWithin(float sqrDistance) =>
        OwnersTarget is { } target
        && Vector3.DistanceSquared(target.Transform.Position, Owner!.Transform.Position) <= sqrDistance;

    /// <summary>Shows a pooled effect on this client, if content names one.</summary>
    protected SceneObject? SpawnEffect(Template? effect, Vector3 position, Quaternion? rotation = null) =>
        effect.Exists() ? Pool.Spawn(effect, position, rotation ?? Quaternion.Identity) : null;

    /// <summary>Likewise, as a child of something that it moves with.</summary>
    protected SceneObject? SpawnEffect(Template? effect, Transform? parent) =>
        effect.Exists() && parent.Exists() ? Pool.Spawn(effect, parent) : null;

    [RemoteCall(From = Sender.Authority)]
    private void RPC_SetOwnerAnimatorTrigger(int triggerHash) => Animate(triggerHash);
}
