namespace Quillmarch.Engine.Physics;

/// <summary>
/// An upright capsule that stands on its object's position and moves only when told to, sliding along walls and
/// climbing steps and slopes. It is a collider too: casts hit it and it sets off triggers.
/// </summary>
public sealed class CharacterController : Collider
{
    /// <summary>The highest ledge that it walks onto. Like the other dimensions it scales with the object.</summary>
    [Authored]
    public float StepHeight
    {
        get;
        set => field = this.Accepts(value, "step height") ? value : field;
    } = 0.5f;

    /// <summary>The steepest ground that it climbs and stands on, in degrees.</summary>
    public float SlopeLimit = 45;

    /// <summary>Off, it passes through characters and rigid bodies and they through it; scenery still stops it.</summary>
    public bool DetectCollisions = true;

    private readonly List<ControllerHit> hits = [];
    private float fallSpeed;

    [Authored]
    public float Radius
    {
        get;
        set => Resize(ref field, value);
    } = 0.5f;

    /// <summary>From tip to tip; never in effect less than twice the radius.</summary>
    [Authored]
    public float Height
    {
        get;
        set => Resize(ref field, value);
    } = 2;

    /// <summary>The radius with the object's scale applied.</summary>
    public float WorldRadius => Radius * Math.Max(UnsignedScale.X, UnsignedScale.Z);

    /// <summary>Where the last move touched something.</summary>
    public ContactSides Contacts { get; private set; }

    public bool IsGrounded => (Contacts & ContactSides.Below) != 0;

    /// <summary>How fast the last move really went.</summary>
    public Vector3 Velocity { get; private set; }

    internal override bool Blocks => DetectCollisions && base.Blocks;

    /// <summary>Moves as far as collisions allow, then reports each surface touched to the object's components.</summary>
    public ContactSides Move(Vector3 motion)
    {
        if (World is null || !this.Accepts(motion, "motion"))
            return Contacts;

        var walk = World.Walker.Walk(this, motion, StepHeight * UnsignedScale.Y, hits);
        Transform.Position += walk.Escape + walk.Travel;
        Contacts = walk.Sides;
        if (Time.Delta > 0)
            Velocity = walk.Travel / Time.Delta;

        for (var i = 0; i < hits.Count; i++)
            PhysicsCallbacks.ControllerHit(this, hits[i]);
        return walk.Sides;
    }

    /// <summary>Moves for one frame at a horizontal velocity while falling under the world's gravity.</summary>
    public ContactSides MoveWithGravity(Vector3 velocity)
    {
        fallSpeed = (IsGrounded ? 0 : fallSpeed) + Physics.Gravity.Y * Time.Delta;
        return Move(velocity with { Y = fallSpeed } * Time.Delta);
    }

    internal override Convex ShapeOf(int piece)
    {
        var radius = WorldRadius;
        var height = Math.Max(Height * UnsignedScale.Y, 2 * radius);
        return Convex.Capsule(Transform.Position + Vector3.Up * (height / 2), Quaternion.Identity, radius, height);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Contacts = ContactSides.None;
        Velocity = Vector3.Zero;
        fallSpeed = 0;
    }
}
