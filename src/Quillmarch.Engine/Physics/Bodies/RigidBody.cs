namespace Quillmarch.Engine.Physics;

/// <summary>
/// Makes its object fall, tumble and bounce, in the shape of the solid colliders on it and below it. Moving the
/// transform puts the body there. The plain fields are read when it starts to fall.
/// </summary>
public sealed class RigidBody : Component, IRenewable
{
    public float Mass = 1;

    public bool UseGravity = true;

    /// <summary>The rate at which speed is lost, per second.</summary>
    public float Drag;

    /// <summary>The rate at which spin is lost, per second.</summary>
    public float AngularDrag = 0.5f;

    public float Friction = 0.6f;

    /// <summary>The share of its speed into a surface that it rebounds with, 0 to 1.</summary>
    public float Bounce;

    /// <summary>Keeps collisions from turning it.</summary>
    public bool FreezeRotation;

    /// <summary>Keeps a small, fast body from passing through thin walls.</summary>
    public bool ContinuousCollision = true;

    private Vector3 pendingForce;

    /// <summary>A kinematic body goes only where its transform is put, and ignores forces.</summary>
    [Authored]
    public bool IsKinematic
    {
        get;
        set
        {
            if (field == value)
                return;
            field = value;
            Halt();
            Reshape();
        }
    }

    public Vector3 Velocity
    {
        get;
        set => field = this.Accepts(value, "velocity") ? value : field;
    }

    /// <summary>The axis of its spin, as long as its rate in degrees per second.</summary>
    public Vector3 AngularVelocity
    {
        get;
        set => field = this.Accepts(value, "angular velocity") ? value : field;
    }

    /// <summary>The body in the solver, made at the first fixed step after it was enabled or reshaped.</summary>
    internal SimulatedBody? Simulated { get; set; }

    /// <summary>Pushes for one fixed step: the velocity changes by force x step / mass.</summary>
    public void AddForce(Vector3 force)
    {
        if (this.Accepts(force, "force") && !IsKinematic)
            pendingForce += force;
    }

    /// <summary>Adds a force away from a centre that fades to nothing at the radius.</summary>
    public void AddExplosionForce(float force, Vector3 center, float radius)
    {
        if (!this.Accepts(radius, "radius"))
            return;
        var away = Transform.Position - center;
        var distance = away.Length();
        var strength = force * (radius > 0 ? Math.Max(0, 1 - distance / radius) : 1);
        AddForce((away.Normalized == Vector3.Zero ? Vector3.Up : away / distance) * strength);
    }

    /// <summary>Turns the forces gathered since the last step into velocity.</summary>
    internal void SpendForces(float seconds)
    {
        Velocity += pendingForce * (seconds / Mass);
        pendingForce = Vector3.Zero;
    }

    internal void Reshape() => Simulated?.Remove();

    // Disabled, it has left the solver already; what it still holds is the motion it had.
    void IRenewable.Renew() => Halt();

    protected override void OnEnable()
    {
        if (!(float.IsFinite(Mass) && Mass > 0))
        {
            Engine.Log.Error($"{Object.Path}: a RigidBody needs a finite mass above zero.");
            Mass = 1;
        }
        Physics.Simulation.Add(this);
    }

    protected override void OnDisable()
    {
        Reshape();
        Halt();
        Physics.Simulation.Remove(this);
    }

    private void Halt() => pendingForce = Velocity = AngularVelocity = Vector3.Zero;
}
