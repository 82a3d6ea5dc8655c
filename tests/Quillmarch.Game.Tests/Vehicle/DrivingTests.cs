/*
 * Puts simulated players into a small yard of obstacles and checks how movement, camera, menus,
 * pushes, health and spectating behave from the outside. The test runner builds a new instance for
 * each test, so a test has its own simulation and match, and Dispose ends that simulation. Tests
 * queue input on a player's Devices or act through Do, advance time with Step, Run or Hold, then
 * read results back with Get. Input has no effect on an assertion until time has advanced, so the
 * order of these calls matters.
 */
namespace Quillmarch.Game.Tests;

public sealed class DrivingTests : IDisposable
{
    /// <summary>
    /// Several tests depend on these numbers. The Ramp's centre lies at ground level, so its 100
    /// units at 30 degrees rise to about 50 * sin 30 = 25 at the far end, and the lower half is
    /// below ground. The Ferry's top is at 4 + 0.5 = 4.5. Moving or resizing a box means working
    /// out the matching ranges in the tests again.
    /// </summary>
    private const string Fixture = """
        Yard:
          scene: true
          inherits: ProvingGround
          children:
            Shed:
              layer: obstacles
              position: [60, 0, 0]
              components:
                BoxCollider#back: { size: [30, 20, 1], center: [0, 10, -10] }
                BoxCollider#side: { size: [1, 20, 30], center: [10, 10, 0] }
                BoxCollider#roof: { size: [30, 1, 30], center: [0, 6, 0] }
            Pillar:
              layer: obstacles
              position: [0, 0, 80]
              components: { BoxCollider: { size: [3, 30, 3] } }
            Ramp:
              layer: obstacles
              position: [0, 0, -60]
              rotation: [-30, 0, 0]
              components: { BoxCollider: { size: [12, 1, 100] } }
            Cliff:
              layer: obstacles
              position: [30, 0, -60]
              rotation: [-55, 0, 0]
              components: { BoxCollider: { size: [12, 1, 100] } }
            Ferry:
              layer: obstacles
              position: [-60, 4, 0]
              components:
                BoxCollider: { size: [12, 1, 12] }
                MovablePlatform: {}
        """;

    private readonly Simulation simulation = new(Fixture);
    private readonly Match match;

    public DrivingTests() => match = new Match(simulation, "Yard");

    public void Dispose() => simulation.Dispose();

    /// <summary>
    /// The same drive and turn are repeated per device. Ann faces -X, so pushing forward must lower
    /// X by 11.5 to 14 in a second while Z hardly changes; steering by world axes would change Z
    /// instead.
    /// </summary>
    [Fact]
    public void KeysGamepadAndOnScreenControlsDriveAndLookRelativeToTheCamera()
    {
        var ann = match.Join("Strider");
        var input = ann.Engine.Input;
        (string Device, Action Steer, Action Look)[] devices =
        [
            ("keys", () => ann.Devices.Press(Key.W), () => ann.Devices.MoveMouse(new Vector2(300, 0))),
            (
                "gamepad",
                () => ann.Devices.SetSticks(Vector2.UnitY, default),
                () => ann.Devices.SetSticks(default, Vector2.UnitX)
            ),
            (
                "touch",
                () =>
                    Drag(
                        ann,
                        ann.Engine.Scenes.FindObject("TouchMove")!.Require<Widget>().ScreenPosition,
                        new Vector2(0, 150)
                    ),
                () => Drag(ann, new Vector2(700, 400), new Vector2(150, 0))
            ),
        ];

        foreach (var (device, steer, look) in devices)
        {
            // The pad and the touch screen each send one input before the measured run, the touch
            // as a drag of zero length that lands a finger without moving it. Place comes
            // afterwards, so the pose and view being measured start from known values.
            if (device == "gamepad")
                ann.Hold(Key.PadDown, 0.05);
            else if (device == "touch")
                Drag(ann, new Vector2(700, 400), by: Vector2.Zero);
            // Drag leaves finger 1 down, so it has to be lifted before the next drag can begin as
            // a new touch.
            ann.Devices.EndTouch(1);
            ann.Place(Vector3.Zero, lookingAt: new Vector3(-50, 0, 0));

            steer();
            simulation.Run(1);
            Assert.InRange(ann.Position.X, -14, -11.5f);
            Assert.InRange(ann.Position.Z, -0.5f, 0.5f);
            // Steering has to stop before the look is measured. The gamepad needs no line here,
            // because its look action sets the left stick back to the centre as well.
            ann.Devices.Release(Key.W);
            ann.Devices.EndTouch(1);
            simulation.Step();

            look();
            simulation.Run(0.3);
            // Facing -X is a yaw of -90, so this range means a turn to the right of 20 to 60
            // degrees.
            Assert.InRange(Yaw(ann), -70, -30);
            Assert.Equal(device == "touch", input.CursorVisible);
            // A stick keeps its last position, so without this the right stick would go on turning
            // the camera in the next device's run.
            ann.Devices.SetSticks(default, default);
        }
    }

    /// <summary>
    /// One second of frames moves the mouse by 500 by 100 in total whatever the rate: 25 across per
    /// frame at 20 frames a second, about 2.1 at 240. The result must be 60 and 12 degrees each
    /// time, which is 0.12 degrees per unit of mouse travel. Scaling the mouse by frame time would
    /// break this.
    /// </summary>
    [Fact]
    public void TheMouseTurnsTheCameraAsFarAtAnyFrameRate()
    {
        var ann = match.Join();
        foreach (int framesPerSecond in (int[])[20, 60, 240])
        {
            simulation.FrameTime = 1.0 / framesPerSecond;
            // Turns the view back to yaw 0; otherwise the 60 degrees of one rate would add to
            // those of the next.
            ann.Place(Vector3.Zero, lookingAt: Vector3.Forward);
            for (int frame = 0; frame < framesPerSecond; frame++)
            {
                ann.Devices.MoveMouse(new Vector2(500, 100) / framesPerSecond);
                simulation.Step();
            }

            simulation.Run(0.5);
            Assert.Equal(60, Yaw(ann), 0.1);
            Assert.Equal(12, ann.Get(() => CameraController.Instance!.Transform.Forward.Elevation()), 0.1);
        }
    }

    /// <summary>
    /// Runs at a low and a high frame rate, since slope handling that depends on the step length
    /// could pass at one and fail at the other.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(240)]
    public void ARampIsClimbedStoodOnAndDescendedUnhurtButACliffIsSlidDown(int framesPerSecond)
    {
        var ann = match.Join("Strider");
        float full = ann.Health;
        simulation.FrameTime = 1.0 / framesPerSecond;
        ann.Place(new Vector3(0, 0, -65), lookingAt: Vector3.Zero);
        ann.Hold(Key.W, 3);
        simulation.Run(0.5);
        // Half a second after the key is released Ann should be at rest, and two more seconds on
        // the 30 degree slope may not move her by more than 0.05.
        var rest = ann.Position;
        Assert.InRange(rest.Y, 14, 24);
        simulation.Run(2);
        Assert.Equal(0, Vector3.Distance(rest, ann.Position), 0.05);
        ann.Hold(Key.S, 4);
        // Tuples are compared exactly, so the height is rounded first: anything within half a unit
        // of the ground counts as 0. Health must equal its starting value to the last digit.
        Assert.Equal((0, full), (MathF.Round(ann.Position.Y), ann.Health));

        // Four units past the Cliff's centre its surface is about 4 * tan 55 + 0.9 = 6.6 high, so
        // Ann drops onto it from 10. She pushes uphill for two seconds and must still end near the
        // ground.
        ann.Place(new Vector3(30, 10, -56), lookingAt: new Vector3(30, 0, 0));
        ann.Hold(Key.W, 2);
        Assert.InRange(ann.Position.Y, -0.1f, 2);
    }

    [Fact]
    public void AMenuStopsTheCharacterAndFreesTheCursor()
    {
        var ann = match.Join();
        ann.Do(() => InputUtility.CurrentMenuState = InputUtility.MenuState.menu);
        var before = ann.Position;
        ann.Hold(Key.W, 0.5);
        ann.Hold(Key.V, 0.1);

        // Only the horizontal part counts, so settling onto the ground would not fail the test.
        Assert.Equal(0, (ann.Position - before).Flat.Length(), 0.01);
        Assert.True(ann.Engine.Input.CursorVisible);
        Assert.False(ann.Get(() => Options.Instance.IsCameraInFPVMode));
    }

    /// <summary>
    /// The two durations lie on either side of the limit between a short and a long press. Both
    /// counts are checked together, so a long hold that also reports a short press fails.
    /// </summary>
    [Theory]
    [InlineData(0.2, 1, 0)]
    [InlineData(1.5, 0, 1)]
    public void AHoldIsOneShortPressOrOneLongOne(double seconds, int shortPresses, int longPresses)
    {
        var ann = match.Join();
        ann.Do(() => ann.Character.Object.Add<PressCounter>());
        ann.Hold(Key.E, seconds);
        // Leaves time after the release, so a press that is reported only when the key comes up,
        // or reported twice, is still counted.
        simulation.Run(0.2);

        Assert.Equal((shortPresses, longPresses), ann.Get(() => ann.Character.Require<PressCounter>().Counts));
    }

    [Fact]
    public void TheCameraStaysOutOfWallsAndALowRoofHoweverItTurnsAndShakes()
    {
        var ann = match.Join();
        // Ann stands in the Shed's corner, 2.1 units from the inner faces of both walls, which
        // leaves the camera little room behind her.
        ann.Place(new Vector3(67.4f, 0, -7.4f), lookingAt: Vector3.Zero);
        List<Collider> touched = [];
        for (int frame = 0; frame < 900; frame++)
        {
            // The steady 37 to the right turns the view about 4.4 degrees a frame, or some eleven
            // full turns in 900 frames, while the cosine swings it up and down at a different
            // pace. The camera so meets the walls and roof from many angles.
            ann.Devices.MoveMouse(new Vector2(37, 30 * MathF.Cos(frame / 25f)));
            ann.Do(() => CameraController.Instance!.AddShake(1));
            simulation.Step();

            var eye = ann.Engine.Graphics.MainCamera!.Transform.Position;
            ann.Engine.Physics.OverlapSphere(eye, 0.5f, LayerMask.Of(Layers.obstacles), touched);
            Assert.Empty(touched);
            // The sphere test alone would pass a camera that had already gone through a wall into
            // the open. The limits are the Shed's inner faces: 60 + 10 - 0.5 = 69.5, 6 - 0.5 = 5.5
            // and -10 + 0.5 = -9.5.
            Assert.True(eye is { X: < 69.5f, Y: > 0 and < 5.5f, Z: > -9.5f }, $"The camera got out to {eye}");
        }
    }

    [Fact]
    public void ALookDirectionTurnsTheCameraTowardsWhereItPointsOnTheGround()
    {
        var ann = match.Join();
        // The directions differ in length and slope, and only their heading is compared: (-3, -2,
        // 0.5) flattens to (-3, 0, 0.5), about (-0.99, 0, 0.16) at unit length. The limit of 0.02
        // allows roughly one degree, reached within a single step.
        foreach (var direction in new Vector3[] { new(0, -1, 1), new(1, 0.5f, -1), new(-3, -2, 0.5f) })
        {
            ann.Do(() => CameraController.Instance!.SetLookDirection(direction));
            simulation.Step();
            var seen = ann.Engine.Graphics.MainCamera!.Transform.Forward.Flat.Normalized;
            Assert.True(Vector3.Distance(direction.Flat.Normalized, seen) < 0.02f, $"{direction} was seen as {seen}");
        }
    }

    [Fact]
    public void TheCameraGlidesPastAPillarAndKeepsTheGunInViewWithItsBackToIt()
    {
        var ann = match.Join("Strider");
        var camera = ann.Engine.Graphics.MainCamera!;
        // Ann runs sideways along z = 88 and the camera follows behind her at lower z, so the
        // Pillar, which spans z from 78.5 to 81.5, comes between them as she passes x = 0.
        ann.Place(new Vector3(-20, 0, 88), lookingAt: new Vector3(-20, 0, 200));
        ann.Devices.Press(Key.D);
        List<float> distances = [];
        for (int frame = 0; frame < 240; frame++)
        {
            simulation.Step();
            distances.Add(ann.Position.Z - camera.Transform.Position.Z);
        }

        ann.Devices.Release(Key.D);
        // The near face of the Pillar is 88 - 81.5 = 6.5 behind Ann, so the camera must have come
        // at least that close. The last distance shows that it went back out, and the largest
        // change between two frames shows that it did not jump.
        Assert.InRange(distances.Min(), 4, 6.5f);
        Assert.InRange(distances[^1], 15, 16);
        Assert.InRange(distances.Zip(distances.Skip(1), (a, b) => MathF.Abs(a - b)).Max(), 0, 2.5f);

        // Ann now has the Pillar 2.1 units behind her, which forces the camera in close; the
        // muzzle must still fall within the given part of the screen.
        ann.Place(new Vector3(0, 0, 83.6f), lookingAt: new Vector3(0, 0, 200));
        var muzzle = camera.WorldToScreen(
            ann.Get(() => ann.Character.Require<NetCharacterChanger>().ShotSlot!.Position)
        );
        Assert.True(muzzle is { X: > 0 and < 1280, Y: > 100 and < 360, Z: > 0 }, $"The muzzle is drawn at {muzzle}");
    }

    [Fact]
    public void AtALatencyOf150MillisecondsOthersSeeSmoothMotionTheAimAndASnapOnATeleport()
    {
        // Seconds for one trip; the 150 milliseconds in the test's name are twice this.
        simulation.Network.Latency = 0.075;
        simulation.Network.Jitter = 0.01;
        var ann = match.Join("Strider");
        var bob = match.Join();
        bob.Place(new Vector3(-20, 0, 30), lookingAt: Vector3.Zero);
        ann.Place(Vector3.Zero, lookingAt: Vector3.Forward);
        // Reads Ann's position on Bob's client, which is what another player sees, while
        // ann.Position is used as the reference.
        Vector3 Seen() => bob.Get(() => ann.Character.Transform.Position);

        ann.Devices.Press(Key.W);
        // Gets past the acceleration and the first delayed updates, so the loop below measures
        // steady motion only.
        simulation.Run(1.5);
        for (int frame = 0; frame < 120; frame++)
        {
            var before = Seen();
            simulation.Step();
            // Turns the step between two frames into a speed. A frame in which Bob's copy stalls
            // gives 0 and one in which it catches up gives too much, so either fails even when the
            // average is right.
            Assert.InRange((Seen() - before).Z / simulation.FrameTime, 12, 16);
            Assert.InRange(Vector3.Distance(Seen(), ann.Position), 0, 3);
        }

        Assert.InRange(bob.Get(() => ann.Character.Require<NetPlayerAnimator>().Animator!.GetFloat("speed")), 13, 14);
        ann.Devices.Release(Key.W);
        simulation.Run(1.5);
        Assert.Equal(0, Vector3.Distance(Seen(), ann.Position), 0.1);

        var ground = new Vector3(20, 0, 70);
        ann.AimAt(ground);
        simulation.Run(1);
        Assert.Equal(0, Vector3.Distance(ground, bob.Get(() => ann.Character.Require<NetAimer>().AimPoint)), 0.3);

        var (from, to) = (Seen(), new Vector3(-100, 0, 80));
        bob.Do(() => ann.Character.Movable.Teleport(to, Quaternion.Identity));
        for (int frame = 0; frame < 60; frame++)
        {
            simulation.Step();
            // The seen position must be near the old or the new place in each frame. A copy that
            // slid across would be about 50 units from both halfway and fail.
            Assert.InRange(MathF.Min(Vector3.Distance(Seen(), from), Vector3.Distance(Seen(), to)), 0, 0.3f);
        }

        // The loop would also accept a copy that never left, so the arrival is checked on its own.
        Assert.Equal(0, Vector3.Distance(Seen(), to), 0.3);
    }

    [Fact]
    public void PushesScaleByTheirSenderAndAPlatformCarriesWhoeverStandsOnIt()
    {
        var ann = match.Join();
        var bob = match.Join();
        ann.Do(() => ann.Character.Movable.ReceivedPushMultiplier.AddMultiplier(new(0.5f)));
        // Bob's client makes each push and only the sender's id differs. Ann's multiplier of 0.5
        // halves the push sent in Bob's name, 8.3 to about 4.2, but leaves one from nobody or from
        // herself whole.
        foreach (
            var (sender, distance) in ((int, float)[])
                [(NetBehaviour.NoView, 8.3f), (ann.ViewID, 8.3f), (bob.ViewID, 4.2f)]
        )
        {
            ann.Place(Vector3.Zero, lookingAt: Vector3.Forward);
            bob.Do(() => ann.Character.Movable.Push(new Vector3(100, 0, 0), sender));
            simulation.Run(1);
            Assert.Equal(distance, ann.Position.X, 0.2);
        }

        ann.Place(new Vector3(-60, 5, 0), lookingAt: Vector3.Zero);
        var ferry = ann.Engine.Scenes.FindObject("Ferry")!.Transform;
        // The Ferry moves 120 * 0.15 = 18 units and reaches only 6 to either side of its centre,
        // so Ann ends within 0.5 of it only if she is carried.
        for (int frame = 0; frame < 120; frame++)
        {
            ferry.Position += new Vector3(0, 0, 0.15f);
            simulation.Step();
        }

        Assert.Equal(ferry.Position.Z, ann.Position.Z, 0.5);
    }

    [Fact]
    public void HealthSpeedAndColourFollowTheCharacterAndTeamEvenForALateJoiner()
    {
        var ann = match.Join("Bulwark", Teams.Red);
        Assert.Equal(10.5, ann.Get(() => ann.Character.Movable.maxMoveSpeed.Value), 0.01);
        Assert.True(ann.Health > 1000);

        ann.Equip("Jackal");
        ann.Respawn();
        // Bob joins after the change of character, so he has seen none of it happen and must get
        // Ann's present state on joining.
        var bob = match.Join(team: Teams.Blue);
        var expected = ann.Get(() => Describe(ann));
        Assert.Equal(expected, bob.Get(() => Describe(ann)));
        // Two clients could agree on stale values, so this makes sure they are the Jackal's: the
        // Bulwark has over 1000 health and a speed of 10.5.
        Assert.True(expected is { Health: < 1000, Speed: > 17, Paint.R: > 0.9f });

        ann.Do(() => ann.Character.Damagable.AllyGroup = 77);
        simulation.Run(0.5);
        // Checked first, because the clients would also agree if the new group had changed
        // nothing.
        Assert.NotEqual(expected, ann.Get(() => Describe(ann)));
        Assert.Equal(ann.Get(() => Describe(ann)), bob.Get(() => Describe(ann)));
    }

    [Fact]
    public void TheDeadWatchTheirKillerThenWhomTheyChooseUntilTheyReturn()
    {
        var (ann, bob, cat) = (match.Join(), match.Join(), match.Join());
        // Gives the id of the player Ann's camera follows, or -1 if there is no target or the
        // target is not a player.
        int Watched() => ann.Get(() => CameraController.Instance!.Target?.Get<NetPlayer>()?.ViewID ?? -1);
        // Holds Ann dead for as long as the test needs; a respawn would bring the camera back to
        // her in the middle of the checks.
        ann.Do(() => ann.Character.Spawnable.IsReadyToSpawn = false);
        bob.Do(() => ann.Character.Damagable.TakeDamage(1e4f, bob.Character.Damagable));

        simulation.Run(2);
        // The camera stays on Ann for at least two seconds after her death and is on the killer by
        // three and a half.
        Assert.Equal(ann.ViewID, Watched());
        simulation.Run(1.5);
        Assert.Equal(bob.ViewID, Watched());
        ann.Hold(Key.A, 0.1);
        Assert.Equal(cat.ViewID, Watched());

        // Removing the player being watched must move the camera on to one who is still there, not
        // leave it without a target.
        cat.Quit();
        simulation.RunUntil(() => Watched() == bob.ViewID);
        ann.Do(() => ann.Character.Spawnable.IsReadyToSpawn = true);
        simulation.RunUntil(() => Watched() == ann.ViewID);
    }

    /// <summary>
    /// Puts finger 1 down and takes a step, so the game sees the touch begin before it moves. The
    /// new position is only set here and takes effect at the caller's next step. The finger stays
    /// down until the caller ends the touch.
    /// </summary>
    private void Drag(Player player, Vector2 from, Vector2 by)
    {
        player.Devices.SetTouch(1, from);
        simulation.Step();
        player.Devices.SetTouch(1, from + by);
    }

    /// <summary>
    /// Gives the camera's heading as a signed angle, so 270 reads as -90 and ranges to the left of
    /// forward can be written with negative numbers.
    /// </summary>
    private static float Yaw(Player player) =>
        Mix.DeltaAngle(0, player.Engine.Graphics.MainCamera!.Transform.EulerAngles.Y);

    /// <summary>
    /// Gathers what other players can tell about a character into one value that compares by
    /// content. Call it inside Get of the client whose view is wanted. Health loses its fraction;
    /// speed and colour must match exactly.
    /// </summary>
    private static (float Health, float Speed, Color Paint) Describe(Player player) =>
        (
            MathF.Floor(player.Character.Damagable.MaxHealth),
            player.Character.Movable.maxMoveSpeed.Value,
            player
                .Character.Require<NetCharacterChanger>()
                .CurrentSkinnedMeshRenderer!.Material.GetColor(Material.TeamColor)
        );

    /// <summary>
    /// Adds up presses frame by frame, so a press that is reported in two frames shows as 2 instead
    /// of passing as one.
    /// </summary>
    private sealed class PressCounter : Component
    {
        public (int Short, int Long) Counts { get; private set; }

        protected override void OnUpdate()
        {
            var (input, button) = (InputUtility.instance!, Engine.Content.Asset<InputButton>("Ability2Button"));
            Counts = (
                Counts.Short + (input.GetButtonShortPress(button) ? 1 : 0),
                Counts.Long + (input.GetButtonLongPress(button) ? 1 : 0)
            );
        }
    }
}
