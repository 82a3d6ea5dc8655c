/*
 * Checks rays, sphere sweeps and overlaps against single colliders, as well as the triangles that
 * colliders hand out. Most cases look from one eye point along z, so that an expected distance is
 * simply a z coordinate. Colliders are placed or moved and queried at once, with no simulation
 * step in between, so the queries have to pick up the current transforms by themselves.
 */
using static Quillmarch.Engine.Tests.Yard;

namespace Quillmarch.Engine.Tests;

public sealed class QueryTests : IDisposable
{
    private static readonly Vector3 Eye = new(0, 5, 0);
    private readonly Yard yard = new();

    private PhysicsWorld Physics => yard.Physics;

    public void Dispose() => yard.Dispose();

    [Theory]
    [InlineData("box", 0.5f)]
    [InlineData("sphere", 0.5f)]
    [InlineData("capsule", 0.5f)]
    [InlineData("capsule end on", 1f)]
    public void CastsSeeTheTransformOfThisFrameAndIgnoreWhatTheyStartIn(string shape, float halfDepth)
    {
        Collider target = shape switch
        {
            "box" => yard.Place<BoxCollider>(new(50, 5, 0)),
            "sphere" => yard.Place<SphereCollider>(new(50, 5, 0)),
            _ => yard.Place<CapsuleCollider>(new(50, 5, 0)),
        };
        // Misses while the target is off to the side. Asking before the move also shows that a
        // later query does not answer from the old place.
        Assert.False(Physics.Raycast(Eye, Vector3.UnitZ, 100, LayerMask.All, out _));

        target.Transform.Position = new(0, 5, 20);
        target.Transform.LocalScale = new(4);
        target.Transform.Rotation = Quaternion.Euler(shape.EndsWith("on") ? 90 : 0, 0, 0);
        // halfDepth is the shape's half size along z at scale 1. A box gives 20 - 4 * 0.5 = 18,
        // and the capsule turned end on gives 20 - 4 * 1 = 16.
        var surface = new Vector3(0, 5, 20 - 4 * halfDepth);

        // The direction has length 7 on purpose: the distance must come back in world units and
        // not in multiples of it.
        Assert.True(Physics.Raycast(Eye, Vector3.UnitZ * 7, float.PositiveInfinity, LayerMask.All, out var ray));
        Assert.True(Physics.SphereCast(Eye, 1, Vector3.UnitZ, 100, LayerMask.All, out var swept));
        foreach (var hit in new[] { ray, swept })
        {
            Assert.Same(target, hit.Collider);
            AssertNear(surface, hit.Point);
            AssertNear(-Vector3.UnitZ, hit.Normal);
        }
        Assert.Equal(surface.Z, ray.Distance, 0.01f);
        // A sweep's distance is how far the sphere's centre travels, one radius less than the
        // ray's, while its hit point lies on the surface.
        Assert.Equal(surface.Z - 1, swept.Distance, 0.01f);
        Assert.Equal(surface.Z, target.Bounds.Min.Z, 0.01f);

        // These three must miss: a line that ends just short of the surface, a ray that starts
        // inside the target, and a sphere that overlaps it from the start.
        Assert.False(Physics.Linecast(Eye, surface - Vector3.UnitZ * 0.1f, LayerMask.All, out _));
        Assert.False(Physics.Raycast(surface + Vector3.UnitZ * 0.1f, Vector3.UnitZ, 100, LayerMask.All, out _));
        Assert.False(Physics.SphereCast(surface - Vector3.UnitZ * 0.5f, 1, Vector3.UnitZ, 100, LayerMask.All, out _));
    }

    [Fact]
    public void LayersTriggersAndDisabledCollidersAreFilteredAndHitsComeNearestFirst()
    {
        // Created out of order, so that the order of the hits cannot come from the order of
        // creation.
        var far = yard.Box(new(0, 5, 30), Vector3.One);
        var volume = yard.Box(new(0, 5, 10), Vector3.One, trigger: true);
        var middle = yard.Box(new(0, 5, 20), Vector3.One);
        yard.Box(new(0, 5, 5), Vector3.One).Enabled = false;
        // Lies beyond the ray's length of 40 and must never show up.
        yard.Box(new(0, 5, 45), Vector3.One);
        middle.Object.Layer = 3;

        Assert.Equal([volume, middle, far], Hits(LayerMask.All, true));
        Assert.Equal([middle, far], Hits(LayerMask.All, false));
        // Triggers are allowed here, yet the volume is missing because its layer is not the one
        // asked for.
        Assert.Equal([middle], Hits(LayerMask.Of(3), true));

        IEnumerable<Collider> Hits(LayerMask layers, bool triggers)
        {
            var hits = new List<RayHit>();
            Physics.RaycastAll(Eye, Vector3.UnitZ, 40, layers, hits, triggers);
            return hits.Select(hit => hit.Collider);
        }
    }

    [Fact]
    public void AnOverlapTestsTheShapeAndNotItsBounds()
    {
        // Turned by 45 degrees, the beam runs through (5, 10, -5). The first sphere is about 7
        // away from it, although it lies well within the beam's bounds.
        var beam = yard.Box(new(0, 10, 0), new(20, 1, 1), new(0, 45, 0));
        var found = new List<Collider>();

        Physics.OverlapSphere(new(5, 10, 5), 2, LayerMask.All, found);
        Assert.Empty(found);
        Physics.OverlapSphere(new(5, 10, -5), 0.1f, LayerMask.All, found);
        Assert.Equal([beam], found);
    }

    [Fact]
    public void TrianglesLieOnTheSurfaceAndFaceOutward()
    {
        Collider[] shapes =
        [
            yard.Place<BoxCollider>(Eye),
            yard.Place<SphereCollider>(Eye),
            yard.Place<CapsuleCollider>(Eye),
        ];
        foreach (var shape in shapes)
        {
            // A negative scale mirrors the shape and would turn its triangles inside out if their
            // corner order were not adapted.
            shape.Transform.LocalScale = new(-2, 2, 2);
            var corners = new List<Vector3>();
            shape.AppendTriangles(corners);

            // The highest corner has to reach the top of the bounds, so the triangles cannot lie
            // inside the surface there.
            Assert.Equal(shape.Bounds.Max.Y, corners.Max(corner => corner.Y), 0.001f);
            // With this corner order the cross product is the triangle's normal, which has to
            // point away from the centre of the shape.
            Assert.All(
                corners.Chunk(3),
                t => Assert.True(Vector3.Dot(Vector3.Cross(t[1] - t[0], t[2] - t[0]), t[0] - Eye) > 0)
            );
        }
    }
}
