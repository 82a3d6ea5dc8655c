using Jitter2.LinearMath;

namespace Quillmarch.Engine.Physics;

/// <summary>Gives its object a shape: one that blocks movement, or a trigger volume that reports what enters it.</summary>
public abstract class Collider : Component, ITransformWatcher
{
    /// <summary>Keeps flat shapes from losing their inside.</summary>
    private const float MinimumSize = 1e-3f;

    private HashSet<Collider>? passesThrough;

    private protected Collider() { }

    [Authored]
    public bool IsTrigger
    {
        get;
        set
        {
            field = value;
            Reshape();
        }
    }

    /// <summary>The world-space box around the collider; a point at its position while it is disabled.</summary>
    public Bounds Bounds
    {
        get
        {
            World?.Refresh();
            var box = new JBoundingBox(Transform.Position, Transform.Position);
            for (var i = 0; i < Pieces.Length && World is not null; i++)
                box = i == 0 ? Pieces[i].Box : JBoundingBox.CreateMerged(box, Pieces[i].Box);
            return new Bounds(box.Min, box.Max);
        }
    }

    /// <summary>The rigid body that moves this collider: the nearest one on its object or a parent.</summary>
    public RigidBody? Body => Object.GetInParent<RigidBody>();

    /// <summary>The world that the collider is in; none while it is disabled.</summary>
    internal PhysicsWorld? World { get; private set; }

    internal Piece[] Pieces { get; private set; } = [];

    /// <summary>The falling body whose shape this collider is a part of.</summary>
    internal RigidBody? SimulatedBy { get; set; }

    /// <summary>Orders pairs of colliders the same way in every run.</summary>
    internal int Id { get; private set; }

    internal bool IsStale { get; set; }

    /// <summary>Whether it has moved or changed since triggers were last tested.</summary>
    internal bool HasMoved { get; set; }

    /// <summary>Whether it stops characters and rigid bodies.</summary>
    internal virtual bool Blocks => !IsTrigger;

    private protected virtual int PieceCount => 1;

    /// <summary>Adds the surface in world space, three corners to a triangle, with cross(b - a, c - a) pointing out.</summary>
    public void AppendTriangles(List<Vector3> corners)
    {
        for (var i = 0; i < PieceCount; i++)
            ShapeOf(i).AppendTriangles(corners);
    }

    /// <summary>One convex part, where the transform puts it now.</summary>
    internal abstract Convex ShapeOf(int piece);

    internal bool Matches(LayerMask layers, bool triggers) => layers.Contains(Object.Layer) && (triggers || !IsTrigger);

    internal bool Ignores(Collider other) => passesThrough is not null && passesThrough.Contains(other);

    internal void SetIgnored(Collider other, bool ignored)
    {
        if (ignored)
            (passesThrough ??= []).Add(other);
        else
            passesThrough?.Remove(other);
    }

    void ITransformWatcher.OnTransformStale() => World?.MarkStale(this);

    /// <summary>
    /// For a shape whose authored members are all it has: a new copy meets everything. The pieces and the number that
    /// orders its pairs are kept.
    /// </summary>
    private protected void Renew()
    {
        if (passesThrough is null)
            return;
        foreach (var other in passesThrough)
            other.SetIgnored(this, false);
        passesThrough = null;
    }

    protected override void OnWake()
    {
        Id = Physics.NextColliderId();
        Transform.Watch(this);
    }

    protected override void OnEnable()
    {
        if (Pieces.Length != PieceCount)
        {
            Pieces = new Piece[PieceCount];
            for (int i = 0; i < Pieces.Length; i++)
                Pieces[i] = new Piece(this);
        }
        World = Physics;
        World.Add(this);
        Body?.Reshape();
    }

    protected override void OnDisable()
    {
        World?.Remove(this);
        World = null;
    }

    protected override void OnDestroy()
    {
        Transform.Unwatch(this);
        if (passesThrough is null)
            return;
        foreach (var other in passesThrough)
            other.SetIgnored(this, false);
    }

    /// <summary>The scale of the object along its own axes, without mirroring.</summary>
    private protected Vector3 UnsignedScale => Vector3.Abs(Transform.Scale);

    private protected static Vector3 WithThickness(Vector3 size) =>
        Vector3.CopySign(Vector3.Max(Vector3.Abs(size), new Vector3(MinimumSize)), size);

    /// <summary>Stores a dimension, unless it is not a number.</summary>
    private protected void Resize(ref float dimension, float value)
    {
        if (this.Accepts(value, "size"))
            dimension = Math.Max(value, MinimumSize);
        Reshape();
    }

    private protected void Resize(ref Vector3 dimensions, Vector3 value)
    {
        if (this.Accepts(value, "size"))
            dimensions = value;
        Reshape();
    }

    private protected void Reshape()
    {
        if (World is null)
            return;
        World.MarkStale(this);
        Body?.Reshape();
    }
}
