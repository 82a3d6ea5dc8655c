namespace Quillmarch.Game.Vehicle;

/// <summary>The last streamed motion of somebody else's character, and how its copy here keeps up with it.</summary>
public sealed class MovementFollower
{
    /// <summary>A character whose stream has stopped runs on for no longer than this.</summary>
    private const float maxPositionPredictionTime = 2;

    private const float networkedPositionLerpSpeed = 6;
    private const float RotationLerpSpeed = 10;
    private const float VelocityLerpSpeed = 8;

    /// <summary>The look ahead is lifted off the ground, which rounding would otherwise make it graze.</summary>
    private static readonly Vector3 Clearance = new(0, 0.5f, 0);

    public Vector3 lastNetworkedVelocity;

    private Vector3 lastNetworkedPosition;
    private Quaternion lastNetworkedRotation = Quaternion.Identity;
    private double lastNetworkedUpdateTime;

    public static void Write(NetworkStream stream, Transform pose, Vector3 velocity)
    {
        // A fall out of the world would otherwise wrap round, and be seen as a flight up through the map.
        var limit = new Vector3(NetPackHelper.Limit);
        NetPackHelper.SendVector3(stream, Vector3.Clamp(pose.Position, -limit, limit));
        NetPackHelper.SendQuaternion(stream, pose.Rotation);
        NetPackHelper.SendVector3(stream, velocity);
    }

    public void Read(NetworkStream stream)
    {
        lastNetworkedPosition = NetPackHelper.RecieveVector3(stream);
        lastNetworkedRotation = NetPackHelper.RecieveQuaternion(stream);
        lastNetworkedVelocity = NetPackHelper.RecieveVector3(stream);
        lastNetworkedUpdateTime = stream.SentTime;
    }

    /// <summary>Holds a pose until the next message.</summary>
    public void StartFrom(Transform pose) =>
        (lastNetworkedPosition, lastNetworkedRotation, lastNetworkedVelocity) = (pose.Position, pose.Rotation, default);

    public void Follow(NetMovable copy)
    {
        var pose = copy.Transform;
        float dt = copy.Engine.Time.Delta;
        pose.SetPose(
            Mix.Lerp(pose.Position, Predict(copy), dt * networkedPositionLerpSpeed),
            Mix.Slerp(pose.Rotation, lastNetworkedRotation, dt * RotationLerpSpeed)
        );
        copy.velocity = Mix.Lerp(copy.velocity, lastNetworkedVelocity, dt * VelocityLerpSpeed);
    }

    /// <summary>Where the character should be by now, stopping a radius short of walls and ground.</summary>
    private Vector3 Predict(NetMovable copy)
    {
        if (lastNetworkedVelocity == Vector3.Zero)
            return lastNetworkedPosition;

        float age = (float)
            Math.Clamp(copy.Engine.Network.NetworkTime - lastNetworkedUpdateTime, 0, maxPositionPredictionTime);
        var from = lastNetworkedPosition + Clearance;
        var to = from + lastNetworkedVelocity * age;
        var reach = lastNetworkedVelocity.Normalized * copy.CharacterController.WorldRadius;
        if (copy.Engine.Physics.Linecast(from, to + reach, copy.groundLayerMask, out var hit, triggers: false))
            to = hit.Point - reach;
        return to - Clearance;
    }
}
