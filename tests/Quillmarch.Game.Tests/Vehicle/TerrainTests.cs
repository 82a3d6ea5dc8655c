/*
 * Puts characters at chosen spots of the game's maps and checks what the surroundings do to them:
 * water, ladders, hard landings, a boost strip, and a beast to ride on. A last test covers the
 * first-person view. Each test builds its own match, as maps and characters differ. The
 * constructor sets a latency before anybody joins, so clients learn of events at different times,
 * and many checks therefore wait with RunUntilAll until the clients agree.
 */
namespace Quillmarch.Game.Tests;

public sealed class TerrainTests : IDisposable
{
    private readonly Simulation simulation = new();

    public TerrainTests() => simulation.Network.Latency = 0.05;

    public void Dispose() => simulation.Dispose();

    [Fact]
    public void DeepWaterBreaksAFallThenDrownsAndARespawnLeavesNothingOfIt()
    {
        var match = new Match(simulation, "Harbour");
        var (ann, bob) = (match.Join("Strider"), match.Join());
        float full = ann.Health;
        // A fall from 28 onto dry ground costs at least 100 health in the landing test below. This
        // one starts at 40 and must cost nothing, because water takes it.
        ann.Place(new Vector3(-48, 40, -12), lookingAt: Vector3.Zero);
        simulation.RunUntilAll(() => ann.Character.Require<NetSubmergable>().Submergence > 0.95f);
        // Five seconds under water must still be harmless, so that the later loss can only come
        // from running out of breath.
        simulation.Run(5);
        Assert.True(bob.Get(() => App.Engine.Scenes.Find<NetWetBuff>().Exists()));
        Assert.Equal(full, ann.Health);

        // The match is exact: drowning has to bring the health Bob sees to precisely 200 below
        // full at some frame, or the wait fails.
        simulation.RunUntil(() => bob.Get(() => ann.Character.Damagable.Health) == full - 200);
        simulation.RunUntilAll(() => ann.Character.Damagable.IsDead, 20);
        simulation.RunUntilAll(() => !ann.Character.Damagable.IsDead, 20);
        Assert.All(simulation.Clients, client => Assert.False(client.Get(() => ann.Character.Movable.IsInWater)));
        // Both values must be back at 1, so neither the spent breath nor the water's drag is
        // carried into the new life.
        Assert.Equal((1, 1), ann.Get(() => (ann.Character.Require<Breath>().Oxygen, ann.Character.Movable.Drag.Value)));
    }

    [Fact]
    public void WaterLetsGoOfSomebodyWhoDiesInItAndRespawnsAtOnce()
    {
        var ann = new Match(simulation, "Harbour").Join("Strider");
        ann.Place(new Vector3(-48, 5, -12), lookingAt: Vector3.Zero);
        // The effect has to be there first, or its absence at the end would prove nothing.
        simulation.RunUntil(() => ann.Get(() => App.Engine.Scenes.Find<NetWetBuff>().Exists()));

        ann.Do(() => ann.Character.Damagable.InstaKill());
        // Two frames only, so that Ann respawns before the water has had much time to notice her
        // death.
        simulation.Step(2);
        ann.Respawn();
        Assert.False(ann.Get(() => App.Engine.Scenes.Find<NetWetBuff>().Exists()));
    }

    [Fact]
    public void WaterPutsOutAFireOnceForEveryone()
    {
        var match = new Match(simulation, "Harbour");
        var (ann, bob) = (match.Join("Strider"), match.Join());
        // A third client, so that the fire is also watched by one who neither burns nor lit it.
        match.Join();
        ann.Place(new Vector3(-48, 20, -12), lookingAt: Vector3.Zero);
        // Ten seconds is longer than the next two waits allow together, 1 and 5, so the fire is
        // still burning when Ann reaches the water.
        ann.Do(() => ann.Character.Require<NetBuffable>().AddBuff("Burn", 10, bob.ViewID));
        simulation.RunUntilAll(() => App.Engine.Scenes.Find<NetBurnBuff>().Exists(), 1);

        // Each client shows one puff of steam, however many tell it to.
        static int Puffs() =>
            App.Engine.Scenes.FindAll<ParticleEmitter>().Count(smoke => smoke.Object.Name == "ExtinguishFX");
        // Holds, for each client, the largest number of puffs seen in one frame. A puff may be
        // gone by the end, so one count after the loop could miss it, while two at once would
        // leave a 2 here.
        int[] mostSeen = new int[simulation.Clients.Count];
        simulation.RunUntilAll(() => ann.Character.Require<NetSubmergable>().Submergence > 0.5f, 5);
        for (int frame = 0; frame < 60; frame++)
        {
            simulation.Step();
            for (int i = 0; i < mostSeen.Length; i++)
                mostSeen[i] = Math.Max(mostSeen[i], simulation.Clients[i].Get(Puffs));
        }

        Assert.All(
            simulation.Clients,
            client => Assert.False(client.Get(() => App.Engine.Scenes.Find<NetBurnBuff>().Exists()))
        );
        Assert.Equal([1, 1, 1], mostSeen);
    }

    /// <summary>
    /// Climbs the ladders of each map in turn with one character, which must end up standing at the
    /// top with its controls back.
    /// </summary>
    [Theory]
    [InlineData("Refinery", "Strider")]
    [InlineData("Outpost", "Pilot")]
    [InlineData("Harbour", "Bulwark")]
    [InlineData("Ruins", "Strider")]
    [InlineData("Bastion", "Jackal")]
    [InlineData("Goldmine", "Tinker")]
    public void EveryLadderLeadsOntoItsLedge(string map, string character)
    {
        // With jump jets, since a pilot on a hoverboard starts its life on the move.
        var ann = new Match(simulation, map).Join(character, items: "JumpJets");
        // The tops are read as plain numbers before the first climb, so the loop needs no further
        // look at the scene. A ladder's top is the highest point of its bounds.
        var ladders = ann.Get(() =>
            App.Engine.Scenes.FindAll<Ladder>().ConvertAll(ladder => (ladder.Transform, ladder.GetBounds().Max.Y))
        );
        // On a map without ladders the loop would check nothing and the test would pass.
        Assert.NotEmpty(ladders);
        foreach (var (ladder, top) in ladders)
        {
            Climb(ann, ladder, seconds: 4);
            // Leaves time to land on the ledge and settle before height and ground contact are
            // read.
            simulation.Run(2);

            Assert.Equal(top, ann.Position.Y, 0.5);
            Assert.True(ann.Get(() => ann.Character.Movable is { IsGrounded: true, IgnoreInput: false }));
        }
    }

    [Fact]
    public void AMechThatClimbsTheMinesLadderIsHurtByTheDropFromItsLedge()
    {
        var match = new Match(simulation, "Goldmine");
        var (ann, bob) = (match.Join("Strider"), match.Join());
        float full = ann.Health;
        var (ladder, top) = ann.Get(() =>
            App.Engine.Scenes.Find<Ladder>() is { } found ? (found.Transform, found.GetBounds().Max.Y) : default
        );
        Climb(ann, ladder, seconds: 6);
        simulation.Run(1);
        // Full health here shows that climbing costs nothing, so the loss measured below belongs
        // to the drop alone.
        Assert.Equal(full, ann.Health);
        Assert.Equal(top, ann.Position.Y, 0.5);

        // Backing off the ledge drops it past the ladder's foot.
        ann.Hold(Key.S, 1.5);
        simulation.Run(2);
        // The ladder's own position is its foot, so this confirms that Ann fell the whole height.
        Assert.Equal(ladder.Position.Y, ann.Position.Y, 0.5);
        Assert.InRange(full - ann.Health, 1, 300);
        Assert.Equal(ann.Health, bob.Get(() => ann.Character.Damagable.Health));
    }

    [Fact]
    public void AClimberCannotShootAndOneWhoDiesOnTheLadderReturnsFreeOfIt()
    {
        var match = new Match(simulation, "Refinery");
        var (ann, bob) = (match.Join(), match.Join());
        ann.Place(new Vector3(11, 0, -23), lookingAt: new Vector3(11, 0, 0));
        // The key is released partway up. A second later Ann must still hang on the ladder,
        // between 2 and 7 up, rather than slide down.
        ann.Hold(Key.W, 0.7);
        simulation.Run(1);
        Assert.InRange(bob.Get(() => ann.Character.Transform.Position.Y), 2, 7);
        Assert.True(bob.Get(() => ann.Character.Require<LadderMover>().IsOnLadder));
        Assert.False(ann.Get(() => ann.Character.Require<ICanShoot>().CanShoot.Value));

        ann.Do(() => ann.Character.Damagable.InstaKill());
        simulation.RunUntil(() => !ann.Get(() => ann.Character.Damagable.IsDead), 20);
        // The ladder replaces gravity with its own movement, so a death on it must hand back
        // gravity and leave no sideways push.
        Assert.True(ann.Get(() => ann.Character.Movable is { applyGravity: true, PushVelocity: { X: 0, Z: 0 } }));
        Assert.True(ann.Get(() => ann.Character.Require<ICanShoot>().CanShoot.Value));
        // Bob's client may learn of it a little later than Ann's, hence up to a second of waiting.
        simulation.RunUntilAll(() => !ann.Character.Require<LadderMover>().IsOnLadder, 1);
    }

    [Fact]
    public void AHardLandingHurtsOnceAndItsSlowdownAndAStripsBoostWearOffCompletely()
    {
        var match = new Match(simulation, "Stadium");
        var (ann, bob) = (match.Join("Strider"), match.Join());
        float full = ann.Health;
        float Speed() => ann.Get(() => ann.Character.Movable.maxMoveSpeed.Value);
        float normal = Speed();

        ann.Place(new Vector3(30, 6, -30), lookingAt: Vector3.Zero);
        Assert.Equal(full, ann.Health);

        ann.Place(new Vector3(30, 28, -30), lookingAt: Vector3.Zero);
        // Stops at the first frame that shows the loss, so that the slowdown is read while it is
        // still in force.
        simulation.RunUntil(() => ann.Health < full);
        float hurt = ann.Health;
        Assert.InRange(full - hurt, 100, 250);
        Assert.InRange(Speed() / normal, 0.6f, 0.9f);

        // A hop that comes down on the way up has no fall speed of its own.
        ann.Do(() => ann.Character.Movable.IsGrounded = false);
        simulation.Run(2);
        Assert.Equal((hurt, normal), (bob.Get(() => ann.Character.Damagable.Health), Speed()));

        ann.Place(new Vector3(50, 0, -15), lookingAt: new Vector3(50, 0, 0));
        ann.Hold(Key.W, 1);
        // From z -15 this is 18 to 23 units in one second of walking, which the strip's boost
        // makes possible.
        Assert.InRange(ann.Position.Z, 3, 8);
        ann.Hold(Key.W, 1.2);
        Assert.Equal(normal, Speed());
    }

    /// <summary>
    /// The pilot must stay seated on every client until a strong enough push or a death parts the
    /// two, and must be able to move again afterwards.
    /// </summary>
    [Fact]
    public void APilotRidesWhatItFallsOnUntilThrownOffOrEitherDies()
    {
        var match = new Match(simulation);
        var (pilot, beast) = (match.Join("Pilot"), match.Join("Tusker"));
        // The beast is placed first, so that it already stands below when the pilot falls from 12
        // up.
        void Mount(float x = 0)
        {
            beast.Place(new Vector3(x, 0, 0), lookingAt: Vector3.Forward);
            pilot.Place(new Vector3(x, 12, 0), lookingAt: Vector3.Forward);
            ExpectRiding(true);
        }
        // Both sides of the pair have to agree on each client: while riding, the pilot is mounted
        // and the beast refuses another rider; otherwise the reverse holds. One second is allowed
        // for this.
        void ExpectRiding(bool isRiding) =>
            simulation.RunUntilAll(
                () =>
                    pilot.Character.Require<NetHorseman>().IsMounted == isRiding
                    && beast.Character.Require<NetMountable>().CanBeMountedOnto != isRiding,
                1
            );

        Mount();
        beast.Hold(Key.W, 2);
        // Joins in the middle of the ride, so this client has to learn of it from the current
        // state and not from the moment of mounting.
        var late = match.Join();
        ExpectRiding(true);
        Assert.InRange(beast.Position.Z, 22, 28);
        Assert.Equal(
            0,
            Vector3.Distance(beast.Position.Flat, late.Get(() => pilot.Character.Transform.Position.Flat)),
            2.5
        );

        // Late plays neither of the two, so clearing the horseman from there must not unseat the
        // pilot.
        late.Do(() => beast.Character.Require<NetMountable>().SetHorseman(null));
        // A push of 59 is just too weak to throw the rider off, and the 60 below is just enough.
        late.Do(() => pilot.Character.Movable.Push(new Vector3(59, 0, 0), late.ViewID));
        simulation.Run(0.5);
        ExpectRiding(true);
        late.Do(() => pilot.Character.Movable.Push(new Vector3(60, 0, 0), late.ViewID));
        ExpectRiding(false);
        simulation.Run(2);
        Assert.Equal(0, pilot.Position.Y, 0.3);

        foreach (var victim in (Player[])[beast, pilot])
        {
            Mount();
            victim.Do(() => victim.Character.Damagable.InstaKill());
            ExpectRiding(false);
            // Gives the dead one time to come back, since the next round and the last part mount
            // the same pair again.
            simulation.Run(4);
            Assert.False(pilot.Get(() => pilot.Character.Movable.AllMovementDisabled));
        }

        // A rider whose model has no animator is seated and let go all the same. Away from the wreck.
        foreach (var client in simulation.Clients)
            client.Do(() => pilot.Character.Require<NetPlayerAnimator>().Animator?.Remove());
        Mount(x: 20);
        Assert.True(pilot.Get(() => pilot.Character.Movable.AllMovementDisabled));
        // The push comes from the beast's own client this time, and must still free the pilot on
        // the pilot's.
        beast.Do(() => pilot.Character.Movable.Push(new Vector3(60, 0, 0), beast.ViewID));
        ExpectRiding(false);
        Assert.False(pilot.Get(() => pilot.Character.Movable.AllMovementDisabled));
    }

    [Fact]
    public void FirstPersonTogglesForItsPlayerAloneAndEachCharacterKeepsItsOwnEyeLevel()
    {
        var match = new Match(simulation);
        var (ann, bob) = (match.Join("Pilot"), match.Join());
        // Measured from Ann's feet, so the result is the eye level and does not depend on where
        // she spawned.
        Vector3 Eye() => ann.Engine.Graphics.MainCamera!.Transform.Position - ann.Position;
        static Vector3 ModelOffset(Player player) =>
            player.Character.Require<NetCharacterChanger>().CurrentCharacterMesh!.LocalPosition;

        ann.Hold(Key.V, 0.3);
        Assert.Equal(0, Vector3.Distance(new Vector3(0, 2.7f, 0), Eye()), 0.01);

        ann.Equip("Strider");
        // The new character is only taken on with a new life, so the respawn has to come before
        // the eye level is read.
        ann.Respawn();
        Assert.Equal(0, Vector3.Distance(new Vector3(0, 4.6f, 0), Eye()), 0.01);
        // First person shifts the model on Ann's own client only. Bob must see it unmoved.
        Assert.NotEqual(Vector3.Zero, ann.Get(() => ModelOffset(ann)));
        Assert.Equal(Vector3.Zero, bob.Get(() => ModelOffset(ann)));

        ann.Do(() => Options.Instance.IsCameraInFPVMode = false);
        simulation.Step();
        Assert.True(Eye().Length() > 10);
        Assert.Equal(Vector3.Zero, ann.Get(() => ModelOffset(ann)));

        // Without a match camera the model is where a third-person view would have it.
        ann.Do(() => Options.Instance.IsCameraInFPVMode = true);
        simulation.Step();
        Assert.NotEqual(Vector3.Zero, ann.Get(() => ModelOffset(ann)));
        // The option stays on while the camera goes, so the model has to return because of the
        // missing camera.
        ann.Do(() => CameraController.Instance!.Object.Destroy());
        simulation.Step(2);
        Assert.Equal(Vector3.Zero, ann.Get(() => ModelOffset(ann)));
    }

    /// <summary>Walks into a ladder and holds W until the player has climbed off its top.</summary>
    private void Climb(Player player, Transform ladder, double seconds)
    {
        // Starts three units in front of the ladder, on the side its Forward points to, and faces
        // it so that W leads into it.
        player.Place(ladder.Position + ladder.Forward * 3, lookingAt: ladder.Position);
        player.Devices.Press(Key.W);
        simulation.RunUntil(() => player.Get(() => player.Character.Require<LadderMover>().IsOnLadder), 2);
        // Not being on the ladder is also true before the climb, so this wait only means something
        // after the one above.
        simulation.RunUntil(() => !player.Get(() => player.Character.Require<LadderMover>().IsOnLadder), seconds);
        player.Devices.Release(Key.W);
    }
}
