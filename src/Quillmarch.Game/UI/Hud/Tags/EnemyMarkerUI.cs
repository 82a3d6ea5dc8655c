namespace Quillmarch.Game.UI;

/// <summary>Marks a character that is a visible enemy of the local player, if the options ask for that.</summary>
public sealed class EnemyMarkerUI : Component
{
    [Authored]
    private SceneObject _marker = null!;

    [Authored]
    private NetDamagable _damagable = null!;

    [Authored]
    private NetInvisibilityHandler? _invisibilityHandler = null;

    protected override void OnUpdate() =>
        _marker.SetActive(
            Options.Instance.markEnemies
                && NetPlayer.LocalPlayer is { } player
                && _damagable.IsEnemy(player.Damagable)
                && _invisibilityHandler is not { IsInvisible: true }
        );
}
