namespace Quillmarch.Game.Modes;

/// <summary>Circles the point that its team needs next; a fighter may instead defend the one that the enemy needs.</summary>
public sealed class BotCPBrain : BotBrain
{
    private const float DefenceChance = 0.5f;

    protected override void OnSpawn()
    {
        base.OnSpawn();
        WhileAlive(NetCPPoint.OnPointCapturedEvent, _ => ChoosePoint());
        ChoosePoint();
    }

    private void ChoosePoint()
    {
        bool defends = behaviourType == BehaviourType.fighter && Engine.Random.Value < DefenceChance;
        int attackers = defends ? Teams.Opposite(Damagable.AllyGroup) : Damagable.AllyGroup;
        if (NetCPManager.instance?.NextPointFor(attackers) is not { } point)
            return;

        ClearPatrol();
        PatrolPoints.AddRange(point.npcPathPoints is [] ? [point.Transform] : point.npcPathPoints);
        Engine.Random.Shuffle(PatrolPoints);
    }
}
