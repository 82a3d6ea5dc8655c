using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SolverBody = Jitter2.Dynamics.RigidBody;

namespace Quillmarch.Engine.Physics;

/// <summary>
/// Keeps a rigid body, its transform and its body in the solver in step. A kinematic one has no shapes here: it is
/// only something for joints to hold on to, and its colliders are obstacles like any other.
/// </summary>
internal sealed class SimulatedBody
{
    private readonly RigidBody owner;
    private readonly Transform transform;
    private readonly List<Collider> colliders = [];

    /// <summary>From the object's origin to its centre of mass, along the object's axes.</summary>
    private readonly Vector3 center;

    /// <summary>Whether it hangs below a kinematic body, which carries its transform along between steps.</summary>
    private readonly bool rides;

    private float thickness;
    private Pose beforeStep;
    private Pose shown;
    private Pose shownLocal;

    public SimulatedBody(RigidBody owner, SpareBodies solver, float stepSeconds)
    {
        this.owner = owner;
        transform = owner.Transform;
        Falls = !owner.IsKinematic;
        for (var parent = transform.Parent; parent is not null; parent = parent.Parent)
        {
            Depth++;
            rides |= parent.Object.Get<RigidBody>() is { IsKinematic: true };
        }

        Solver = solver.TakeImmovable(transform.Position, transform.Rotation);
        if (Falls)
        {
            center = TakeShape();
            Solver.MotionType = MotionType.Dynamic;
            Solver.AffectedByGravity = owner.UseGravity;
            Solver.Friction = Math.Max(owner.Friction, 0);
            Solver.Restitution = Mix.Clamp01(owner.Bounce);
            Solver.AllowedMotion = owner.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
            Solver.Damping = (Mix.Clamp01(owner.Drag * stepSeconds), Mix.Clamp01(owner.AngularDrag * stepSeconds));
            // A body used before sleeps as an immovable one does.
            Solver.SetActivationState(true);
        }
        RememberTransform();
        Pose = beforeStep = shown;
    }

    public SolverBody Solver { get; }

    public bool Falls { get; }

    /// <summary>How many parents the object has. Parents are posed first, since they carry their children.</summary>
    public int Depth { get; }

    /// <summary>The pose of the object's origin in the solver.</summary>
    public Pose Pose
    {
        get => new((Vector3)Solver.Position - Vector3.Transform(center, Solver.Orientation), Solver.Orientation);
        set
        {
            Solver.Orientation = value.Rotation;
            Solver.Position = value.Position + Vector3.Transform(center, value.Rotation);
        }
    }

    public void Remove()
    {
        foreach (var collider in colliders)
        {
            collider.SimulatedBy = null;
            foreach (var piece in collider.Pieces)
                piece.Simulated = null;
        }
        owner.Engine.Physics.Simulation.Retire(Solver);
        owner.Simulated = null;
    }

    public void BeforeStep(float seconds, bool wasIdle)
    {
        if (!Falls)
        {
            Solver.Follow(transform.Position, transform.Rotation, seconds, wasIdle);
            return;
        }

        AdoptTransform();
        owner.SpendForces(seconds);
        if (owner.Velocity != (Vector3)Solver.Velocity)
            Solver.Velocity = owner.Velocity;
        if (owner.AngularVelocity != Vector3.RadiansToDegrees(Solver.AngularVelocity))
            Solver.AngularVelocity = Vector3.DegreesToRadians(owner.AngularVelocity);

        // Sweeping costs more than the rest of the step, and a slow body cannot pass through anything.
        Solver.EnableCcd = owner.ContinuousCollision && owner.Velocity.Length() * seconds > thickness / 3;
        beforeStep = Pose;
    }

    public void AfterStep()
    {
        if (!Falls)
            return;

        owner.Velocity = Solver.Velocity;
        owner.AngularVelocity = Vector3.RadiansToDegrees(Solver.AngularVelocity);
        Show(Pose);
    }

    /// <summary>Takes over the position or rotation that a script has given the transform.</summary>
    public void AdoptTransform()
    {
        var now = new Pose(transform.Position, transform.Rotation);
        if (!Falls || now.IsNear(shown))
            return;

        var wasCarried =
            rides
            && new Pose(transform.LocalPosition, transform.LocalRotation).IsNear(shownLocal)
            && Vector3.Distance(now.Position, shown.Position) <= SolverBodies.TeleportDistance;
        if (wasCarried)
            return;

        var moved = !now.IsAt(shown);
        Pose = moved ? now : Pose with { Rotation = now.Rotation };
        beforeStep = moved ? now : beforeStep with { Rotation = now.Rotation };
        Solver.SetActivationState(true);
        RememberTransform();
    }

    /// <summary>Shows it part of the way through its last step, so that it moves evenly at any frame rate.</summary>
    public void ShowBetweenSteps(float progress)
    {
        if (!Falls || rides)
            return;

        var after = Pose;
        Show(
            new Pose(
                Vector3.Lerp(beforeStep.Position, after.Position, progress),
                Quaternion.Lerp(beforeStep.Rotation, after.Rotation, progress)
            )
        );
    }

    private void Show(Pose pose)
    {
        if (!pose.IsNear(new Pose(transform.Position, transform.Rotation)))
            transform.SetPose(pose.Position, pose.Rotation);
        RememberTransform();
    }

    private void RememberTransform()
    {
        shown = new Pose(transform.Position, transform.Rotation);
        shownLocal = new Pose(transform.LocalPosition, transform.LocalRotation);
    }

    /// <summary>Gives the solver body its shapes, and the inertia of the box around them. Returns that box's centre.</summary>
    private Vector3 TakeShape()
    {
        owner.Object.GetAllInChildren(results: colliders);
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            var collider = colliders[i];
            if (collider.World is null || !collider.Blocks || collider.Body != owner)
                colliders.RemoveAt(i);
        }

        // A body is made in the frame that its object appears, so this counts its pieces without lists of its own.
        var toLocal = Quaternion.Conjugate(transform.Rotation);
        JBoundingBox? around = null;
        foreach (var collider in colliders)
        {
            foreach (var piece in collider.Pieces)
            {
                var pieceBox = InLocalSpace(piece).Box;
                around = around is { } sofar ? JBoundingBox.CreateMerged(sofar, pieceBox) : pieceBox;
            }
        }
        var box = around ?? new JBoundingBox(new JVector(-0.5f), new JVector(0.5f));

        foreach (var collider in colliders)
        {
            owner.Engine.Physics.Simulation.Forget(collider);
            collider.SimulatedBy = owner;
        }
        foreach (var collider in colliders)
        {
            foreach (var piece in collider.Pieces)
            {
                var local = InLocalSpace(piece);
                piece.Simulated = new SimulatedShape(piece, local.Position - (Vector3)box.Center, local.Rotation);
                Solver.AddShape(piece.Simulated, MassInertiaUpdateMode.Preserve);
            }
        }

        // Slivers get a floor under their inertia, or they would spin up without limit.
        var size = Vector3.Max(box.Max - box.Min, new Vector3(0.2f));
        thickness = Math.Min(size.X, Math.Min(size.Y, size.Z));
        var inertia = (new Vector3(size.LengthSquared()) - size * size) * (owner.Mass / 12);
        Solver.SetMassInertia(JSymmetricMatrix.CreateScale(inertia), owner.Mass);
        return box.Center;

        Convex InLocalSpace(Piece piece) =>
            piece.Shape with
            {
                Position = Vector3.Transform(piece.Shape.Position - transform.Position, toLocal),
                Rotation = toLocal * piece.Shape.Rotation,
            };
    }
}

internal readonly record struct Pose(Vector3 Position, Quaternion Rotation)
{
    public bool IsAt(Pose other) => Vector3.DistanceSquared(Position, other.Position) < 1e-8f;

    public bool IsNear(Pose other) =>
        IsAt(other)
        && Math.Min((Rotation - other.Rotation).LengthSquared(), (Rotation + other.Rotation).LengthSquared()) < 1e-9f;
}
