namespace Quillmarch.Game.Vehicle;

/// <summary>Stops its victim shooting, and disables the abilities that carry a tag.</summary>
public sealed class NetStunBuff : NetBuff
{
    /// <summary>With fewer seconds left than this, the victim can shoot again.</summary>
    public float minFactorToDisableShooting = 0.1f;

    public ScriptableTag? canBeDisabledByStunAbilityTag;
    public SceneObject? particleFX;

    /// <summary>The node of the victim's model that the effect hovers over.</summary>
    public string fxSlotName = "Head";

    private readonly ModificableBoolModifier canShootModifier = new(true);
    private ICanShoot? gate;
    private NetItemBehaviourLoader? itemBehaviourLoader;
    private Transform? fxSlot;

    private IEnumerable<NetPlayerAbility> Abilities =>
        itemBehaviourLoader?.ItemBehaviours.OfType<NetPlayerAbility>().Where(Existence.Exists).ToList() ?? [];

    protected override void OnBuffStart(NetBuffable victim)
    {
        gate = victim.Get<ICanShoot>();
        gate?.CanShoot.AddModifier(canShootModifier);
        fxSlot = victim.Transform.FindDeep(fxSlotName);
        itemBehaviourLoader = victim.Get<NetItemBehaviourLoader>();
        itemBehaviourLoader?.Animator?.SetBool(AnimatorHash.isStunned, true);
        foreach (var ability in Abilities.Where(ability => ability.HasTag(canBeDisabledByStunAbilityTag)))
            ability.IsDisabled = true;
    }

    protected override void OnBuffUpdate(NetBuffable victim) =>
        canShootModifier.Value = SecondsLeft < minFactorToDisableShooting;

    /// <summary>
    /// The victim's own client frees it, and only while it lives: a death clears the gate and rebuilds the abilities.
    /// </summary>
    protected override void OnEnd()
    {
        itemBehaviourLoader?.Animator?.SetBool(AnimatorHash.isStunned, false);
        if (!IsMine || itemBehaviourLoader.OrNull() is not { Object.ActiveInHierarchy: true })
            return;

        gate?.CanShoot.RemoveModifier(canShootModifier);
        foreach (var ability in Abilities)
            ability.IsDisabled = false;
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (fxSlot.Exists())
            Transform.Position = fxSlot.Position;
        particleFX?.SetActive(HasTimeLeft);
    }
}
