/*
 * Redraws the count, bar and maximum on every late update through GunWidget, and hides the whole
 * layout when there is no gun, no preset or infinite ammo.
 */
namespace Quillmarch.Game.UI;

/// <summary>The current gun's ammo; hidden for a gun that needs none.</summary>
public sealed class PlayerAmmoUI : GunWidget
{
    [Authored]
    private SceneObject _layoutRoot = null!;

    [Authored]
    private Picture _ammoBar = null!;

    [Authored]
    private Label _currentAmmoText = null!;

    [Authored]
    private Label _maxAmmoText = null!;

    /// <summary>
    /// The maximum last written, so that its text is built only on a change. Starting at -1 lets a
    /// first maximum of 0 be written too.
    /// </summary>
    private int shownMaxAmmo = -1;

    protected override void OnGunChanged() => Draw();

    protected override void Draw()
    {
        if (CurrentGun is not { WeaponPreset: { isAmmoInfinite: false } preset } gun)
        {
            _layoutRoot.SetActive(false);
            return;
        }

        _layoutRoot.SetActive(true);
        _currentAmmoText.SetNumber(Math.Max(gun.CurrentAmmo, 0));
        // The cast keeps the fraction: 15 of 30 gives 0.5, where integer division would give 0.
        _ammoBar.Fill = Mix.Clamp01(gun.CurrentAmmo / (float)preset.maxAmmo);
        if (preset.maxAmmo != shownMaxAmmo)
            _maxAmmoText.Text = $"/{shownMaxAmmo = preset.maxAmmo}";
    }
}
