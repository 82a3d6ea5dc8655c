namespace Quillmarch.Game.Modes;

/// <summary>A side's goal: a trigger volume in which the ball scores for the other side.</summary>
public sealed class NetMBGates : NetBehaviour
{
    private const double SecondsBetweenGoals = 5;

    /// <summary>Raised on the master, with whether it is blue that scores.</summary>
    public static readonly Signal<bool> OnGoalEvent = new();

    public int allyGroup = NetDamagable.NoGroup;

    private double lastGoalTime = double.NegativeInfinity;

    /// <summary>At every step, so that a ball that came in too early, or under another master, is not left lying here.</summary>
    protected override void OnTriggerStay(Collider other)
    {
        if (!Network.IsMaster || NETMBManager.Instance is null || other.Get<NetMBBall>() is null)
            return;
        if (Network.NetworkTime - lastGoalTime < SecondsBetweenGoals)
            return;

        lastGoalTime = Network.NetworkTime;
        OnGoalEvent.Raise(allyGroup == Teams.Red);
    }
}
