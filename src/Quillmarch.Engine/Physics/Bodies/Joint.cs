using Jitter2.Dynamics.Constraints;
using SolverBody = Jitter2.Dynamics.RigidBody;

namespace Quillmarch.Engine.Physics;

/// <summary>
/// Pins the rigid body on its object to another, which it then does not collide with. Limits are measured from the
/// pose that the two were authored in.
/// </summary>
public abstract class Joint : Component, IRenewable
{
    /// <summary>The body to hold on to. Without one the joint holds on to the world where it is enabled.</summary>
    public RigidBody? ConnectedBody;

    /// <summary>The pivot, in the object's own space.</summary>
    public Vector3 Anchor;

    private readonly List<Constraint> constraints = [];
    private RigidBody? body;
    private (SolverBody? Own, SolverBody? Other) joined;

    /// <summary>The object's pose at rest, in the connected body's space or else the world's.</summary>
    private Pose rest;

    private protected Joint() { }

    internal bool Joins(RigidBody? own, RigidBody? other) => other is not null && body == own && ConnectedBody == other;

    /// <summary>Makes the constraints anew whenever either body has been made anew.</summary>
    internal void Connect()
    {
        if (body?.Simulated is not { Falls: true } own)
            return;

        var other = ConnectedBody is null ? own.Solver.World.NullBody : ConnectedBody.Simulated?.Solver;
        // A body made anew may be given a solver body used before, which has let go of every constraint.
        if (other is null || (joined == (own.Solver, other) && constraints.TrueForAll(static c => c.IsValid)))
            return;

        // Constraints take their zero from the pose they are made in.
        constraints.Clear();
        joined = (own.Solver, other);
        var current = own.Pose;
        var rest = own.Pose = RestInWorld();
        Create<BallSocket>().Initialize(rest.Position + Vector3.Transform(Anchor * Transform.Scale, rest.Rotation));
        LimitRotation(rest.Rotation);
        own.Pose = current;
    }

    // Disabled, it holds no constraints, and its rest was taken at the pose that the renewal puts back.
    void IRenewable.Renew() { }

    private protected abstract void LimitRotation(Quaternion restRotation);

    private protected T Create<T>()
        where T : Constraint, new()
    {
        var constraint = joined.Own!.World.CreateConstraint<T>(joined.Other!, joined.Own);
        constraints.Add(constraint);
        return constraint;
    }

    protected override void OnWake()
    {
        body = Object.Get<RigidBody>();
        if (body is null)
            Engine.Log.Error($"{Object.Path}: a joint needs a RigidBody beside it.");
        if (ConnectedBody?.Transform is { } other)
            rest = new Pose(
                other.InverseTransformPoint(Transform.Position),
                Quaternion.Conjugate(other.Rotation) * Transform.Rotation
            );
    }

    protected override void OnEnable()
    {
        if (ConnectedBody is null)
            rest = new Pose(Transform.Position, Transform.Rotation);
        Physics.Simulation.Add(this);
    }

    protected override void OnDisable()
    {
        Physics.Simulation.Remove(this);
        foreach (var constraint in constraints)
        {
            if (constraint.IsValid)
                constraint.Body1.World.Remove(constraint);
        }
        constraints.Clear();
        joined = default;
    }

    private Pose RestInWorld()
    {
        if (ConnectedBody?.Simulated is not { Pose: var (position, rotation) })
            return rest;
        return new Pose(
            position + Vector3.Transform(rest.Position * ConnectedBody.Transform.Scale, rotation),
            rotation * rest.Rotation
        );
    }
}
