namespace Quillmarch.Game.UI;

/// <summary>A widget that shows something of the local player's current gun. It looks each frame, so it may be hidden at any time.</summary>
public abstract class GunWidget : Component
{
    protected Gun? CurrentGun { get; private set; }

    protected abstract void OnGunChanged();

    protected abstract void Draw();

    protected override void OnStart() => OnGunChanged();

    protected override void OnLateUpdate()
    {
        var gun = NetInGameUI.Instance?.LocalPlayerNetWeaponSelector?.CurrentGun.OrNull();
        if (gun != CurrentGun)
        {
            CurrentGun = gun;
            OnGunChanged();
        }
        Draw();
    }
}
