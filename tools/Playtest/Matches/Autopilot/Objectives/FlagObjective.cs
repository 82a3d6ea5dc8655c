namespace Playtest;

/// <summary>Fetches the enemy's flag, or escorts whoever has it, and runs it home.</summary>
public sealed class FlagObjective : CarryObjective<NetCTFManager>
{
    public override IEnumerable<Transform> Sites => [NetCTFBase.blue!.Transform, NetCTFBase.red!.Transform];

    public override Order Decide(NetPlayer me) =>
        NetCTFFlag.EnemyFlag switch
        {
            null => Order.Hunt(me),
            var flag when flag.Carrier == me => new(flag.EnemyBase!.Transform.Position) { SparesAbilities = true },
            var flag => Fetch(me, flag),
        };
}
