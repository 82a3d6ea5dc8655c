namespace Playtest;

/// <summary>Keeps beside the cart, whichever side it is on; an attacker shoots what blocks the track.</summary>
public sealed class CartObjective : Objective<NetBDManager>
{
    private const float ObstacleRange = 25;

    public override IEnumerable<Transform> Sites => [Mode.cartPathPoints[0], Mode.cartPathPoints[^1]];

    public override Order Decide(NetPlayer me)
    {
        if (NetBDCart.instance?.Transform is not { } cart)
            return default;

        var obstacle = NetDamagable.damagablesInScene.Find(thing =>
            thing.Get<BDCartObstacle>() is not null
            && thing.IsEnemy(me.Damagable)
            && Vector3.Distance(thing.Center, me.Transform.Position) < ObstacleRange
        );
        return new Order(cart.Position + cart.Right * 6) { AimAt = obstacle?.Center, Fires = true };
    }
}
