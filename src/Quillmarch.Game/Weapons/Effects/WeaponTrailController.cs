namespace Quillmarch.Game.Weapons;

/// <summary>Sits beside an animator, whose events switch a melee weapon's ribbon on and off.</summary>
public sealed class WeaponTrailController : Component, IRenewable
{
    /// <summary>By default the first one below this object.</summary>
    public Ribbon? meleeWeaponTrail;

    public void EnableWeaponTrailAnimationEvent()
    {
        meleeWeaponTrail = meleeWeaponTrail.OrNull() ?? GetInChildren<Ribbon>();
        meleeWeaponTrail?.Emitting = true;
    }

    public void DisableWeaponTrailAnimationEvent() => meleeWeaponTrail.OrNull()?.Emitting = false;

    void IRenewable.Renew() { }
}
