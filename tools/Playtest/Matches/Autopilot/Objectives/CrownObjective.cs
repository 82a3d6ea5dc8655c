namespace Playtest;

/// <summary>Goes after the crown; wearing it, keeps to the safe patrol point that is furthest from the nearest enemy.</summary>
public sealed class CrownObjective : CarryObjective<NetHTKManager>
{
    public override IEnumerable<Transform> Sites => [NetHTKCrown.Instance!.Transform];

    public override Order Decide(NetPlayer me)
    {
        var crown = NetHTKCrown.Instance!;
        if (crown.Carrier != me)
            return Fetch(me, crown);
        if (Autopilot.NearestEnemy(me) is not { } enemy)
            return default;

        var refuge = NetBotPOI.pointsInScene.Select(point => point.Transform.Position).MaxBy(Lead);
        return new Order(refuge) { SparesAbilities = true };

        float Lead(Vector3 point) =>
            Mode.IsOutsideSafeArea(point)
                ? float.MinValue
                : Vector3.Distance(point, enemy.Transform.Position)
                    - Vector3.Distance(point, me.Transform.Position) / 2;
    }
}
