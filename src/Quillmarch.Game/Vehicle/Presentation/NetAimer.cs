/*
 * The owning client copies its aim from an input each frame and sends it; the other clients store
 * what they receive and ease AimPoint towards it in OnUpdate.
 */
namespace Quillmarch.Game.Vehicle;

/// <summary>The point that a character aims at: taken from its first enabled source, and streamed to the others.</summary>
public sealed class NetAimer : NetBehaviour, IOnSpawn, IStreamed
{
    private const float FollowSpeed = 15;

    private readonly List<IAimPointInput> _aimInputs = [];
    private Vector3 lastNetworkedAimPoint = Vector3.Forward;

    public int SpawnOrder => 0;
    public Vector3 AimPoint { get; set; } = Vector3.Forward;

    /// <summary>
    /// Both points are set together, so that a remote copy does not glide in from where it aimed
    /// before.
    /// </summary>
    public void OnSpawn() => AimPoint = lastNetworkedAimPoint = Transform.Position + Transform.Forward;

    public void OnSerializeState(NetworkStream stream)
    {
        if (stream.IsWriting)
            NetPackHelper.SendVector3(stream, AimPoint);
        else
            lastNetworkedAimPoint = NetPackHelper.RecieveVector3(stream);
    }

    protected override void OnWake()
    {
        base.OnWake();
        GetAll(_aimInputs);
    }

    protected override void OnUpdate()
    {
        if (!IsMine)
        {
            // At a frame time of 0.02 this covers 0.3 of the remaining distance.
            AimPoint = Mix.Lerp(AimPoint, lastNetworkedAimPoint, Time.Delta * FollowSpeed);
            return;
        }

        // The order of the list is the order of precedence. With no source enabled, the last point
        // stands.
        foreach (var source in _aimInputs)
        {
            if (!source.IsEnabled)
                continue;

            AimPoint = source.AimPoint;
            return;
        }
    }
}
