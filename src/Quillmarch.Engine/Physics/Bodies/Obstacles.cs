using Jitter2.Dynamics;
using SolverBody = Jitter2.Dynamics.RigidBody;

namespace Quillmarch.Engine.Physics;

/// <summary>
/// The solver's copies of the colliders that do not fall. A piece is copied only once a falling body comes near it,
/// so the size of a map costs the solver nothing.
/// </summary>
internal sealed class Obstacles(PhysicsWorld world, SpareBodies spares)
{
    private const float Margin = 0.5f;

    private readonly Dictionary<Collider, Obstacle> copies = [];
    private readonly List<Piece> nearby = [];

    /// <summary>Copies whatever a body could reach in the coming step.</summary>
    public void CopyAround(SolverBody body, float seconds)
    {
        var reach = body.Velocity.Length() * seconds + Margin;
        for (var i = 0; i < body.Shapes.Count; i++)
        {
            world.Find(body.Shapes[i].WorldBoundingBox.Grown(reach), nearby);
            foreach (var piece in nearby)
            {
                if (piece.Simulated is null && piece.Collider.Blocks)
                    Copy(piece);
            }
        }
    }

    public void Follow(bool wasIdle)
    {
        // All the pieces of one collider share a pose.
        foreach (var (collider, copy) in copies)
            copy.Follow(collider.Pieces[0].Shape, world.Engine.Time, wasIdle);
    }

    /// <summary>True if the collider had been copied.</summary>
    public bool Remove(Collider collider)
    {
        if (!copies.Remove(collider, out var copy))
            return false;

        spares.Give(copy.Body);
        foreach (var piece in collider.Pieces)
            piece.Simulated = null;
        return true;
    }

    private void Copy(Piece piece)
    {
        if (!copies.TryGetValue(piece.Collider, out var copy))
        {
            copy = new Obstacle(
                spares.TakeImmovable(piece.Shape.Position, piece.Shape.Rotation),
                world.Engine.Time.LastFrameAt
            );
            copies[piece.Collider] = copy;
        }
        piece.Simulated = new SimulatedShape(piece, Vector3.Zero, Quaternion.Identity);
        copy.Body.AddShape(piece.Simulated, MassInertiaUpdateMode.Preserve);
    }

    private sealed class Obstacle(SolverBody body, double seenAt)
    {
        private Vector3 seenPosition = body.Position;
        private Vector3 velocity;

        public SolverBody Body { get; } = body;

        /// <summary>
        /// Scripts move things once a frame, which is not once a step. Aiming for where the collider will be when the
        /// step ends turns that into an even motion, which does not shake off what lies on it.
        /// </summary>
        public void Follow(in Convex shape, Clock time, bool wasIdle)
        {
            var travel = shape.Position - seenPosition;
            if (wasIdle || travel.Length() > SolverBodies.TeleportDistance)
                velocity = Vector3.Zero;
            else if (time.LastFrameAt - seenAt is > 1e-4 and var elapsed)
                velocity = travel / (float)elapsed;
            (seenPosition, seenAt) = (shape.Position, time.LastFrameAt);

            var goal = shape.Position + velocity * (float)(time.FixedStepEndsAt - seenAt);
            Body.Follow(goal, shape.Rotation, Clock.FixedStep, wasIdle);
        }
    }
}
