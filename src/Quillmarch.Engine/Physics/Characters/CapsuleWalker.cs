using Jitter2.LinearMath;

namespace Quillmarch.Engine.Physics;

/// <summary>Works out one move of a character controller: out of any overlap, then up, across and down.</summary>
internal sealed class CapsuleWalker(PhysicsWorld world)
{
    private const int MaxSlides = 5;
    private const int MaxEscapes = 4;
    private const float Negligible = 1e-5f;

    /// <summary>A surface whose normal rises less than this is a wall, not a slope to slide down on one's feet.</summary>
    private const float WallNormalY = 0.3f;

    private readonly Surroundings around = new(world);
    private readonly List<(ControllerHit Hit, ContactSides Side)> touches = [];
    private Convex capsule;
    private float stepHeight;
    private float groundNormalY;

    private float Feet => capsule.Position.Y - capsule.Scale.Y - capsule.Radius;

    /// <param name="hits">Receives the surfaces touched, one hit for each.</param>
    public Walk Walk(CharacterController controller, Vector3 motion, float stepHeight, List<ControllerHit> hits)
    {
        capsule = controller.ShapeOf(0);
        this.stepHeight = stepHeight;
        groundNormalY = MathF.Cos(float.DegreesToRadians(Math.Min(controller.SlopeLimit + 0.5f, 85)));
        touches.Clear();

        var origin = capsule.Position;
        Escape(controller);

        var start = capsule.Position;
        var across = motion.Flat;
        var mayStep = controller.IsGrounded || motion.Y <= 0;
        around.Gather(controller, ReachOf(motion));
        Slide(Vector3.Up * Math.Max(motion.Y, 0), stopOnGround: false);

        var level = capsule.Position.Y;
        Cross(across, mayStep);

        // Giving back the height gained keeps a fast character from flying off the top of a ramp.
        if (motion.Y <= 0)
            Descend(capsule.Position.Y - level - motion.Y);
        return new Walk(start - origin, capsule.Position - start, Report(hits));
    }

    private JBoundingBox ReachOf(Vector3 motion)
    {
        // Sliding can turn the motion any way, and slopes add height to it.
        var reach = (motion.Flat.Length() + Math.Abs(motion.Y)) / Math.Max(groundNormalY, 0.2f);
        return capsule.Box.Grown(reach + 4 * Surroundings.Skin).Swept(Vector3.Up * stepHeight);
    }

    /// <summary>Gets out of whatever moved into the capsule, such as a lift, or whatever it was put into.</summary>
    private void Escape(CharacterController controller)
    {
        for (var i = 0; i < MaxEscapes; i++)
        {
            around.Gather(controller, capsule.Box);
            var push = Vector3.Zero;
            foreach (var piece in around.Pieces)
            {
                var way = WayOut(piece);
                if (way.LengthSquared() > push.LengthSquared())
                    push = way;
            }
            if (push.Length() < Surroundings.Skin / 2)
                break;

            // Swept like any other motion, so that being shoved never carries a character through a wall.
            around.Gather(controller, capsule.Box.Grown(push.Length()));
            Slide(push, stopOnGround: false);
        }
        touches.Clear();
    }

    private Vector3 WayOut(Piece piece)
    {
        if (!capsule.TryMeasure(piece.Shape, out var gap))
        {
            gap =
                piece.Collider is CharacterController
                    ? new Gap(-capsule.Radius - piece.Shape.Radius, default, Vector3.UnitX)
                    : capsule.MeasureDeep(piece.Shape);
        }
        if (gap.Width >= 0)
            return Vector3.Zero;

        // Straight up out of the ground, or standing on a slope would creep down it.
        return gap.Normal.Y >= groundNormalY ? Vector3.Up * (-gap.Width / gap.Normal.Y) : gap.Normal * -gap.Width;
    }

    /// <summary>Moves horizontally and, when that is blocked, tries the same a step higher.</summary>
    private void Cross(Vector3 motion, bool mayStep)
    {
        var start = capsule;
        var feet = Feet;
        var touchesBefore = touches.Count;
        if (!SlideAcross(motion) || !mayStep || stepHeight <= 0)
            return;

        var blocked = capsule;
        var touchesBlocked = touches.Count;
        capsule = start;
        Advance(Vector3.Up * stepHeight, out _, out _);
        var rise = Feet - feet;
        SlideAcross(motion);

        var gain = Vector3.Dot(capsule.Position - blocked.Position, motion) / motion.LengthSquared();
        if (
            gain > 0.01f
            && Advance(Vector3.Down * (rise + 2 * Surroundings.Skin), out _, out var landing)
            && landing.Point.Y - feet <= stepHeight + 2 * Surroundings.Skin
            && IsFoothold(landing)
        )
        {
            touches.RemoveRange(touchesBefore, touchesBlocked - touchesBefore);
            touches.Add((landing, ContactSides.Below));
        }
        else
        {
            capsule = blocked;
            touches.RemoveRange(touchesBlocked, touches.Count - touchesBlocked);
        }
    }

    /// <summary>Moves horizontally, up slopes and along walls. True if a wall was in the way.</summary>
    private bool SlideAcross(Vector3 motion)
    {
        var remaining = motion;
        var uphill = Vector3.Zero;
        var lastWall = Vector3.Zero;
        var feet = Feet;
        for (var i = 0; i < MaxSlides; i++)
        {
            var climb = Math.Max(0, Vector3.Dot(remaining, uphill));
            if (!Advance(remaining with { Y = climb }, out var share, out var hit))
                break;

            remaining *= 1 - share;
            if (hit.Normal.Y >= groundNormalY && !IsHighLedge(hit, feet))
            {
                touches.Add((hit, ContactSides.Below));
                uphill = -hit.Normal.Flat / hit.Normal.Y;
                continue;
            }

            // Steep ground counts as an upright wall. Under an overhang the climb is what closes the gap.
            touches.Add((hit, ContactSides.Sides));
            var wall = (hit.Normal.Flat + uphill * (climb > 0 ? Math.Min(hit.Normal.Y, 0) : 0)).Normalized;
            remaining -= wall * Math.Min(0, Vector3.Dot(remaining, wall));
            var cornered = Vector3.Dot(wall, lastWall) < 0.99f && Vector3.Dot(remaining, lastWall) < -Negligible;
            if (wall == Vector3.Zero || cornered || Vector3.Dot(remaining, motion) <= 0)
                return true;
            lastWall = wall;
        }
        return lastWall != Vector3.Zero;
    }

    /// <summary>A wide capsule could roll over an edge that is higher than it may step.</summary>
    private bool IsHighLedge(in ControllerHit hit, float feet) =>
        hit.Point.Y - Math.Max(feet, Feet) > stepHeight + 2 * Surroundings.Skin
        && around.IsRimOfGround(hit, hit.Normal.Y + 0.01f);

    private void Descend(float distance)
    {
        if (distance <= 0)
            return;

        Slide(Vector3.Down * distance, stopOnGround: true);

        // A descent shorter than the skin does not reach the ground that the capsule is resting on.
        var rest = capsule;
        if (
            !HasTouched(ContactSides.Below)
            && Advance(Vector3.Down * (1.5f * Surroundings.Skin), out _, out var ground)
            && IsFoothold(ground)
        )
            touches.Add((ground, ContactSides.Below));
        else
            capsule = rest;
    }

    /// <summary>Moves freely, along one surface, or along the crease between two.</summary>
    private void Slide(Vector3 motion, bool stopOnGround)
    {
        var remaining = motion;
        var lastNormal = Vector3.Zero;
        for (var i = 0; i < MaxSlides && Advance(remaining, out var share, out var hit); i++)
        {
            if (stopOnGround && IsFoothold(hit))
            {
                touches.Add((hit, ContactSides.Below));
                return;
            }

            remaining *= 1 - share;
            var along = remaining - hit.Normal * Vector3.Dot(remaining, hit.Normal);
            var inCrease = Vector3.Dot(along, lastNormal) < -Negligible && Vector3.Dot(hit.Normal, lastNormal) < 0.999f;
            if (inCrease)
            {
                var crease = Vector3.Cross(hit.Normal, lastNormal).Normalized;
                along = crease * Vector3.Dot(remaining, crease);
            }

            // Wedged between steep faces is standing: otherwise there would be no jumping out.
            var wedged = stopOnGround && inCrease && along.Y > WallNormalY * remaining.Y;
            touches.Add((hit, wedged ? ContactSides.Below : SideOf(hit.Normal)));
            if (wedged || Vector3.Dot(along, motion) <= 0)
                return;
            (remaining, lastNormal) = (along, hit.Normal);
        }
    }

    /// <summary>Moves in a straight line until something is in the way. True if something was.</summary>
    private bool Advance(Vector3 motion, out float share, out ControllerHit hit)
    {
        (share, hit) = (1, default);
        if (motion.Length() < Negligible)
            return false;

        var stopped = around.Sweep(capsule, motion, out share, out hit);
        capsule = capsule.MovedBy(motion * share);
        return stopped;
    }

    /// <summary>Gentle ground, or the edge of a step that the round foot of the capsule is partly on.</summary>
    private bool IsFoothold(in ControllerHit hit) =>
        hit.Normal.Y >= groundNormalY
        || (hit.Point.Y - Feet <= stepHeight + 2 * Surroundings.Skin && around.IsRimOfGround(hit, groundNormalY));

    private static ContactSides SideOf(Vector3 normal) =>
        normal.Y switch
        {
            > WallNormalY => ContactSides.Below,
            < -WallNormalY => ContactSides.Above,
            _ => ContactSides.Sides,
        };

    private bool HasTouched(ContactSides side)
    {
        foreach (var touch in touches)
        {
            if (touch.Side == side)
                return true;
        }
        return false;
    }

    private ContactSides Report(List<ControllerHit> hits)
    {
        var sides = ContactSides.None;
        hits.Clear();
        foreach (var (hit, side) in touches)
        {
            sides |= side;

            // A surface built of several pieces is reported once, or a bounce off it would be applied twice.
            var isNew = true;
            foreach (var reported in hits)
                isNew &= Vector3.Dot(reported.Normal, hit.Normal) < 0.99f;
            if (isNew)
                hits.Add(hit);
        }
        return sides;
    }
}

/// <summary>The outcome of a move: the push out of overlaps, the move proper, and where it touched.</summary>
internal readonly record struct Walk(Vector3 Escape, Vector3 Travel, ContactSides Sides);
