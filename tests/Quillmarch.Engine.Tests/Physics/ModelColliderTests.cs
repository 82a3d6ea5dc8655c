/*
 * Checks that a model made of several shapes collides as one collider that follows its solid
 * shapes closely. One map holds a repeated box, a decorative box, a flat plate and a concave deck,
 * set apart so that each test meets only the shapes it is about. Rays and overlaps test the
 * surfaces directly, and then a ball and a character confirm them by resting and walking there.
 */
using static Quillmarch.Engine.Tests.Yard;

namespace Quillmarch.Engine.Tests;

public sealed class ModelColliderTests : IDisposable
{
    // The deck is a concave L, so it collides as triangles. Its top is at height 0.7 and its notch at +x, +z.
    private readonly Yard yard = new(
        """
        Map:
          components:
            ModelRenderer:
              model:
                shapes:
                  - { box: [4, 10, 2], at: [0, 5, 10], repeat: 2, step: [0, 0, 10] }
                  - { box: [4, 10, 2], at: [0, 5, 5], decor: true }
                  - { box: [4, 0, 4], at: [-30, 3, 0] }
                  - extrude: [[-10, -10], [10, -10], [10, 0], [0, 0], [0, 10], [-10, 10]]
                    depth: 0.7
                    at: [50, 0.35, 0]
            ModelCollider: {}
        """
    );

    private readonly Collider map;

    public ModelColliderTests() => map = yard.Test.Spawn("Map").Require<Collider>();

    public void Dispose() => yard.Dispose();

    [Fact]
    public void SolidShapesCollideAsOneColliderAndDecorationDoesNot()
    {
        var hits = new List<RayHit>();
        yard.Physics.RaycastAll(new(0, 5, 0), Vector3.Forward, 100, LayerMask.All, hits);
        // The solid box has its face at 9. The decorative one would answer at 4, and the repeated
        // box further on adds no second hit, as it belongs to the same collider.
        AssertNear(new(0, 5, 9), Assert.Single(hits).Point);

        // Starts inside the first box, which is skipped, yet the second box of the same collider
        // must still be found, at 19.
        Assert.True(yard.Physics.Raycast(new(0, 5, 10), Vector3.Forward, 100, LayerMask.All, out var next));
        AssertNear(new(0, 5, 19), next.Point);

        var found = new List<Collider>();
        // Reaches from z = 9 to 21 and so touches both boxes, but the map is listed once.
        yard.Physics.OverlapSphere(new(0, 9, 15), 6, LayerMask.All, found);
        Assert.Equal([map], found);
    }

    /// <summary>
    /// The first pair lies on the thin plate and beside it, the second on the deck and in its
    /// notch. Beside a shape the ray must go on to the floor at 0.
    /// </summary>
    [Theory]
    [InlineData(-30, 0, 3)]
    [InlineData(-35, 0, 0)]
    [InlineData(45, -5, 0.7f)]
    [InlineData(55, 5, 0)]
    public void FlatAndConcaveShapesAreHitOnlyWhereTheyAre(float x, float z, float height)
    {
        Assert.True(yard.Physics.Raycast(new(x, 20, z), Vector3.Down, 100, LayerMask.All, out var hit));
        AssertNear(new(x, height, z), hit.Point);
        AssertNear(Vector3.Up, hit.Normal);

        var ball = yard.Ball(new(x, 8, z));
        yard.Run(3);
        Assert.Equal(height + 0.5f, ball.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void ACharacterStepsOntoTrianglesAndCrossesThemUnhindered()
    {
        var character = yard.Character(new(35, 0, -5));
        // Twenty units from x = 35 to 55, with the deck's edge at 40 to be climbed on the way.
        yard.Walk(character, Vector3.Right * 10, 2);
        AssertNear(new(55, 0.7f, -5), character.Transform.Position, 0.3f);
        Assert.Equal(ContactSides.Below, character.Contacts);
    }
}
