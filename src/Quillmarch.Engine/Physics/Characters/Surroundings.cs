using Jitter2.LinearMath;

namespace Quillmarch.Engine.Physics;

/// <summary>The pieces that can stop one character during one move, gathered once and swept against many times.</summary>
internal sealed class Surroundings(PhysicsWorld world)
{
    /// <summary>
    /// Sweeps use a capsule this much thinner and then back off, so that the floor it rests on and the seams in
    /// that floor are never mistaken for obstacles.
    /// </summary>
    public const float Skin = 0.01f;

    private readonly List<Piece> nearby = [];

    public List<Piece> Pieces { get; } = [];

    public void Gather(CharacterController controller, in JBoundingBox box)
    {
        Pieces.Clear();
        world.Find(box, nearby);
        foreach (var piece in nearby)
        {
            if (Stops(piece.Collider, controller))
                Pieces.Add(piece);
        }
    }

    /// <summary>Finds the first thing in the way of a motion, and the share of the motion that is free.</summary>
    public bool Sweep(in Convex capsule, Vector3 motion, out float share, out ControllerHit hit)
    {
        var length = motion.Length();
        var direction = motion / length;
        var thin = capsule with { Radius = capsule.Radius - Skin };
        var path = capsule.Box.Swept(motion);
        var reach = length;
        hit = default;
        foreach (var piece in Pieces)
        {
            if (
                !JBoundingBox.Disjoint(piece.Box, path)
                && thin.Sweep(direction, reach, piece.Shape, out var distance, out var contact)
            )
            {
                reach = distance;
                hit = new ControllerHit(piece.Collider, contact.Point, contact.Normal);
            }
        }

        share = hit.Collider is null ? 1 : Math.Max(0, reach + Skin / Vector3.Dot(direction, hit.Normal)) / length;
        return hit.Collider is not null;
    }

    /// <summary>Whether a contact is with the rim of ground whose normal rises at least this much.</summary>
    public bool IsRimOfGround(in ControllerHit hit, float leastNormalY)
    {
        const float Inset = 0.03f;
        const float Drop = 0.1f;

        var above = hit.Point - hit.Normal.Flat.Normalized * Inset + Vector3.Up * Drop;
        var spot = new JBoundingBox(hit.Point, hit.Point).Grown(Drop);
        foreach (var piece in Pieces)
        {
            if (
                !JBoundingBox.Disjoint(piece.Box, spot)
                && piece.Collider is not CharacterController
                && piece.Shape.Raycast(above, Vector3.Down, out var distance, out var normal)
                && distance <= 2 * Drop
                && normal.Y >= leastNormalY
            )
                return true;
        }
        return false;
    }

    private bool Stops(Collider other, CharacterController controller) =>
        other.Blocks
        && world.Meet(other, controller)
        && !other.Transform.IsChildOf(controller.Transform)
        && (
            controller.DetectCollisions
            || (other is not CharacterController && other.Body is not { IsKinematic: false })
        );
}
