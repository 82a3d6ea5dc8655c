/*
 * Looks up the reload handler once per gun change, when its presence decides whether the button
 * shows, and reads its progress every frame.
 */
namespace Quillmarch.Game.UI;

/// <summary>The reload button, and the progress of a reload.</summary>
public sealed class ReloadWeaponUI : GunWidget
{
    [Authored]
    private Button _reloadButton = null!;

    [Authored]
    private Animator? _reloadButtonAnimator = null;

    [Authored]
    private Picture _reloadProgressBar = null!;

    private GunReloadHandler? _gunReloadHandler;

    /// <summary>
    /// This also runs at start, before a gun has been read, so the button begins hidden.
    /// </summary>
    protected override void OnGunChanged()
    {
        _gunReloadHandler = CurrentGun?.Get<GunReloadHandler>();
        _reloadButton.Object.SetActive(_gunReloadHandler is not null);
    }

    protected override void Draw()
    {
        bool isReloading = _gunReloadHandler is { IsReloading: true };
        _reloadProgressBar.Object.SetActive(isReloading);
        _reloadButtonAnimator?.SetBool(AnimatorHash.isReloading, isReloading);
        // A true isReloading implies a handler, so the fill can be read without another null
        // check.
        if (isReloading)
            _reloadProgressBar.Fill = _gunReloadHandler!.ReloadingFactor;
    }
}
