using System.Diagnostics.CodeAnalysis;
using Jitter2.Collision;

namespace Quillmarch.Engine.Physics;

/// <summary>Steps the rigid bodies and their joints. While nothing falls it does no work.</summary>
internal sealed class Simulation(PhysicsWorld world) : IBroadPhaseFilter, IDisposable
{
    private readonly List<RigidBody> bodies = [];
    private readonly List<Joint> joints = [];
    private readonly ImpactLog impacts = new();
    private Jitter2.World? solver;
    private Obstacles? obstacles;
    private SpareBodies? spares;
    private bool wasIdle;

    public void Add(RigidBody body) => bodies.Add(body);

    public void Remove(RigidBody body) => bodies.Remove(body);

    public void Add(Joint joint) => joints.Add(joint);

    public void Remove(Joint joint) => joints.Remove(joint);

    /// <summary>Takes a collider out of the solver, to be put in afresh if it is needed again.</summary>
    public void Forget(Collider collider)
    {
        collider.SimulatedBy?.Reshape();
        if (obstacles is null || !obstacles.Remove(collider))
            return;

        // Something may have been asleep on it.
        foreach (var body in bodies)
            body.Simulated?.Solver.SetActivationState(true);
    }

    public void Step(float seconds)
    {
        if (bodies.TrueForAll(static body => body.IsKinematic))
        {
            wasIdle = true;
            return;
        }

        var spareBodies = MakeSolver();
        obstacles ??= new Obstacles(world, spareBodies);
        world.Refresh();
        CreateMissingBodies(seconds);
        foreach (var body in bodies)
            body.Simulated!.BeforeStep(seconds, wasIdle);
        foreach (var joint in joints)
            joint.Connect();
        foreach (var body in bodies)
            obstacles.CopyAround(body.Simulated!.Solver, seconds);
        obstacles.Follow(wasIdle);
        wasIdle = false;

        solver.Step(seconds, multiThread: false);
        foreach (var body in bodies)
            body.Simulated!.AfterStep();
        impacts.Announce();
    }

    /// <summary>
    /// Makes the solver, unless it is made: a megabyte of tables, which the first thing to fall would otherwise
    /// build in the middle of a fight.
    /// </summary>
    [MemberNotNull(nameof(solver))]
    public SpareBodies MakeSolver()
    {
        solver ??= new Jitter2.World
        {
            Gravity = world.Gravity,
            BroadPhaseFilter = this,
            NarrowPhaseFilter = null,
            // A simulated match must play out the same way for its seed, or a failing test could not be repeated.
            SolveMode = Jitter2.SolveMode.Deterministic,
        };
        return spares ??= new SpareBodies(solver);
    }

    /// <param name="progress">How much of the time until the next fixed step has passed, 0 to 1.</param>
    public void Show(float progress)
    {
        foreach (var body in bodies)
            body.Simulated?.AdoptTransform();
        foreach (var body in bodies)
            body.Simulated?.ShowBetweenSteps(progress);
    }

    public void Dispose() => solver?.Dispose();

    /// <summary>Takes a body that has left the simulation out of the solver, to be used again.</summary>
    public void Retire(Jitter2.Dynamics.RigidBody solverBody)
    {
        var kept = spares!.Give(solverBody);
        impacts.Forget(solverBody, kept);
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = ((SimulatedShape)proxyA).Collider;
        var b = ((SimulatedShape)proxyB).Collider;
        return a.Blocks && b.Blocks && world.Meet(a, b) && !AreJoined(a, b);
    }

    private bool AreJoined(Collider a, Collider b)
    {
        if (joints.Count == 0)
            return false;

        var (first, second) = (a.SimulatedBy ?? a.Body, b.SimulatedBy ?? b.Body);
        foreach (var joint in joints)
        {
            if (joint.Joins(first, second) || joint.Joins(second, first))
                return true;
        }
        return false;
    }

    private void CreateMissingBodies(float seconds)
    {
        if (bodies.TrueForAll(static body => body.Simulated is not null))
            return;

        // Claiming a collider from another body takes that one out of the solver in turn.
        while (bodies.Find(static body => body.Simulated is null) is { } body)
        {
            body.Simulated = new SimulatedBody(body, spares!, seconds);
            if (body.Simulated.Falls)
                impacts.Watch(body.Simulated.Solver);
        }
        bodies.Sort(static (a, b) => a.Simulated!.Depth.CompareTo(b.Simulated!.Depth));
    }
}
