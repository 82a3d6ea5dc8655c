/*
 * Plays movement abilities through interruptions and odd settings: a paused clock, ladders, walls,
 * evacuations and bots whose host looks elsewhere. Duels come from Ready, with both players in
 * place, and bot tests start from a Match with bots. Many tests overwrite an ability's settings on
 * the owner's client first, so that the case under test is reached quickly or cannot be confused
 * with another. A RunUntil with a time limit often serves as the assertion itself.
 */
using System.Reflection;

namespace Quillmarch.Game.Tests;

/// <summary>What the trials of the movement abilities do not show.</summary>
public sealed class MovementAbilityTests
{
    [Fact]
    public void AJetPackSurvivesAPauseAndLandsSoftly()
    {
        using var duel = Ready("JetPack");
        var ann = duel.Ann;
        duel.Press();
        duel.Simulation.Run(2);

        // With a time scale of 0 the frames last no time, so a division by the frame time would
        // give an infinite or undefined velocity.
        ann.Do(() => App.Engine.Time.Scale = 0);
        duel.Simulation.Step(5);
        Assert.True(ann.Get(() => ann.Character.Movable.velocity.AllFinite));

        ann.Do(() => App.Engine.Time.Scale = 1);
        duel.Simulation.Run(4);
        // Full health on the ground shows that the landing cost nothing.
        Assert.True(ann.Get(() => ann.Character is { Movable.IsGrounded: true, Damagable.HealthFactor: 1 }));
    }

    [Theory, InlineData("Booster"), InlineData("HumanCannon")]
    public void AnAbilityWaitsOutItsOwnersEvacuationButNotAnotherPlayers(string item)
    {
        using var simulation = new Simulation();
        var ann = new Match(simulation) { HasBots = true }.Join();
        simulation.RunUntil(() => ann.Get(() => NetPlayer.botsInScene.Exists(bot => bot.Damagable.IsVulnerable)), 60);
        // The bot is kept by its ID and looked up again inside each call on the client.
        int botID = ann.Get(() => NetPlayer.botsInScene.First(bot => bot.Damagable.IsVulnerable).ViewID);
        ann.Do(() =>
        {
            Bot().Movable.AllMovementDisabled = true;
            // No cooldown and a use of 0.1 seconds mean that a refusal can only come from the
            // evacuation. Bot logic is switched off so that only TryUse starts the ability.
            var given = (NetPlayerAbility)Give(Bot(), item);
            (given.cooldownTime, given.usingTime, given.canBeUsedByBots) = (0, 0.1f, false);
            Give(ann.Character.Require<NetItemBehaviourLoader>(), "Hoverboard");
        });
        simulation.Run(0.5);
        // Makes sure that Ann's evacuation is really under way, otherwise the next check would
        // pass for no reason.
        Assert.True(ann.Get(() => NetPilotEvacuationAbility.IsEvacuationInProcess));
        Assert.True(TryUse(), "Another player's evacuation is no reason to refuse.");

        // Five seconds let Ann's evacuation finish before the bot gets one of its own.
        simulation.Run(5);
        ann.Do(() => Give(Bot(), "Hoverboard"));
        simulation.Run(0.5);
        Assert.False(TryUse(), "Its own evacuation is.");

        simulation.Run(5);
        Assert.True(TryUse());

        NetItemBehaviourLoader Bot() => NetPlayer.FindByViewID(botID)!.Require<NetItemBehaviourLoader>();

        // The evacuation is an ability too and is added after the one under test, so it has to be
        // left out for Last to find the right one.
        NetPlayerAbility Given() =>
            Bot().ItemBehaviours.OfType<NetPlayerAbility>().Last(ability => ability is not NetPilotEvacuationAbility);

        bool TryUse()
        {
            // The pause outlasts the 0.1 seconds of an earlier use, so IsUsing speaks of this
            // attempt alone.
            simulation.Run(0.3);
            return ann.Get(() =>
            {
                Given().Use();
                return Given().IsUsing;
            });
        }

        static ItemBehaviour Give(NetItemBehaviourLoader character, string item) =>
            character.CreateNewItemBehaviour(PresetsManager.Items.GetByID(item)!)!;
    }

    [Fact]
    public void AJetPackFlownTooHighForItsDustStillBurnsWhereTheDustWasLast()
    {
        using var duel = Ready("JetPack");
        var (ann, bob) = (duel.Ann, duel.Bob);
        // Bob waits 60 units away during the climb, so he cannot catch fire before the jet pack is
        // high up.
        bob.Place(new Vector3(0, 0, 60), lookingAt: Vector3.Zero);
        ann.Do(() =>
            (ann.Item<NetJetPackAbility>()!.usePID, ann.Item<NetJetPackAbility>()!.softLandingFactor) = (false, 1)
        );

        duel.Press();
        duel.Simulation.RunUntil(() => ann.Position.Y > 25, 3);
        // The dust is off at this height, so the burn below has to come from the place where it
        // was last.
        Assert.False(ann.Get(() => ann.Item<NetJetPackAbility>()!.dustFX!.ActiveSelf));
        bob.Place(new Vector3(0, 0, 3), lookingAt: Vector3.Zero);

        Assert.True(CloseCombatTrials.BobCarries(duel, "Burn"));
    }

    [Fact]
    public void OthersSeeTheHookWhereItBitEvenAfterAVeryShortShot()
    {
        using var duel = Ready("GrapplingHook");
        var (ann, bob) = (duel.Ann, duel.Bob);
        ann.Place(new Vector3(30, 0, 20), lookingAt: new Vector3(40, 0, 20));
        ann.Do(() =>
        {
            // At a speed of 1000 the 10 units to the wall take a hundredth of a second, so the
            // shot may begin and end between two updates to Bob. An unhook distance of 0 keeps the
            // hook from letting go at once.
            var ability = ann.Item<NetGrapplingHookAbility>()!;
            (ability.hookSpeed, ability.distanceToUnhook) = (1000, 0);
            ability.Use();
        });

        duel.Simulation.RunUntil(() =>
            bob.Get(() => ann.Item<NetGrapplingHookAbility>()!.state == NetHookAbility.State.isGrabbing)
        );

        // The wall's face is at x = 40, and the end of the chain on Bob's client has to lie 1 unit
        // in front of it.
        Assert.Equal(39, bob.Engine.Scenes.FindAll<Line>().Single(line => line.Name == "HookChain").Points[1].X, 0.1);
    }

    [Fact]
    public void ARamCrashesIntoAWallWithTheSparksInFrontOfIt()
    {
        using var duel = Ready("Ram");
        var (ann, bob) = (duel.Ann, duel.Bob);
        ann.Place(Vector3.Zero, lookingAt: Vector3.Right);
        duel.Press();

        duel.Simulation.RunUntil(() =>
            bob.Get(() => ann.Item<NetRamAbility>()!.CurrentRamState == NetRamAbility.RamState.hitObstacle)
        );

        var sparks = bob.Engine.Scenes.FindAll<Component>().First(part => part.Name == "RamHit").Transform.Position;
        // Ann runs along +x, so 3 units along x is ahead of her, and the sparks may stray half a
        // unit from there.
        Assert.InRange(Vector3.Distance(sparks, ann.Position + new Vector3(3, 1.5f, 0)), 0, 0.5f);
        duel.Simulation.Run(1.1);
        Assert.False(ann.Get(() => ann.Item<NetRamAbility>()!.IsUsing || ann.Character.Movable.IgnoreInput));
    }

    [Fact]
    public void FlightAndLaddersHandTheMovementToEachOther()
    {
        using var duel = Ready("Flight");
        var ann = duel.Ann;
        // Flight and ladder leave the same three marks on the movement, so this tells that one of
        // them has it, but not which.
        bool IsTakenOver() =>
            ann.Get(() => ann.Character.Movable is { IgnoreInput: true, applyGravity: false, updateRotation: false });

        // The ladder has the movement first, and the press must take it away.
        ann.Do(() => ann.Character.Require<LadderMover>().IsOnLadder = true);
        duel.Press();
        duel.Simulation.Step(2);
        Assert.True(ann.Get(() => ann.Item<NetDinoFlightAbility>()!.IsFlying));
        Assert.True(IsTakenOver());

        // The ladder claims it back. The flight has to end without resetting what the ladder has
        // just set, or the last check fails.
        ann.Do(() => ann.Character.Require<LadderMover>().IsOnLadder = true);
        duel.Simulation.Step(2);
        Assert.False(ann.Get(() => ann.Item<NetDinoFlightAbility>()!.IsFlying));
        Assert.True(IsTakenOver());
    }

    [Fact]
    public void AGroundPoundThatIsCutShortRestoresFallDamageAndLeapsAgain()
    {
        using var duel = Ready("GroundPound");
        var ann = duel.Ann;
        duel.Press();
        // Getting on a ladder cuts the pound short, and getting off at once leaves nothing but the
        // pound's own clean-up to restore fall damage.
        ann.Do(() => ann.Character.Require<LadderMover>().IsOnLadder = true);
        ann.Do(() => ann.Character.Require<LadderMover>().IsOnLadder = false);
        Assert.False(ann.Get(() => ann.Character.Require<FallDamage>().ignoreFallDamage));

        duel.Simulation.Run(3);
        duel.Press();
        // Rising above 5 within 2 seconds proves that the interrupted use did not block the next
        // one.
        duel.Simulation.RunUntil(() => duel.AnnAsSeen.Y > 5, 2);
    }

    [Theory, InlineData(0.25f, true), InlineData(-3f, false)]
    public void AGroundPoundSlowsOnlyByASoundFactorAndOnlyOnTheVictimsClient(float factor, bool isSlowed)
    {
        using var duel = Ready("GroundPound");
        var (ann, bob) = (duel.Ann, duel.Bob);
        // The factor is changed on Ann's client alone, so Bob's client can only learn of it from
        // her. A factor of 0.25 slows him, and -3 must be ignored.
        ann.Do(() => ann.Item<NetStunningFallAbility>()!.maxSpeedMultiplier = factor);

        duel.Press();
        duel.Simulation.RunUntil(() => duel.IsBobHurt);

        Assert.Equal(isSlowed, bob.Get(() => bob.Character.Get<SlowDownWithTimer>().Exists()));
        Assert.False(ann.Get(() => bob.Character.Get<SlowDownWithTimer>().Exists()));
    }

    [Fact]
    public void APilotFiredSteeplyUpDoesNotHitItsOwnHead()
    {
        using var duel = Ready("HumanCannon");
        var ann = duel.Ann;
        duel.Simulation.Run(1);
        ann.Do(() => ann.Item<NetPilotCannonAbility>()!.rotationLerpSpeed = 0);
        // The camera's limit is widened to 89 degrees, because the direction set next points about
        // 84 degrees up and could otherwise be clamped.
        ann.Do(() => CameraController.Instance!.CurrentParameters.minVerticalAngle = -89);
        ann.Do(() => CameraController.Instance!.SetLookDirection(new Vector3(0, 1, 0.1f)));

        duel.Press();

        // A pilot stopped by its own collider would not get to 50 units in 4 seconds.
        duel.Simulation.RunUntil(() => duel.AnnAsSeen.Y > 50, 4);
    }

    [Fact]
    public void SpeedLinesShowInADashButNotInAWalk()
    {
        using var duel = Ready("Booster");
        var ann = duel.Ann;
        float SpeedLines() =>
            ann.Get(() => App.Engine.Scenes.FindAll<SpeedFXController>().Single().Get<ParticleEmitter>()!.Rate);
        // Ann faces -x, away from the yard's wall, so neither the walk nor the dash is cut short.
        ann.Place(Vector3.Zero, lookingAt: new Vector3(-40, 0, 0));

        ann.Hold(Key.W, 1);
        Assert.Equal(0, SpeedLines());

        duel.Press();
        // The lines must appear within half a second of the dash and be gone again within 3.
        duel.Simulation.RunUntil(() => SpeedLines() > 0, 0.5);
        duel.Simulation.RunUntil(() => SpeedLines() == 0, 3);
    }

    [Theory, InlineData("Booster"), InlineData("Hoverboard")]
    public void ABotGoesItsOwnWayWhereverItsHostLooks(string item)
    {
        using var simulation = new Simulation();
        var (host, botID) = ABotFacingAwayFromItsHost(simulation);
        host.Do(() =>
        {
            var loader = NetPlayer.FindByViewID(botID)!.Require<NetItemBehaviourLoader>();
            // What the bot already carries is removed, so its movement comes from the given item
            // alone.
            loader.DestroyItemBehaviours();
            var ability = loader.CreateNewItemBehaviour(App.Engine.Content.Asset<CustomizationItemPreset>(item))!;
            // The booster has to be used by hand. For the hoverboard the cast gives null and
            // nothing is called, so it must move the bot unaided.
            ability.After(0.05f, () => (ability as NetImpulseBoosterAbility)?.Use());
        });

        simulation.Run(0.8);

        var position = host.Get(() => NetPlayer.FindByViewID(botID)!.Transform.Position);
        // From x = 150 the bot must get at least 12 units along +x, its own facing. Drifting more
        // than 1 unit along z, where the host looks, fails.
        Assert.InRange(position.X, 162, 200);
        Assert.InRange(position.Z, -1, 1);
    }

    [Fact]
    public void ABotThrowsShellsAlongItsGunWhereverItsHostLooks()
    {
        using var simulation = new Simulation();
        var (host, botID) = ABotFacingAwayFromItsHost(simulation);
        host.Do(() =>
        {
            var bot = NetPlayer.FindByViewID(botID)!;
            var slot = ItemSlots
                .In(bot.Require<NetCharacterChanger>().CurrentCharacterMesh)
                .First(slot => slot.Name.EndsWith("Attack"));
            // CreateItem is not public, so it is called by name, with a slot of the bot's current
            // mesh that ends in "Attack".
            typeof(NetItemsLoader)
                .GetMethod("CreateItem", BindingFlags.Instance | BindingFlags.NonPublic)!
                .Invoke(bot.Require<NetItemsLoader>(), [slot.Name, "Howitzer"]);
        });
        simulation.Run(0.5);
        var gun = host.Get(() =>
        {
            var bot = NetPlayer.FindByViewID(botID)!;
            bot.Require<NetItemBehaviourLoader>().ItemBehaviours.OfType<NetHowitzerAbility>().Single().Use();
            // The gun's direction is taken at the moment of use, with its height removed, because
            // shells fly in an arc.
            return bot.Require<NetGunSelector>().shotSlot!.Forward.Flat.Normalized;
        });

        simulation.RunUntil(() => host.Get(() => App.Engine.Scenes.FindAll<NetGrenade>().Any()), 2);
        simulation.Step(3);

        var flight = host.Get(() => App.Engine.Scenes.FindAll<NetGrenade>().First().Get<RigidBody>()!.Velocity);
        // A dot product of 0.95 allows about 18 degrees between the flight and the gun.
        Assert.InRange(Vector3.Dot(flight.Flat.Normalized, gun), 0.95f, 1);
    }

    /// <summary>A bot at (150, 0, 0) that stands still facing +x, and its host far off, looking along +z.</summary>
    private static (Player Host, int BotID) ABotFacingAwayFromItsHost(Simulation simulation)
    {
        var host = new Match(simulation) { HasBots = true }.Join();
        simulation.RunUntil(() => host.Get(() => NetPlayer.botsInScene.Exists(bot => !bot.Damagable.IsDead)), 30);
        host.Place(new Vector3(0, 0, -150), lookingAt: Vector3.Zero);
        int botID = host.Get(() =>
        {
            var bot = NetPlayer.botsInScene.First(bot => !bot.Damagable.IsDead);
            // The mover is disabled and stopped, and turning is switched off, so the bot keeps the
            // facing that the teleport gives it.
            bot.Require<NPCMover>().Enabled = false;
            bot.Require<NPCMover>().Stop();
            bot.Movable.updateRotation = false;
            bot.Movable.Teleport(new Vector3(150, 0, 0), Quaternion.LookRotation(Vector3.Right));
            return bot.ViewID;
        });
        return (host, botID);
    }

    /// <summary>
    /// The caller owns the duel and has to dispose of it.
    /// </summary>
    private static Duel Ready(string item)
    {
        var duel = new Duel(item);
        duel.TakePlaces();
        return duel;
    }
}
