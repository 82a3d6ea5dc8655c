/*
 * Sets its course at spawn, then changes it when the crown is dropped or when this bot takes it.
 */
namespace Quillmarch.Game.Modes;

/// <summary>Follows the crown; wearing it, roams and keeps out of fights.</summary>
public sealed class BotHTKBrain : BotBrain
{
    protected override void OnSpawn()
    {
        base.OnSpawn();
        WhileAlive(NetHTKCrown.OnCarrierChangedEvent, OnCarrierChanged);
        ChaseCrown();
    }

    private void OnCarrierChanged(NetPlayer? carrier)
    {
        if (!BrainController.IsMine)
            return;

        // When someone else takes it, nothing changes: the crown moves with its wearer, so a bot
        // already heading for it follows them.
        if (carrier is null)
            ChaseCrown();
        else if (carrier.Damagable == Damagable)
            Flee();
    }

    private void ChaseCrown()
    {
        if (NetHTKCrown.Instance is { } crown)
            HeadFor(crown.Transform);
    }

    private void Flee()
    {
        IsAlwaysChasingTarget = false;
        FillPatrolPointsWithPOI(NoLimit);
    }
}
