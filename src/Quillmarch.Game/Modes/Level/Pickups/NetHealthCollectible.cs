/*
 * The client that owns the collector's character does the healing, looked up by view ID, so one
 * pickup heals once.
 */
namespace Quillmarch.Game.Modes;

/// <summary>A pickup that heals.</summary>
public sealed class NetHealthCollectible : NetCollectible
{
    public FloatReference health = new(50);

    protected override void OnHasBeenCollected(int collectedByViewID)
    {
        if (NetPlayer.FindByViewID(collectedByViewID) is { IsMine: true } player)
            player.Damagable.Heal(health, NoView);
    }
}
