namespace Playtest;

/// <summary>Picks up the nearest chest and carries it home; follows whoever else has it.</summary>
public sealed class GoldObjective : Objective<NetTCManager>
{
    private const float Reach = 6.5f;

    /// <summary>Paths go round the spot where chests appear, and a chest is taken from arm's length.</summary>
    public override float SiteReach => 5;

    public override IEnumerable<Transform> Sites =>
        [
            NetTCGoldStorage.blueStorage!.Transform,
            NetTCGoldStorage.redStorage!.Transform,
            .. NetTCGoldChest.chestsInScene.Select(chest => chest.Transform),
        ];

    public override Order Decide(NetPlayer me)
    {
        if (me.Require<NetDraggableCarrier>().Draggable is not null)
            return new(NetTCGoldStorage.Of(me.Damagable.AllyGroup)!.Transform.Position) { SparesAbilities = true };
        if (NetTCGoldChest.chestsInScene.MinBy(DistanceTo) is not { } chest)
            return default;
        if (chest.NetDraggable.Carrier is { } carrier)
            return new(carrier.Transform.Position) { StopWithin = 15 };

        return new(chest.Transform.Position) { StopWithin = 4.5f, Taps = DistanceTo(chest) < Reach ? Key.F : null };

        float DistanceTo(NetTCGoldChest chest) => Vector3.Distance(chest.Transform.Position, me.Transform.Position);
    }
}
