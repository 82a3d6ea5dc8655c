/*
 * Points the inherited bar at the local player's damagable on enable, and again whenever that
 * player is added to the scene.
 */
namespace Quillmarch.Game.UI;

/// <summary>The health of the local player.</summary>
public sealed class PlayerHealthUI : NetDamagableHealthbarUI
{
    protected override void OnEnable()
    {
        base.OnEnable();
        WhileEnabled(NetPlayer.OnLocalPlayerAddedToSceneEvent, Bind);
        Bind(NetPlayer.LocalPlayer);
    }

    private void Bind(NetPlayer? player) => Damagable = player?.Damagable;
}
