namespace Playtest;

/// <summary>A mode with something to pick up by walking into it.</summary>
public abstract class CarryObjective<TMode> : Objective<TMode>
    where TMode : NetGameModeManager
{
    private const float TouchDistance = 1.5f;
    private const float RunUpSeconds = 1.2f;

    private float runUpEnd;

    /// <summary>Only a fresh touch picks it up, so standing on it in vain calls for a run-up.</summary>
    protected Order Fetch(NetPlayer me, NetCarriedObjective prize)
    {
        float now = me.Engine.Time.Now;
        if (prize.Carrier is null && Vector3.Distance(me.Transform.Position, prize.Transform.Position) < TouchDistance)
            runUpEnd = now + RunUpSeconds;

        var goal =
            now < runUpEnd ? NetBotPOI.pointsInScene[0].Transform : (prize.Carrier?.Transform ?? prize.Transform);
        return new Order(goal.Position) { StopWithin = prize.Carrier is null ? 1 : 15 };
    }
}
