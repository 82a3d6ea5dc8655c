/*
 * Looks up the gun's SniperScopeHandler on each gun change to show or hide the scope button, and
 * follows its active state every frame for the scope view.
 */
namespace Quillmarch.Game.UI;

/// <summary>The view through the current gun's scope, and the button that raises it.</summary>
public sealed class SniperScopeUI : GunWidget
{
    [Authored]
    private SceneObject _scopeUI = null!;

    [Authored]
    private SceneObject _scopeButtonUI = null!;

    private SniperScopeHandler? _sniperScopeHandler;

    /// <summary>
    /// A value set by another caller lasts only until the next Draw, which sets it again from the
    /// handler.
    /// </summary>
    public void SetScopeUIVisibility(bool isVisible) => _scopeUI.SetActive(isVisible);

    public void SetScopeButtonVisibility(bool isVisible) => _scopeButtonUI.SetActive(isVisible);

    protected override void OnGunChanged()
    {
        _sniperScopeHandler = CurrentGun?.Get<SniperScopeHandler>();
        SetScopeButtonVisibility(_sniperScopeHandler is not null);
    }

    protected override void Draw() => SetScopeUIVisibility(_sniperScopeHandler is { IsSniperScopeActive: true });
}
