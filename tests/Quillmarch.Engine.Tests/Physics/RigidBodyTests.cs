/*
 * Exercises rigid bodies through forces, stacking, bouncing, fast movement, moving platforms and
 * joints, and checks that bad numbers are refused. Most tests place bodies in the shared yard, run
 * it for a while and compare positions or recorded collisions with values worked out from gravity
 * and sizes. The joint tests, and the one that compares two runs, build yards of their own, either
 * for a special template or for a fresh solver. Several tests destroy, switch off or reshape a
 * body midway, to see that nothing of its earlier state stays behind.
 */
using static Quillmarch.Engine.Tests.Yard;

namespace Quillmarch.Engine.Tests;

public sealed class RigidBodyTests : IDisposable
{
    private readonly Yard yard = new();

    public void Dispose() => yard.Dispose();

    [Fact]
    public void AForceLastsOneStepAndIsLostOnAKinematicBody()
    {
        var ball = yard.Ball(new(0, 10, 0));
        (ball.Mass, ball.UseGravity) = (2, false);
        // A force of 500 on a mass of 2 for one step of 0.02 s gives a speed of 5. The explosion
        // gives the same along z, as half of its 1000 is left at half its radius.
        ball.AddForce(new(500, 0, 0));
        ball.AddExplosionForce(1000, new(0, 10, -5), 10);
        yard.Run(1);
        AssertNear(new(5, 0, 5), ball.Velocity);
        AssertNear(new(5, 10, 5), ball.Transform.Position, 0.2f);

        // The push must be dropped rather than kept for later, and the old speed must go too: once
        // the body is free again, it stays where it was put.
        ball.IsKinematic = true;
        ball.AddForce(new(500, 0, 0));
        ball.Transform.Position = new(0, 10, 0);
        yard.Run(0.1f);
        ball.IsKinematic = false;
        yard.Run(0.1f);
        AssertNear(new(0, 10, 0), ball.Transform.Position);
    }

    [Fact]
    public void NonFiniteValuesAreRefusedAndCorruptNothing()
    {
        var nan = new Vector3(float.NaN);
        var ball = yard.Ball(new(0, 2, 0));
        var character = yard.Character(new(10, 0, 0));
        var surface = yard.Place<NavigationSurface>(Vector3.Zero);
        surface.Size = new(30);
        var navigation = yard.Engine.Navigation;
        // Each entry must lead to exactly one reported error, whether the value is refused at once
        // or only found in a later frame.
        Action[] mistakes =
        [
            () => ball.AddForce(nan),
            () => ball.AddExplosionForce(float.PositiveInfinity, Vector3.Zero, 10),
            () => ball.Velocity = nan,
            () => ball.Transform.Position = nan,
            () => character.Move(nan),
            () => character.Radius = float.PositiveInfinity,
            () => yard.Floor.Size = nan,
            () => yard.Physics.Raycast(nan, Vector3.Down, 1, LayerMask.All, out _),
            () => yard.Physics.OverlapSphere(Vector3.Zero, float.NaN, LayerMask.All, []),
            () => ball.AddExplosionForce(10, ball.Transform.Position + Vector3.Down, float.NaN),
            () => character.StepHeight = float.NaN,
            () => navigation.FindNearest(Vector3.Zero, float.NaN, NavigationAreas.All, out _),
            () => navigation.FindPath(Vector3.Zero, nan, NavigationAreas.All, new NavigationPath()),
            () =>
            {
                // The volume alone is not enough: switching the surface off and on makes it take
                // in the bad size. The assignments run from left to right.
                yard.Place<NavigationVolume>(Vector3.Zero).Size = nan;
                (surface.Enabled, surface.Enabled) = (false, true);
            },
        ];
        foreach (var mistake in mistakes)
        {
            mistake();
            // Frames and a query after each mistake bring out errors that come late, or that would
            // repeat.
            yard.Walk(character, Vector3.Zero, 0.2f);
            navigation.FindNearest(Vector3.Zero, 1, NavigationAreas.All, out _);
            Assert.Single(yard.Test.TakeErrors());
        }

        // The ball lies on the floor at its radius, and the character has not moved, so none of
        // the refused values got through.
        AssertNear(new(0, 0.5f, 0), ball.Transform.Position);
        AssertNear(new(10, 0, 0), character.Transform.Position);
        yard.Walk(character, new(-5, 0, 0), 1);
        AssertNear(new(5, 0, 0), character.Transform.Position, 0.1f);
        Assert.True(navigation.FindNearest(new(3, 0, 0), 0.5f, NavigationAreas.All, out _));
    }

    [Fact]
    public void StepsInFamiliarSurroundingsAllocateNothing()
    {
        var ball = yard.Ball(new(0, 5, 0));
        var character = yard.Character(new(10, 0, 0));
        // The ball keeps crossing this slab on its way up and down, so trigger contacts begin and
        // end during the measured frames.
        yard.Box(new(0, 3, 0), new(30, 1, 30), trigger: true);
        Action frame = () =>
        {
            character.Move(new(0, -0.1f, 0.01f));
            if (ball.Transform.Position.Y < 0.6f)
                ball.Velocity = Vector3.Up * 15;
        };
        // Warms up first, so that growth of buffers and first-time work are not counted below.
        yard.Run(5, 60, frame);

        Assert.Equal(0, SteadyState.LeastBytes(5, () => yard.Run(1, 60, frame)));
    }

    [Fact]
    public void BodiesStackAndMayBeDestroyedFromTheirOwnCollision()
    {
        // Cubes of size 2 with gaps of 0.2 between them, which come to rest with their centres at
        // 1, 3 and 5.
        var crates = Enumerable
            .Range(0, 3)
            .Select(i => yard.Box(new(0, 1.2f + i * 2.2f, 0), new(2)).Object.Add<RigidBody>())
            .ToList();
        var heard = crates.ConvertAll(crate => crate.Object.Add<ContactRecorder>());
        yard.Run(3);
        AssertNear(new(0, 5, 0), crates[2].Transform.Position, 0.15f);
        // The top crate has touched one other body, the middle one two. Repeated contacts with the
        // same body count once.
        Assert.Equal([1, 2], new[] { heard[2], heard[1] }.Select(h => h.Collisions.DistinctBy(c => c.Other).Count()));

        var shell = yard.Ball(new(0, 12, 0)).Object;
        // Destroys both the ball and the middle crate while their collision is still being
        // reported. The top crate then has to drop from 5 to 3.
        shell.Add<ContactRecorder>().OnEnter = () =>
        {
            shell.DestroyNow();
            crates[1].Object.DestroyNow();
        };
        yard.Run(4);
        Assert.False(shell.Exists());
        AssertNear(new(0, 3, 0), crates[2].Transform.Position, 0.3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BouncesAndTellsBothObjectsOfTheImpact(bool continuous)
    {
        var ball = yard.Ball(new(3, 10.5f, 0));
        (ball.Bounce, ball.ContinuousCollision) = (0.5f, continuous);
        var heard = ball.Object.Add<ContactRecorder>();
        var floorHeard = yard.Floor.Object.Add<ContactRecorder>();

        // The ball falls 10 units in about one second, so this ends shortly after the first
        // impact. The next 0.6 s hold the top of the bounce, but not the second landing.
        yard.Run(1.2f);
        var peak = 0f;
        yard.Run(0.6f, eachFrame: () => peak = Math.Max(peak, ball.Transform.Position.Y));

        // Half of the impact speed of 20 is left, which lifts the centre by about 2.5 from 0.5 to
        // 3.
        Assert.InRange(peak, 2.3f, 3.6f);
        var impact = Assert.Single(heard.Collisions);
        Assert.Same(yard.Floor, impact.Other);
        // Positive although the ball falls, as it is the other body's speed seen from this one.
        // The floor is told the exact opposite.
        AssertNear(new(0, 20, 0), impact.Velocity, 1);
        AssertNear(new(3, 0, 0), impact.Points[0], 0.5f);
        Assert.Equal(-impact.Velocity, Assert.Single(floorHeard.Collisions).Velocity);
    }

    [Fact]
    public void AFastSmallBodyIsStoppedByAThinWallUnlessItIgnoresIt()
    {
        var wall = yard.Box(new(0, 20, 20), new(100, 40, 0.1f));
        // The staggered starts put the balls at different distances from the wall when a step
        // begins. At 150 per second a ball covers 3 units in a step of 0.02 s, far more than the
        // wall's 0.1.
        var balls = Enumerable.Range(0, 10).Select(i => yard.Ball(new(i * 3, 20, i * 0.37f), 0.2f)).ToList();
        balls.ForEach(ball => ball.Velocity = new(0, 0, 150));
        yard.Physics.IgnoreCollision(balls[0].Object.Get<Collider>()!, wall);

        yard.Run(0.5f);

        Assert.Equal([balls[0]], balls.Where(ball => ball.Transform.Position.Z > 20));
    }

    [Fact]
    public void ACrateAtRestRidesItsPlatformAndFallsWhenThatIsTakenAway()
    {
        var platform = yard.Box(new(0, 9.5f, 0), new(10, 1, 10));
        var shape = yard.Box(new(0, 11, 0), new(2));
        // Moves the box up by half its height, so the object's position is the middle of its
        // underside and equals the height of whatever it stands on.
        shape.Center = Vector3.Up;
        var crate = shape.Object.Add<RigidBody>();
        yard.Run(4);
        AssertNear(new(0, 10, 0), crate.Transform.Position, 0.05f);

        // Four seconds at (3, 1, 0) carry the platform by (12, 4, 0), and the crate has to come
        // along by contact alone.
        yard.Run(4, 60, () => platform.Transform.Position += new Vector3(3, 1, 0) / 60);
        AssertNear(new(12, 14, 0), crate.Transform.Position, 1);

        yard.Run(4);
        // The crate has been resting for a while and nothing pushes it, so losing its support has
        // to be enough to set it moving again.
        platform.Enabled = false;
        yard.Run(4);
        Assert.Equal(0, crate.Transform.Position.Y, 0.05f);

        crate.Transform.Position = new(50, 5, 50);
        // At 144 frames per second the frames do not line up with the fixed steps, and a resting
        // body must still notice that it was moved into the air.
        yard.Run(3, 144);
        AssertNear(new(50, 0, 50), crate.Transform.Position, 0.2f);
    }

    [Fact]
    public void MovesEvenlyBetweenFixedStepsAlsoWhileAScriptSpinsIt()
    {
        var ball = yard.Ball(new(0, 10, 0));
        (ball.UseGravity, ball.Velocity) = (false, new(12, 0, 0));
        yard.Run(0.1f, 120);

        var last = ball.Transform.Position.X;
        yard.Run(
            0.5f,
            120,
            () =>
            {
                // Writing the rotation in each frame must not disturb the smoothing of the
                // position.
                ball.Transform.Rotation *= Quaternion.Euler(3, 0, 0);
                // The left side is worked out with the old value before the assignment replaces
                // it. At 12 per second and 120 frames, each frame has to add 0.1, also those in
                // which no fixed step runs.
                Assert.Equal(last + 0.1f, last = ball.Transform.Position.X, 0.005f);
            }
        );
    }

    /// <summary>A kinematic cart with a flap hinged to it, free to swing from -10 to 40 degrees.</summary>
    private const string CartWithFlap = """
        Cart:
          components:
            RigidBody: { IsKinematic: true }
            BoxCollider: {}
          children:
            Flap:
              components:
                RigidBody: {}
                BoxCollider: { Center: [0, 0, 1], Size: [1, 0.2, 2] }
                HingeJoint: { ConnectedBody: Cart, MinAngle: -10, MaxAngle: 40 }
        """;

    [Fact]
    public void AHingeSwingsToItsLimitAndFollowsItsCarrier()
    {
        using var scene = new Yard(CartWithFlap);
        var cart = scene
            .Engine.Instantiate(scene.Engine.Content.Template("Cart"), new(0, 10, 0), Quaternion.Identity)
            .Transform;
        var flap = cart.Children[0];

        // The second round starts after the cart was switched off, moved 50 units and switched on,
        // so the hinge has to hold at the new place as well.
        for (var life = 0; life < 2; life++)
        {
            scene.Run(3, 60, () => cart.Position += Vector3.UnitX * 10 / 60);
            AssertNear(cart.Position, flap.Position, 0.1f);
            // Gravity turns the flap down until the hinge's upper limit of 40 degrees stops it.
            Assert.Equal(40, flap.Rotation.EulerAngles.X, 3f);
            cart.Object.SetActive(false);
            cart.Position += Vector3.UnitZ * 50;
            cart.Object.SetActive(true);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABodyMadeAgainMovesAsANewOneDoes(bool kinematicBefore)
    {
        // Each ball drops beside another body that goes, in the one after it has started to fall, in the other before
        // it is made, leaving it that body's place in the solver.
        List<Vector3> Drop(bool reuses)
        {
            using var scene = new Yard();
            // Far enough away never to touch the ball. Its bounce and drag differ clearly from the
            // ball's, so anything left over from it would bend the path.
            var before = scene.Ball(new(40, 3, 40));
            (before.IsKinematic, before.Bounce, before.Drag) = (kinematicBefore, 0.9f, 3);
            scene.Run(0.5f, 60);
            if (reuses)
                before.Object.DestroyNow();

            var ball = scene.Ball(new(0, 6, 0));
            (ball.Bounce, ball.Friction) = (0.5f, 0.3f);
            ball.Velocity = new Vector3(2, 4, 1);
            List<Vector3> path = [];
            scene.Run(
                2.5f,
                60,
                () =>
                {
                    path.Add(ball.Transform.Position);
                    if (before.Exists())
                        before.Object.DestroyNow();
                }
            );
            return path;
        }

        var fresh = Drop(reuses: false);
        var again = Drop(reuses: true);
        // Shows that the ball did reach the floor, so the comparison covers a bounce and not just
        // free fall.
        Assert.InRange(fresh.Min(point => point.Y), 0.2f, 0.6f);
        for (int i = 0; i < fresh.Count; i++)
            AssertNear(fresh[i], again[i], 1e-4f);
    }

    [Fact]
    public void AJointHoldsABodyMadeAgainUnderIt()
    {
        using var scene = new Yard(CartWithFlap);
        var cart = scene
            .Engine.Instantiate(scene.Engine.Content.Template("Cart"), new(0, 10, 0), Quaternion.Identity)
            .Transform;
        var flap = cart.Children[0];
        // Lets the flap hang at its limit before its shape is changed.
        scene.Run(1, 60);

        // A new shape takes the flap out of the solver and puts it back, in the place that it left.
        flap.Object.Get<BoxCollider>()!.Size = new(1, 0.3f, 2);
        scene.Run(3, 60, () => cart.Position += Vector3.UnitX * 10 / 60);
        AssertNear(cart.Position, flap.Position, 0.1f);
        Assert.Equal(40, flap.Rotation.EulerAngles.X, 3f);
    }

    [Fact]
    public void ARagdollThatIsBlownAwayLandsInOnePiece()
    {
        using var scene = new Yard(
            """
            Doll:
              components:
                RigidBody: { Mass: 3 }
                BoxCollider: { Size: [1, 2, 1] }
              children:
                Arm:
                  position: [0, 1, 0]
                  components:
                    RigidBody: {}
                    CapsuleCollider: { Center: [0, 1, 0], Radius: 0.3 }
                    BallJoint: { ConnectedBody: Doll, SwingLimit: 30 }
            """
        );
        var doll = scene
            .Engine.Instantiate(scene.Engine.Content.Template("Doll"), new(0, 3, 0), Quaternion.Identity)
            .Transform;
        var arm = doll.Children[0];
        // Pushes only the arm directly, away from a point beside it, so the doll is dragged along
        // by the joint.
        arm.Object.Get<RigidBody>()!.AddExplosionForce(2000, new(-1, 3, 0), 10);

        scene.Run(6, 60);

        Assert.InRange(doll.Position.X, 2, 30);
        // The body is 1 wide and 2 high: its centre is at 0.5 when it lies and at 1 when it
        // stands.
        Assert.InRange(doll.Position.Y, 0.4f, 1.1f);
        // The arm is still where the template hung it on the doll, so the joint did not come
        // apart.
        AssertNear(Vector3.Up, arm.LocalPosition, 0.1f);
        // The joint allows 30 degrees of swing, and the check grants the solver 5 more.
        Assert.True(Vector3.Dot(arm.Up, doll.Up) > MathF.Cos(float.DegreesToRadians(35)));
    }
}
