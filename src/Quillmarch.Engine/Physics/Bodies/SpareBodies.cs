using Jitter2.Dynamics;
using SolverBody = Jitter2.Dynamics.RigidBody;

namespace Quillmarch.Engine.Physics;

/// <summary>
/// Solver bodies out of use, kept in the solver as empty, sleeping, immovable ones, and handed out again as it would
/// make them. Coins, wrecks and the obstacles they come near take bodies and give them back all through a match, and a
/// body of the solver's own making comes with a good deal of bookkeeping.
/// </summary>
internal sealed class SpareBodies(Jitter2.World solver)
{
    /// <summary>More than a busy fight has at once; beyond it, bodies leave the solver.</summary>
    private const int MostKept = 256;

    private readonly Stack<SolverBody> spare = [];
    private readonly List<Arbiter> contacts = [];
    private readonly List<Jitter2.Dynamics.Constraints.Constraint> constraints = [];
    private Settings? made;

    /// <summary>A body that forces do not move, whose surface leaves friction and bounce to what touches it.</summary>
    public SolverBody TakeImmovable(Vector3 position, Quaternion rotation)
    {
        if (!spare.TryPop(out var body))
        {
            body = solver.CreateRigidBody();
            made ??= new Settings(body);
        }
        else
        {
            made!.Apply(body);
        }

        body.MotionType = MotionType.Static;
        body.Position = position;
        body.Orientation = rotation;
        body.Friction = 0;
        return body;
    }

    /// <summary>
    /// Takes a body out of use: nothing touches it, holds it or is held by it any more. Returns whether it was kept, or
    /// else left the solver.
    /// </summary>
    public bool Give(SolverBody body)
    {
        if (spare.Count >= MostKept || made is null)
        {
            solver.Remove(body);
            return false;
        }

        // Counted and walked as they are, since copying them through the interface and clearing them at once both
        // allocate, and most bodies hold no constraint.
        if (body.Constraints.Count > 0)
        {
            foreach (var constraint in body.Constraints)
                constraints.Add(constraint);
            foreach (var constraint in constraints)
                solver.Remove(constraint);
            constraints.Clear();
        }
        if (body.Contacts.Count > 0)
        {
            foreach (var contact in body.Contacts)
                contacts.Add(contact);
            foreach (var contact in contacts)
                solver.Remove(contact);
            contacts.Clear();
        }
        for (int i = body.Shapes.Count - 1; i >= 0; i--)
            body.RemoveShape(body.Shapes[i], MassInertiaUpdateMode.Preserve);

        // Which also stops it and puts it to sleep.
        body.MotionType = MotionType.Static;
        spare.Push(body);
        return true;
    }

    /// <summary>
    /// What the solver gives a new body and ours may change. Mass and inertia are left out: a falling body is given its
    /// own, and to the solver the others have none.
    /// </summary>
    private sealed class Settings(SolverBody fresh)
    {
        private readonly float restitution = fresh.Restitution;
        private readonly (float Linear, float Angular) damping = fresh.Damping;
        private readonly bool affectedByGravity = fresh.AffectedByGravity;
        private readonly MotionAxes allowedMotion = fresh.AllowedMotion;
        private readonly bool enableCcd = fresh.EnableCcd;

        public void Apply(SolverBody body)
        {
            body.Restitution = restitution;
            body.Damping = damping;
            body.AffectedByGravity = affectedByGravity;
            body.AllowedMotion = allowedMotion;
            body.EnableCcd = enableCcd;
        }
    }
}
