/*
 * When an owned agent is on a link, OnUpdate starts one Cross routine, which puts the bot at the
 * link's end or steers it there, then gives control back through CompleteLink. The routine is kept
 * in a field so that later frames on the same link don't start a second crossing.
 */
namespace Quillmarch.Game.Modes;

/// <summary>Takes a bot across a navigation link: off a ledge, over a jump pad or through a teleporter.</summary>
public sealed class OffMeshLinkMover : NetBehaviour
{
    private NavigationAgent agent = null!;
    private NetMovable movable = null!;
    private Routine? crossing;

    protected override void OnWake()
    {
        base.OnWake();
        agent = Require<NavigationAgent>();
        movable = Require<NetMovable>();
    }

    protected override void OnUpdate()
    {
        if (IsMine && agent.IsOnLink && crossing is not { IsRunning: true })
            crossing = StartRoutine(Cross(agent.CurrentLink));
    }

    private IEnumerator<Wait> Cross(LinkPassage link)
    {
        var info = link.Link.OrNull()?.Get<OffMeshLinkInfo>();
        var end = link.End + Vector3.Up * agent.BaseOffset;
        movable.velocity = Vector3.Zero;
        if (info?.type == OffMeshLinkInfo.Type.teleport)
        {
            movable.Teleport(end, Transform.Rotation);
            // The agent gets the same position as the body, so that the two agree when the link is
            // completed.
            agent.NextPosition = end;
            yield return Wait.Frame;
        }
        else
        {
            float giveUpTime = Time.Now + (info?.maxTraverseTime.Value ?? 1);
            float arrivalSqr = info?.minArrivalDistanceSqr.Value ?? 1;
            // Time running out ends the walk as arrival does, so a stuck bot still leaves the
            // link.
            while (Time.Now < giveUpTime && Vector3.DistanceSquared(Transform.Position, end) >= arrivalSqr)
            {
                movable.DesiredMoveDirection = (end - link.Start).Flat.Normalized;
                yield return Wait.Frame;
            }
        }

        agent.CompleteLink();
    }
}
