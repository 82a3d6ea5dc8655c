/*
 * Plans a patrol that ends at the enemy's flag, at spawn, on each change of a flag's carrier and
 * at the patrol's end; OnUpdate overrides it while this bot carries that flag.
 */
namespace Quillmarch.Game.Modes;

/// <summary>Goes for the enemy's flag, which makes it the escort of a team-mate who has it, and runs it home.</summary>
public sealed class BotCTFBrain : BotBrain
{
    private const float DetourChance = 0.5f;

    private NetCTFFlag? EnemyFlag => NetCTFFlag.Of(Teams.Opposite(Damagable.AllyGroup));

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (EnemyFlag?.Carrier?.Damagable != Damagable || NetCTFBase.Of(Damagable.AllyGroup) is not { } home)
            return;

        IsAlwaysChasingTarget = false;
        HeadFor(home.Transform);
    }

    protected override void OnSpawn()
    {
        base.OnSpawn();
        WhileAlive(NetCTFFlag.OnCarrierChangedEvent, (_, _) => ChaseFlag());
        ChaseFlag();
    }

    protected override void OnLastPatrolPointReached() => ChaseFlag();

    private void ChaseFlag()
    {
        ResetBehaviour();
        ClearPatrol();
        // Comes ahead of the flag, so that about half of the plans have another stop before it.
        if (Engine.Random.Value < DetourChance)
            FillPatrolPointsWithPOI(1);
        if (EnemyFlag is { } flag)
            PatrolPoints.Add(flag.Transform);
    }
}
