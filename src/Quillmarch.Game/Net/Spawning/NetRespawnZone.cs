namespace Quillmarch.Game.Net;

/// <summary>A trigger volume that marks the players of its team who stand in it.</summary>
public sealed class NetRespawnZone : Component
{
    public int allyGroup;

    protected override void OnTriggerEnter(Collider other) => Mark(other, isInside: true);

    protected override void OnTriggerExit(Collider other) => Mark(other, isInside: false);

    private void Mark(Collider other, bool isInside)
    {
        if (other.TryGet(out NetPlayer? player) && player.Get<NetDamagable>()?.AllyGroup == allyGroup)
            player.IsInRespawnZone = isInside;
    }
}
