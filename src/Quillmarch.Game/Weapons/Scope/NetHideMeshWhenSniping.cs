/*
 * Follows the shared scope event and acts only when both the scope and this character are the
 * local player's.
 */
namespace Quillmarch.Game.Weapons;

/// <summary>Hides the local player's character while it looks through a scope.</summary>
public sealed class NetHideMeshWhenSniping : Component, IOnSpawn
{
    private NetItemsLoader _itemsLoader = null!;
    private bool _areMeshesVisible = true;

    public int SpawnOrder => 3;

    public void OnSpawn()
    {
        // The event is heard only while this is enabled, so a character disabled while scoped
        // would miss the scope closing and come back invisible without this.
        if (!_areMeshesVisible)
            ShowMeshes(true);
    }

    protected override void OnWake() => _itemsLoader = Require<NetItemsLoader>();

    protected override void OnEnable() =>
        WhileEnabled(SniperScopeHandler.OnSniperScopeStateChangedEvent, OnSniperScopeStateChanged);

    private void OnSniperScopeStateChanged(SniperScopeHandler handler, bool isActive)
    {
        if (handler.BelongsToLocalPlayer && this.IsLocalPlayerGameObject())
            ShowMeshes(!isActive);
    }

    private void ShowMeshes(bool areVisible)
    {
        _areMeshesVisible = areVisible;
        _itemsLoader.ChangeMeshesVisibility(areVisible);
    }
}
