using Jitter2.Dynamics;
using SolverBody = Jitter2.Dynamics.RigidBody;

namespace Quillmarch.Engine.Physics;

internal static class SolverBodies
{
    /// <summary>Something that moves farther than this in one step was put there; it did not travel.</summary>
    public const float TeleportDistance = 5;

    /// <summary>Has a body that is moved from outside arrive at a pose by the end of the step, pushing what it meets.</summary>
    public static void Follow(this SolverBody body, Vector3 position, Quaternion rotation, float seconds, bool teleport)
    {
        var travel = position - (Vector3)body.Position;
        var turn = rotation * Quaternion.Conjugate(body.Orientation);
        var spin = new Vector3(turn.X, turn.Y, turn.Z) * MathF.CopySign(2, turn.W);
        var moves = travel.LengthSquared() + spin.LengthSquared() > 1e-8f;
        if (moves && (teleport || travel.Length() > TeleportDistance))
        {
            body.Position = position;
            body.Orientation = rotation;
            moves = false;
        }

        if (moves)
            body.MotionType = MotionType.Kinematic;
        if (moves || body.Velocity.LengthSquared() + body.AngularVelocity.LengthSquared() > 0)
        {
            body.Velocity = moves ? travel / seconds : Vector3.Zero;
            body.AngularVelocity = moves ? spin / seconds : Vector3.Zero;
        }
    }
}
