/*
 * Drives a character controller against walls, steps, ramps, a lift and other characters, and
 * checks where it ends up and which contact sides it reports. The small tests lay out a few boxes
 * on the yard's floor and walk one character in a straight line, so the expected positions follow
 * from the sizes. The last test builds a whole course and sends groups of random walkers through
 * it, checking after each move that they are neither outside nor inside anything. It then asks
 * each walker, alone on the course, whether it can still get away. Walker holds the heading and
 * the vertical speed between frames.
 */
using static Quillmarch.Engine.Tests.Yard;

namespace Quillmarch.Engine.Tests;

public sealed class CharacterControllerTests : IDisposable
{
    /// <summary>
    /// The template is only placed by BuildCourse. The other tests use the bare yard.
    /// </summary>
    private readonly Yard yard = new(
        """
        Rocks:
          components:
            ModelCollider:
              model:
                shapes:
                  - { sphere: 6, rough: 0.3, at: [-12, 0, -10] }
                  - { wedge: [8, 5, 10], at: [-12, 2.5, 20], rot: [0, 30, 0] }
                  - { torus: [6, 1], at: [12, 0.5, -15] }
                  - { extrude: [[-5, -5], [5, -5], [5, 5], [4, 5], [0, -2], [-5, 5]], depth: 4, at: [12, 2, 12] }
        """
    );

    public void Dispose() => yard.Dispose();

    [Fact]
    public void SlidesAlongAWallAndReportsWhatItTouchedAndItsRealVelocity()
    {
        var wall = yard.Box(new(0, 5, 5), new(200, 10, 1));
        // Stands in the way before the wall. A trigger must neither stop the character nor show up
        // among its hits.
        yard.Box(new(0, 5, 2), new(200, 10, 1), trigger: true);
        var character = yard.Character(new(0, 2, 0));
        var heard = character.Object.Add<ContactRecorder>();

        yard.Walk(character, new(10, 0, 10), 1);
        // Drops the hits of the first second, so that the lists below describe exactly one frame.
        heard.Hits.Clear();
        yard.Walk(character, new(10, 0, 10), 1 / 60f);

        // 61 frames at 10 per second make 10.17 along x. Along z the wall's face is at 4.5 and the
        // radius is 1.5, which leaves 3.
        AssertNear(new(10.17f, 0, 3), character.Transform.Position, 0.05f);
        // The speed asked for into the wall is gone, as the velocity tells what was really
        // covered.
        AssertNear(new(10, 0, 0), character.Velocity, 0.05f);
        Assert.Equal(ContactSides.Sides | ContactSides.Below, character.Contacts);
        Assert.Equal([wall, yard.Floor], heard.Hits.Select(hit => hit.Collider));
        AssertNear(-Vector3.UnitZ, heard.Hits[0].Normal);

        yard.Box(new(0, 8.5f, 0), new(200, 1, 200));
        Assert.Equal(ContactSides.Above, character.Move(Vector3.Up * 50));
        // The ceiling's underside is at 8, and a character 5 tall stops with its feet at 3.
        Assert.Equal(3, character.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void RunsOverSeamsAtFullSpeedTouchingOnlyTheGround()
    {
        // Thirty slabs laid edge to edge with their tops at 1. They reach to z = 59, beyond the 45
        // units that are run.
        for (var z = 0; z < 30; z++)
            yard.Box(new(150, 0.5f, z * 2), new(10, 1, 2));
        var character = yard.Character(new(150, 1, 0));

        yard.Run(
            3,
            60,
            () =>
            {
                // The downward part presses the character onto the slabs, which is when an inner
                // edge could be mistaken for a wall. That would add Sides to the result.
                Assert.Equal(ContactSides.Below, character.Move(new Vector3(0, -10, 15) / 60));
                AssertNear(new(0, 0, 15), character.Velocity, 0.1f);
            }
        );
    }

    [Theory]
    [InlineData(0.75f, 1.5f, 12, 60, true)]
    [InlineData(0.75f, 1.5f, 2, 240, true)]
    [InlineData(0.75f, 1.5f, 12, 10, true)]
    [InlineData(0.75f, 0.5f, 5, 60, true)]
    [InlineData(0.9f, 1.5f, 12, 60, false)]
    [InlineData(0.9f, 1.5f, 30, 10, false)]
    [InlineData(0.9f, 0.5f, 5, 60, false)]
    [InlineData(0.9f, 4f, 5, 60, false)]
    public void ClimbsStepsUpToItsStepHeight(float step, float radius, float speed, int framesPerSecond, bool climbs)
    {
        // The front face is at z = 5 and the top at the step's height.
        yard.Box(new(0, step / 2, 55), new(20, step, 100));
        var character = yard.Character(Vector3.Zero, radius);

        // The time is chosen so that each case asks for 10 units whatever its speed. One that
        // climbs gets past 9, and one that is blocked stays before the face at 5.
        yard.Walk(character, Vector3.UnitZ * speed, 10 / speed, framesPerSecond);

        Assert.Equal(climbs ? step : 0, character.Transform.Position.Y, 0.03f);
        Assert.Equal(climbs, character.Transform.Position.Z > 9);
    }

    [Theory]
    [InlineData(44, 60, true)]
    [InlineData(44, 10, true)]
    [InlineData(50, 60, false)]
    [InlineData(50, 10, false)]
    public void ClimbsAndStandsOnSlopesUpToItsLimitAndSlidesOffSteeperOnes(
        float degrees,
        int framesPerSecond,
        bool holds
    )
    {
        yard.Ramp(new(0, 0, 3), degrees, 60);
        var character = yard.Character(Vector3.Zero);
        yard.Walk(character, Vector3.UnitZ * 15, 1, framesPerSecond);
        Assert.Equal(holds, character.Transform.Position.Y > 1);

        // Dropped onto the middle of the slope without any push of its own, so a change in z can
        // only come from sliding.
        character.Transform.Position = new(0, 20, 15);
        yard.Walk(character, Vector3.Zero, 4, framesPerSecond);
        Assert.True(character.IsGrounded);
        // On a slope it can stand on it stays within 0.02 of where it fell. On a steeper one it
        // must have moved, yet be grounded by the end.
        Assert.Equal(holds, Math.Abs(character.Transform.Position.Z - 15) < 0.02f);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(10)]
    public void IsCarriedUpByALift(int framesPerSecond)
    {
        var lift = yard.Box(new(0, 0.15f, 0), new(8, 0.3f, 8));
        var character = yard.Character(new(0, 0.3f, 0), radius: 0.5f, height: 2);

        yard.Run(
            2,
            framesPerSecond,
            () =>
            {
                // The lift moves first, so the character starts each move sunk into it, by 0.8 at
                // 10 frames per second, and has to be raised out of it.
                lift.Transform.Position += Vector3.Up * 8 / framesPerSecond;
                Assert.Equal(ContactSides.Below, character.Move(Vector3.Up * -2 / framesPerSecond));
            }
        );
        // Two seconds at 8 per second add 16 to the starting height of 0.3, in spite of the
        // character's own downward moves.
        AssertNear(new(0, 16.3f, 0), character.Transform.Position, 0.05f);
    }

    [Fact]
    public void CharactersBlockEachOtherButNotTheirOwnPartsOrOneThatDoesNotDetectCollisions()
    {
        var other = yard.Character(new(0, 0, 10));
        var character = yard.Character(Vector3.Zero);
        // Placed right in the character's path, but as its child, so it has to be ignored and
        // carried along.
        yard.Box(new(0, 2, 2), Vector3.One).Transform.SetParent(character.Transform);

        character.Move(Vector3.UnitZ * 20);
        // The other stands at 10, and two radii of 1.5 keep the centres 3 apart.
        Assert.Equal(7, character.Transform.Position.Z, 0.02f);
        other.DetectCollisions = false;
        character.Move(Vector3.UnitZ * 20);
        // The full 20 units are covered, straight through the other one.
        Assert.Equal(27, character.Transform.Position.Z, 0.02f);

        // Falls from above onto the character. With detection off it must pass through that one
        // and still be stopped by the floor.
        other.Transform.Position = character.Transform.Position + Vector3.Up * 20;
        yard.Run(2, 60, () => other.MoveWithGravity(Vector3.Zero));
        AssertNear(character.Transform.Position, other.Transform.Position);
    }

    [Fact]
    public void BeingPutInsideAnotherCharacterNeverShovesItThroughAWall()
    {
        // The near face is at 1.55, so a character of radius 1.5 at x = 0 has only 0.05 of room on
        // this side. Being pushed apart from the other must not use more than that.
        yard.Box(new(1.6f, 5, 0), new(0.1f, 10, 40));
        yard.Character(Vector3.Zero);
        var character = yard.Character(Vector3.Zero);

        yard.Walk(character, Vector3.UnitZ * 10, 1);

        Assert.InRange(character.Transform.Position.X, -4, 0.07f);
        Assert.True(character.Transform.Position.Z > 9);
    }

    [Theory]
    [InlineData(60, 18)]
    [InlineData(10, 18)]
    [InlineData(60, 100)]
    [InlineData(10, 100)]
    public void RandomWalkersNeverJamTunnelOrFallThrough(int framesPerSecond, float speed)
    {
        const int Groups = 20,
            Together = 10;
        var lift = BuildCourse();
        // Each case has its own fixed seed, so a failure comes back on the next run.
        var random = new Random(framesPerSecond + (int)speed);
        var touching = new List<Collider>();
        for (var group = 0; group < Groups; group++)
        {
            // Wide and narrow walkers take turns. ToArray is needed because the query would
            // otherwise create new characters each time it is enumerated.
            var walkers = Enumerable
                .Range(0, Together)
                .Select(i => new Walker(yard, random, i % 2 == 0 ? 1.5f : 0.6f))
                .ToArray();
            for (var frame = 0; frame < 300; frame++)
            {
                // Swings between 7 and 17, and is moved before the walkers so that they meet it
                // where it stands in this frame.
                lift.Transform.Position = lift.Transform.Position with
                {
                    Y = 12 + 5 * MathF.Sin(frame / (float)framesPerSecond),
                };
                foreach (var walker in walkers)
                {
                    walker.Step(frame, speed, framesPerSecond);
                    var at = walker.Body.Transform.Position;
                    // A sphere 0.1 smaller than the walker's lower end. Resting against a surface
                    // leaves it free, while being pushed deeper into one does not.
                    var core = walker.Body.Radius - 0.1f;
                    yard.Physics.OverlapSphere(at + Vector3.Up * walker.Body.Radius, core, LayerMask.All, touching);
                    Assert.True(
                        at.Y > -0.05f && Math.Max(Math.Abs(at.X), Math.Abs(at.Z)) < 40,
                        $"A walker of group {group} left the course at {at}."
                    );
                    // The one collider expected is the walker's own, so a second one means that it
                    // is stuck inside something.
                    Assert.True(touching.Count == 1, $"A walker of group {group} is inside something at {at}.");
                }
            }

            // Each in turn, with the others out of the way: a walker next to another may well be hemmed in.
            foreach (var walker in walkers)
                walker.Body.Object.SetActive(false);
            foreach (var walker in walkers)
            {
                walker.Body.Object.SetActive(true);
                Assert.True(
                    walker.CanLeave(),
                    $"A walker of group {group} is jammed at {walker.Body.Transform.Position}."
                );
                walker.Body.Object.SetActive(false);
            }
        }
    }

    /// <summary>Thin outer walls, ramps, stairs, a bridge, wedges of every kind and boulders. Returns the lift.</summary>
    private BoxCollider BuildCourse()
    {
        yard.Test.Spawn("Rocks");
        // Four walls 0.1 thick at distance 40, each turned a quarter further. They are 81 long, so
        // they overlap at the corners and leave no gap.
        for (var side = 0; side < 4; side++)
            yard.Box(
                Quaternion.Euler(0, side * 90, 0) * new Vector3(0, 100, 40),
                new(81, 200, 0.1f),
                new(0, side * 90, 0)
            );
        yard.Ramp(new(-25, 0, -20), 30, 14);
        yard.Box(new(-25, 6.75f, 4), new(12, 0.5f, 24));
        // Each step is a block standing on the floor, 0.7 higher than the one before. The tenth is
        // 7 high, level with the top of the bridge.
        for (var step = 1; step <= 10; step++)
            yard.Box(new(-25, step * 0.35f, 31.5f - step * 1.5f), new(12, step * 0.7f, 1.5f));

        yard.Ramp(new(0, 0, -30), 55, 15);
        yard.Box(new(0, 4, -35), new(12, 10, 0.5f), new(-35, 0, 0));
        yard.Ramp(new(0, 0, 0), 12, 35);
        // These two tall walls are turned against each other by 12 degrees each, so the passage
        // between them narrows to one end.
        yard.Box(new(22, 5, 25), new(0.5f, 10, 25), new(0, 12, 0));
        yard.Box(new(27, 5, 25), new(0.5f, 10, 25), new(0, -12, 0));
        // The centres of the two boulders are about 7.1 apart with radii of 4 each, so they
        // overlap and leave a crease between them.
        yard.Place<SphereCollider>(new(20, 1, 0)).Radius = 4;
        yard.Place<SphereCollider>(new(27, 0, 0)).Radius = 4;
        return yard.Box(new(25, 12, -25), new(10, 0.5f, 10));
    }
}

/// <summary>A character that walks the course at random, turning now and then and jumping now and then.</summary>
internal sealed class Walker(Yard yard, Random random, float radius)
{
    /// <summary>
    /// Within methods the name means this field, and in the initializers the constructor parameter.
    /// Both are the one generator that the walkers share, so the order in which they draw from it
    /// is part of the run.
    /// </summary>
    private readonly Random random = random;
    private Vector3 heading;
    /// <summary>
    /// Starts at full falling speed, since the body is created 25 above the ground.
    /// </summary>
    private float rise = -30;

    public CharacterController Body { get; } =
        yard.Character(new(random.Next(-35, 35), 25, random.Next(-35, 35)), radius, radius * 3.3f);

    public void Step(int frame, float speed, int framesPerSecond)
    {
        // A new direction every 25 frames, whatever the frame rate.
        if (frame % 25 == 0)
            heading = Heading(random.Next(360));
        // In the air the speed drops by 30 per second down to -30, which is 0.5 a frame at 60
        // frames per second. On the ground one frame in forty on average starts a jump at 14, and
        // otherwise -10 keeps the body pressed down.
        rise =
            !Body.IsGrounded ? Math.Max(rise - 30f / framesPerSecond, -30)
            : random.Next(40) == 0 ? 14
            : -10;
        Body.Move((heading * speed + Vector3.Up * rise) / framesPerSecond);
    }

    /// <summary>
    /// Tries 24 directions, 15 degrees apart, and stops at the first that works. The body is put
    /// back afterwards, so asking leaves it where it was.
    /// </summary>
    public bool CanLeave()
    {
        var end = Body.Transform.Position;
        bool canLeave = Enumerable.Range(0, 24).Any(turn => Leaves(turn * 15));
        Body.Transform.Position = end;
        return canLeave;

        bool Leaves(float degrees)
        {
            Body.Transform.Position = end;
            // One unit ahead and slightly down. Getting more than 0.3 away counts as free, so
            // sliding along an obstacle is enough.
            Body.Move(Heading(degrees) - Vector3.Up * 0.1f);
            return Vector3.Distance(end, Body.Transform.Position) > 0.3f;
        }
    }

    private static Vector3 Heading(float degrees) => Quaternion.Euler(0, degrees, 0) * Vector3.UnitZ;
}
