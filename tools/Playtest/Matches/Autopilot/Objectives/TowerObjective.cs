/*
 * Sends the player to the patrol point nearest the enemy's tower, which serves both as a site of
 * the mode and as the standing place for shooting.
 */
namespace Playtest;

/// <summary>Walks up to the enemy's tower and shoots it, unless there is someone to fight.</summary>
public sealed class TowerObjective : Objective<NetTTManager>
{
    private const float Range = 36;

    public override IEnumerable<Transform> Sites =>
        [SiegePlace(NetTTTower.blueTower!), SiegePlace(NetTTTower.redTower!)];

    public override Order Decide(NetPlayer me)
    {
        var tower = NetTTTower.Of(Teams.Opposite(me.Damagable.AllyGroup))!;
        // With an enemy in sight AimAt stays null though Fires is still set, so the order names no
        // target of its own.
        bool shoots =
            Vector3.Distance(me.Transform.Position, tower.Transform.Position) < Range
            && Autopilot.NearestEnemy(me, mustBeInSight: true) is null;
        return new Order(SiegePlace(tower).Position) { AimAt = shoots ? tower.Center : null, Fires = true };
    }

    private static Transform SiegePlace(NetTTTower tower) =>
        NetBotPOI
            .pointsInScene.Select(point => point.Transform)
            .MinBy(point => Vector3.Distance(point.Position, tower.Transform.Position))!;
}
