using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using SolverBody = Jitter2.Dynamics.RigidBody;

namespace Quillmarch.Engine.Physics;

/// <summary>Notes the contacts that begin during a solver step, and tells the objects once the step is over.</summary>
internal sealed class ImpactLog
{
    private const float SlowestRebound = 1;

    private readonly List<Impact> impacts = [];
    private readonly List<Vector3> allPoints = [];

    // A solver body is used again and again, and hears its contacts only while it falls for one of ours.
    private readonly HashSet<SolverBody> heard = [];
    private readonly HashSet<SolverBody> watched = [];

    public void Watch(SolverBody body)
    {
        watched.Add(body);
        if (heard.Add(body))
            body.BeginCollide += arbiter => Note(body, arbiter);
    }

    /// <param name="kept">Whether the body stays in the solver, to be used again.</param>
    public void Forget(SolverBody body, bool kept)
    {
        watched.Remove(body);
        if (!kept)
            heard.Remove(body);
    }

    public void Announce()
    {
        foreach (var impact in impacts)
            Rebound(impact);

        foreach (var (own, other, relativeVelocity, _, _, start, count) in impacts)
        {
            var points = CollectionsMarshal.AsSpan(allPoints).Slice(start, count);
            var otherFalls = other.SimulatedBy is not null;
            PhysicsCallbacks.Collision(own, new Collision(other, relativeVelocity, points));

            // A falling body notes its own side of the impact.
            if (!otherFalls)
                PhysicsCallbacks.Collision(other, new Collision(own, -relativeVelocity, points));
        }
        impacts.Clear();
        allPoints.Clear();
    }

    /// <summary>Continuous collision stops a body just short of a surface, which leaves the solver nothing to bounce.</summary>
    private static void Rebound(in Impact impact)
    {
        var approach = Vector3.Dot(impact.RelativeVelocity, impact.Normal);
        if (
            approach < SlowestRebound
            || impact.Other.SimulatedBy is not null
            || impact.Own.SimulatedBy is not { Bounce: > 0 } body
        )
            return;

        var leaving = Vector3.Dot(body.Velocity - impact.OtherVelocity, impact.Normal);
        body.Velocity += impact.Normal * Math.Max(0, approach * Math.Min(body.Bounce, 1) - leaving);
    }

    private void Note(SolverBody body, Arbiter arbiter)
    {
        if (!watched.Contains(body))
            return;
        ref var contacts = ref arbiter.Handle.Data;
        var otherBody = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
        if (ColliderIn(body, contacts.Key) is not { } own || ColliderIn(otherBody, contacts.Key) is not { } other)
            return;

        var start = allPoints.Count;
        var normal = Vector3.Zero;
        ReadOnlySpan<ContactData.Contact> slots =
        [
            contacts.Contact0,
            contacts.Contact1,
            contacts.Contact2,
            contacts.Contact3,
        ];
        for (var i = 0; i < slots.Length; i++)
        {
            if ((contacts.UsageMask & (ContactData.MaskContact0 << i)) == 0)
                continue;
            allPoints.Add(arbiter.Body2.Position + slots[i].RelativePosition2);
            normal = slots[i].Normal;
        }
        var otherVelocity = VelocityOf(other, otherBody);
        impacts.Add(
            new Impact(
                own,
                other,
                otherVelocity - VelocityOf(own, body),
                otherVelocity,
                arbiter.Body2 == body ? normal : -normal,
                start,
                allPoints.Count - start
            )
        );
    }

    // The component still holds the velocity from before the step.
    private static Vector3 VelocityOf(Collider collider, SolverBody body) =>
        collider.SimulatedBy?.Velocity ?? body.Velocity;

    private static Collider? ColliderIn(SolverBody body, ArbiterKey key)
    {
        for (var i = 0; i < body.Shapes.Count; i++)
        {
            if (body.Shapes[i].ShapeId == key.Key1 || body.Shapes[i].ShapeId == key.Key2)
                return ((SimulatedShape)body.Shapes[i]).Collider;
        }
        return null;
    }

    private readonly record struct Impact(
        Collider Own,
        Collider Other,
        Vector3 RelativeVelocity,
        Vector3 OtherVelocity,
        Vector3 Normal,
        int FirstPoint,
        int PointCount
    );
}
