/*
 * Takes over the platform's movement by switching off its own update and calling Advance once a
 * frame. The authority advances by the frame's time; elsewhere each frame starts again from the
 * last streamed progress and direction, so errors do not add up.
 */
namespace Quillmarch.Game.Modes;

/// <summary>
/// Drives the <see cref="MovingPlatform"/> beside it. The authority streams its progress, and the others work out from
/// the room's clock how far it has come since.
/// </summary>
public sealed class NetMovingPlatform : NetBehaviour, IStreamed
{
    private MovingPlatform platform = null!;
    private float lastNetworkedProgressAlongPath;
    private MovingPlatform.MoveDirection lastNetworkedMoveDirection;
    /// <summary>
    /// Cleared while this client is the authority, so that after losing that role it waits for a
    /// fresh state instead of reckoning from an old one.
    /// </summary>
    private double? lastUpdateTime;

    public void OnSerializeState(NetworkStream stream)
    {
        if (stream.IsWriting)
        {
            stream.Write(platform.progressAlongPath);
            stream.Write((int)platform.currentMoveDirection);
        }
        else
        {
            lastNetworkedProgressAlongPath = stream.Read<float>();
            lastNetworkedMoveDirection = (MovingPlatform.MoveDirection)Math.Clamp(stream.Read<int>(), 0, 1);
            lastUpdateTime = stream.SentTime;
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        platform = Require<MovingPlatform>();
        // Otherwise the platform's own update would advance it a second time in each frame.
        platform.Enabled = false;
    }

    protected override void OnUpdate()
    {
        if (IsMine)
        {
            lastUpdateTime = null;
            platform.Advance(Time.Delta);
        }
        else if (lastUpdateTime is { } sentTime)
        {
            platform.progressAlongPath = lastNetworkedProgressAlongPath;
            platform.currentMoveDirection = lastNetworkedMoveDirection;
            // With progress 0.4 forward, speed 5, a path of 50 and a state sent 0.2 seconds ago,
            // this gives 0.4 + 5 * 0.2 / 50 = 0.42.
            platform.Advance((float)(Network.NetworkTime - sentTime));
        }
    }
}
