namespace Playtest;

/// <summary>Stands on the next point of its team's chain.</summary>
public sealed class ControlPointObjective : Objective<NetCPManager>
{
    public override IEnumerable<Transform> Sites =>
        Mode.cpPoints.SelectMany(point => point.npcPathPoints.Prepend(point.Transform));

    public override Order Decide(NetPlayer me) =>
        new(Mode.NextPointFor(me.Damagable.AllyGroup)?.Transform.Position) { StopWithin = 5 };
}
