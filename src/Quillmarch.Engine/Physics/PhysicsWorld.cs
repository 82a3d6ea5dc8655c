using Jitter2.LinearMath;

namespace Quillmarch.Engine.Physics;

/// <summary>
/// Holds the enabled colliders, answers casts and overlaps, and steps rigid bodies and triggers. Queries see
/// transforms as they are now, hit trigger volumes unless told not to, and ignore any shape that a cast starts in.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    /// <summary>Stands in for an unlimited reach, beyond any map.</summary>
    private const float LongestCast = 100_000;

    private readonly HashSet<Collider> colliders = [];
    private readonly List<Collider> stale = [];
    private readonly List<Piece> nearby = [];
    private readonly PieceIndex index = new();
    private readonly TriggerTracker tracker;
    private int lastColliderId;

    internal PhysicsWorld(GameEngine engine)
        : base(engine)
    {
        tracker = new TriggerTracker(this);
        Simulation = new Simulation(this);
        Walker = new CapsuleWalker(this);

        // The solver's first step and first contacts would otherwise compile it in a match's first frames.
        engine.Preloader.Add(typeof(Jitter2.World).Assembly);
    }

    public Vector3 Gravity => Settings.Gravity;

    /// <summary>Every enabled collider on an active object.</summary>
    public IReadOnlyCollection<Collider> Colliders => colliders;

    internal Simulation Simulation { get; }

    internal CapsuleWalker Walker { get; }

    private PhysicsSettings Settings => field ??= Engine.Content.All<PhysicsSettings>().FirstOrDefault() ?? new();

    private LayerMatrix Matrix => field ??= new LayerMatrix(Settings);

    /// <summary>Finds the first collider along a ray. The direction need not have unit length; a zero one hits nothing.</summary>
    public bool Raycast(
        Vector3 origin,
        Vector3 direction,
        float distance,
        LayerMask layers,
        out RayHit hit,
        bool triggers = true
    )
    {
        hit = default;
        return TryAim(origin, direction, distance, layers, triggers, out var probe) && index.CastFirst(probe, out hit);
    }

    /// <summary>Finds the first collider between two points.</summary>
    public bool Linecast(Vector3 from, Vector3 to, LayerMask layers, out RayHit hit, bool triggers = true) =>
        Raycast(from, to - from, Vector3.Distance(from, to), layers, out hit, triggers);

    /// <summary>Replaces the list's contents by one hit for each collider along a ray, nearest first.</summary>
    public void RaycastAll(
        Vector3 origin,
        Vector3 direction,
        float distance,
        LayerMask layers,
        List<RayHit> hits,
        bool triggers = true
    )
    {
        hits.Clear();
        if (!TryAim(origin, direction, distance, layers, triggers, out var probe))
            return;

        index.CastAll(probe, hits);
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        for (var i = hits.Count - 1; i > 0; i--)
        {
            for (var nearer = 0; nearer < i; nearer++)
            {
                if (hits[nearer].Collider != hits[i].Collider)
                    continue;
                hits.RemoveAt(i);
                break;
            }
        }
    }

    /// <summary>Finds the first collider that a moving sphere touches. The hit's distance is how far the sphere got.</summary>
    public bool SphereCast(
        Vector3 origin,
        float radius,
        Vector3 direction,
        float distance,
        LayerMask layers,
        out RayHit hit,
        bool triggers = true
    )
    {
        hit = default;
        if (!IsSound(radius) || !TryAim(origin, direction, distance, layers, triggers, out var probe))
            return false;

        var sphere = Convex.Sphere(origin, radius);
        var reach = probe.Reach;
        Find(sphere.Box.Swept(probe.Direction * reach), nearby);
        foreach (var piece in nearby)
        {
            if (
                probe.Sees(piece.Collider)
                && sphere.Sweep(probe.Direction, reach, piece.Shape, out var travelled, out var contact)
                && (travelled > 0 || contact.Width >= 0)
            )
            {
                reach = travelled;
                hit = new RayHit(piece.Collider, contact.Point, contact.Normal, travelled);
            }
        }
        return hit.Collider is not null;
    }

    /// <summary>Replaces the list's contents by the colliders that reach into a sphere, each once.</summary>
    public void OverlapSphere(
        Vector3 center,
        float radius,
        LayerMask layers,
        List<Collider> found,
        bool triggers = true
    )
    {
        found.Clear();
        if (!IsSound(center.LengthSquared() + radius))
            return;

        var sphere = Convex.Sphere(center, radius);
        Find(sphere.Box, nearby);
        foreach (var piece in nearby)
        {
            if (
                piece.Collider.Matches(layers, triggers)
                && !found.Contains(piece.Collider)
                && sphere.Overlaps(piece.Shape)
            )
                found.Add(piece.Collider);
        }
    }

    /// <summary>Lets two colliders pass through each other without callbacks, until undone or one is destroyed.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == b || a.Ignores(b) == ignore)
            return;

        a.SetIgnored(b, ignore);
        b.SetIgnored(a, ignore);
        Reconsider(a);
        Reconsider(b);
    }

    /// <summary>Changes one entry of the layer matrix for as long as the engine runs.</summary>
    public void IgnoreLayers(int a, int b, bool ignore = true)
    {
        Matrix.SetIgnored(a, b, ignore);
        foreach (var collider in colliders)
        {
            if (collider.Object.Layer == a || collider.Object.Layer == b)
                Reconsider(collider);
        }
    }

    protected internal override void OnSceneBuilt(IReadOnlyList<SceneObject> roots) =>
        Engine.Preloader.Add(() => Simulation.MakeSolver());

    protected internal override void FixedStep()
    {
        Simulation.Step(Clock.FixedStep);
        Refresh();
        tracker.Step();
    }

    protected internal override void BeforeUpdates() => Simulation.Show(Engine.Time.FixedStepFraction);

    public override void Dispose() => Simulation.Dispose();

    internal int NextColliderId() => ++lastColliderId;

    internal bool Meet(Collider a, Collider b) =>
        Matrix.Meet(a.Object.Layer, b.Object.Layer) && a.Object != b.Object && !a.Ignores(b);

    internal void Add(Collider collider)
    {
        colliders.Add(collider);
        MarkStale(collider);
    }

    internal void Remove(Collider collider)
    {
        colliders.Remove(collider);
        foreach (var piece in collider.Pieces)
            index.Remove(piece);
        tracker.Forget(collider);
        Simulation.Forget(collider);
    }

    internal void MarkStale(Collider collider)
    {
        if (!collider.IsStale)
            stale.Add(collider);
        collider.IsStale = true;
    }

    /// <summary>Replaces the list's contents by the pieces whose bounds meet a box.</summary>
    internal void Find(in JBoundingBox box, List<Piece> found)
    {
        Refresh();
        index.Find(box, found);
    }

    /// <summary>Brings the colliders whose transforms or dimensions changed up to date.</summary>
    internal void Refresh()
    {
        foreach (var collider in stale)
        {
            collider.IsStale = false;
            if (collider.World is null)
                continue;

            for (var i = 0; i < collider.Pieces.Length; i++)
                index.Place(collider.Pieces[i], collider.ShapeOf(i));
            tracker.NoteMove(collider);
        }
        stale.Clear();
    }

    /// <summary>Has a collider's contacts worked out afresh, after the rules for it changed.</summary>
    private void Reconsider(Collider collider)
    {
        if (collider.World is null)
            return;
        tracker.NoteMove(collider);
        collider.SimulatedBy?.Reshape();
    }

    private bool TryAim(
        Vector3 origin,
        Vector3 direction,
        float distance,
        LayerMask layers,
        bool triggers,
        out Probe probe
    )
    {
        probe = new Probe(origin, direction.Normalized, Math.Min(distance, LongestCast), layers, triggers);
        if (!IsSound(origin.LengthSquared() + direction.LengthSquared() + probe.Reach))
            return false;

        Refresh();
        return probe.Reach > 0 && probe.Direction != Vector3.Zero;
    }

    private bool IsSound(float sumOfArguments)
    {
        if (!float.IsFinite(sumOfArguments))
            Engine.Log.Error("A physics query was refused for a non-finite position, direction or size.");
        return float.IsFinite(sumOfArguments);
    }
}
