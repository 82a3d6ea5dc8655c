namespace Quillmarch.Game.Abilities;

/// <summary>What a use changes about its character for as long as it runs. The ability takes it all back by itself.</summary>
public sealed class UseModifiers
{
    private readonly ModificableBoolModifier _canShootModifier = new(false);
    private readonly List<(ModificableFloat Value, ModificableFloatModifier Multiplier)> multipliers = [];
    private ModificableBool? canShoot;
    private FallDamage? _fallDamage;

    public void HoldFire(NetItemBehaviourLoader character)
    {
        canShoot = character.GunSelector.CanShoot;
        canShoot.AddModifier(_canShootModifier);
    }

    public void Multiply(ModificableFloat value, ModificableFloatModifier multiplier)
    {
        value.AddMultiplier(multiplier);
        multipliers.Add((value, multiplier));
    }

    public void IgnoreFallDamage(NetItemBehaviourLoader character)
    {
        if (character.Get<FallDamage>() is not { ignoreFallDamage: false } fallDamage)
            return;

        _fallDamage = fallDamage;
        fallDamage.ignoreFallDamage = true;
    }

    internal void TakeBack()
    {
        canShoot?.RemoveModifier(_canShootModifier);
        foreach (var (value, multiplier) in multipliers)
            value.RemoveMultiplier(multiplier);
        _fallDamage?.ignoreFallDamage = false;
        multipliers.Clear();
        (canShoot, _fallDamage) = (null, null);
    }
}
