/*
 * Checks the rules of shields, concealment, beacons and decoys that take more than one use to
 * show. Start builds a duel in which Ann carries the item under test, and the helpers of
 * SupportTrials read what a given client sees. A test then alternates between acting through Ann
 * or Bob and running the simulation, because a change on one client reaches the others only as
 * time passes. Late joiners serve to check that a state is also handed to clients that were absent
 * when it began.
 */
using System.Reflection;
using static Quillmarch.Game.Tests.SupportTrials;

namespace Quillmarch.Game.Tests;

public sealed class SupportAbilityTests
{
    [Fact]
    public void AShieldGuardsOnlyTheFrontAndLetsItsOwnSideShootThrough()
    {
        using var duel = Start("EnergyShield");
        var ally = duel.Match.Join(team: Teams.Blue);
        duel.Simulation.Run(2);
        duel.Bob.Place(new Vector3(0, 0, 20), lookingAt: Vector3.Zero);
        // The ally stands behind Ann, in line with her and Bob, so his shots have to pass through
        // her raised shield.
        ally.Place(new Vector3(0, 0, -8), lookingAt: duel.Bob.Position);
        duel.Press();

        duel.Simulation.Run(0.2);
        // The bearer cannot fire while the shield is up.
        Assert.False(duel.Ann.Get(() => duel.Ann.Character.Require<NetGunSelector>().CanShoot.Value));
        Shoot(duel, ally, duel.Bob);
        Assert.True(duel.IsBobHurt);

        // To the side and behind Ann, where the shield does not reach.
        duel.Bob.Place(new Vector3(-15, 0, -12), lookingAt: Vector3.Zero);
        Shoot(duel, duel.Bob, duel.Ann);
        // Makes sure that the shield is still up, so the damage below comes from the angle of the
        // shots and not from a shield that had dropped.
        Assert.True(duel.Ann.Get(() => duel.Ann.Item<NetShieldAbility>()!.IsUsing));
        Assert.True(AnnsLoss(duel) > 0);
    }

    [Theory, InlineData("Cloak"), InlineData("Disguise")]
    public void ConcealmentLeavesAGhostForAlliesReachesJoinersAndEndsWithAnAttackOrAHit(string item)
    {
        using var duel = Start(item, "WarHammer");
        duel.Press();
        duel.Simulation.RunUntil(() => IsAnnUnseen(duel));
        // Ann still sees herself as a faint ghost, while the wait above needs an opacity of 0 in
        // Bob's view.
        Assert.InRange(Opacity(duel.Ann, seenBy: duel.Ann), 0.1f, 0.4f);

        Assert.InRange(duel.Ann.Get(() => duel.Ann.Item<NetConcealingAbility>()!.usingSpeedMultiplier), 0.1f, 0.9f);

        // Joins after the concealment began, so this client has to receive it as existing state
        // and not as an event.
        var joiner = duel.Match.Join(team: Teams.Red);
        duel.Simulation.RunUntil(() => Opacity(duel.Ann, joiner) == 0);
        // Compared with Bob's count and not a fixed number, because the test runs for both items
        // and a disguise shows a prop.
        Assert.Equal(PropsSeenBy(duel.Bob), PropsSeenBy(joiner));

        // A press of Space must not reveal her. It comes before the attack on Q, which ends the
        // concealment.
        duel.Ann.Hold(Key.Space, 0.05);
        duel.Simulation.Run(0.2);
        Assert.Equal(0, Opacity(duel.Ann, duel.Bob));
        duel.Ann.Hold(Key.Q, 0.05);
        duel.Simulation.RunUntil(() => IsInPlainSight(duel), seconds: 1);

        // Leaves time before the next use, which must hide her once more so that a hit, and not an
        // attack of her own, can end it.
        duel.Simulation.Run(13);
        duel.Press();
        duel.Simulation.RunUntil(() => IsAnnUnseen(duel));
        HitAnnFor100(duel);
        duel.Simulation.RunUntil(() => IsInPlainSight(duel), seconds: 1);
    }

    [Theory, InlineData("Cloak", 0.2), InlineData("Disguise", 0.1)]
    public void AFadeInAfterAShortUseStartsFromTheLowestOpacity(string item, double seconds)
    {
        using var duel = Start(item);
        float ghost = duel.Ann.Get(() => duel.Ann.Item<NetConcealingAbility>()!.minVisibleAlpha);
        duel.Press();
        duel.Simulation.Run(seconds);
        // Bob's view must be caught in the middle of the fade, neither opaque nor gone, which is
        // why each item has its own number of seconds.
        Assert.InRange(Opacity(duel.Ann, seenBy: duel.Bob), 0.3f, 0.9f);

        // Pressed on the device and released only after the check, so that the opacity is read as
        // soon as the ability stops. By then Ann's own view must be at the ghost's level and not
        // at the higher one that the broken-off fade had reached.
        duel.Ann.Devices.Press(duel.Button);
        duel.Simulation.RunUntil(() => !duel.Ann.Get(() => duel.Ann.Item<NetConcealingAbility>()!.IsUsing), 1);
        Assert.InRange(Opacity(duel.Ann, seenBy: duel.Ann), ghost, ghost + 0.1f);
        duel.Ann.Devices.Release(duel.Button);

        // The other side hears of it a moment later.
        duel.Simulation.RunUntil(() => Opacity(duel.Ann, seenBy: duel.Bob) < 0.1f, 0.2);
    }

    [Theory, InlineData("Cloak"), InlineData("Disguise")]
    public void TheLastChargeGivesTheCharacterItsPaintBack(string item)
    {
        using var duel = Start(item);
        duel.Ann.Do(() =>
        {
            // With one finite charge, the use below is the last, and the item is removed when it
            // ends.
            var ability = duel.Ann.Item<NetConcealingAbility>()!;
            (ability.IsInfinite, ability.Count) = (false, 1);
        });
        duel.Press();
        duel.Simulation.RunUntil(() => IsAnnUnseen(duel));

        // Ends the use that spent the only charge.
        duel.Press();

        duel.Simulation.RunUntil(() => IsInPlainSight(duel) && Opacity(duel.Ann, duel.Ann) == 1, seconds: 1);
        // The networked object of the ability, such as CloakAbility for Cloak, must be gone from
        // Bob's client, yet the paint has to be restored before it goes.
        Assert.Empty(SeenByBob(duel, $"{item}Ability"));
    }

    [Fact]
    public void ABackstabRechargesTheAssassinsCloakAndSwitchesItOn()
    {
        using var duel = Start("AssassinCloak", "Stiletto");
        // Bob looks away from where Ann will stand, so she strikes his back from 4.5 units.
        duel.Bob.Place(new Vector3(0, 0, 30), lookingAt: new Vector3(0, 0, 60));
        duel.Ann.Do(() =>
        {
            var cloak = duel.Ann.Item<NetAutoInvisibilityAbility>()!;
            cloak.Use();
            // The cloak is used and broken off first, without its charge being recalculated, so
            // that the invisibility awaited at the end has to come from the stab.
            cloak.Interrupt(recalculateChargingFactor: false);
        });

        duel.Ann.Place(new Vector3(0, 0, 25.5f), lookingAt: duel.Bob.Position);
        duel.Ann.Hold(Key.Q, 0.05);

        duel.Simulation.RunUntil(() => CountsAsInvisible(duel), seconds: 2);
    }

    [Fact]
    public void ADisguiseHidesFromTargetingOnlyAtRestAndSurvivesBadIndexesAndNoTopSpeed()
    {
        using var duel = Start("Disguise");
        duel.Press();
        duel.Ann.Hold(Key.S, 0.6);
        Assert.False(CountsAsInvisible(duel));
        duel.Simulation.RunUntil(() => CountsAsInvisible(duel), seconds: 1);

        // Set on Bob's copy of Ann, where the prop is drawn. Any ratio to a top speed of zero
        // would be infinite or NaN and would spread into the prop's position.
        duel.Bob.Do(() => duel.Ann.Character.Movable.SetMaxMoveSpeed(0));
        duel.Simulation.Run(0.3);
        Assert.True(
            duel.Bob.Get(() => App.Engine.Scenes.FindAll<NetDisguiseAbility>().Single().disguiseSlot.Position.AllFinite)
        );

        // The values are typed as short because SetValue does not narrow a boxed int to fit a
        // short field.
        foreach (short index in new short[] { -5, 3 })
        {
            duel.Ann.Do(() =>
                typeof(NetDisguiseAbility)
                    .GetField("currentDisguiseID", BindingFlags.Instance | BindingFlags.NonPublic)!
                    .SetValue(duel.Ann.Item<NetDisguiseAbility>(), index)
            );
            // Each index needs a newcomer, who first meets the disguise with that index in place.
            // The newcomer must still see Ann vanish, but with no prop in her stead.
            var joiner = duel.Match.Join(team: Teams.Red);
            duel.Simulation.RunUntil(() => Opacity(duel.Ann, joiner) == 0);
            Assert.Equal(0, PropsSeenBy(joiner));
        }
    }

    [Fact]
    public void ABeaconStaysThisSideOfAWallIsMarkedOnlyForItsOwnerAndRunsOut()
    {
        using var duel = Start("TeleportBeacon");
        // Ann faces a wall at arm's length, so a beacon thrown without a check for obstacles would
        // end up beyond it.
        duel.Ann.Place(new Vector3(37.5f, 0, 0), lookingAt: new Vector3(60, 0, 0));
        duel.Press();
        duel.Simulation.Run(2);
        Assert.True(IsMarked(duel.Ann));
        Assert.False(IsMarked(duel.Bob));
        duel.Press(isLong: true);
        duel.Simulation.Run(10);
        // After the teleport she may be at most 0.7 further along than where she threw from, which
        // is still on her side of the wall.
        Assert.InRange(duel.Ann.Position.X, 30, 38.2f);

        duel.Press();
        duel.Simulation.Run(1);
        // A second press while the beacon is out must not add another.
        duel.Press();
        // Brings the beacon to some 30 seconds of age, when it must still exist; 2 seconds later
        // it must be gone. The two waits belong together and follow the beacon's lifetime.
        duel.Simulation.Run(29);
        Assert.Single(SeenByBob(duel, "ThrownBeacon"));
        duel.Simulation.Run(2);
        Assert.Empty(SeenByBob(duel, "ThrownBeacon"));

        // Shot down in the frame of the throw, before it is launched.
        duel.Ann.Do(() =>
        {
            duel.Ann.Item<NetThrowableTeleporterAbility>()!.Use();
            // Runs in the same call as Use, so no frame passes in between. Single needs the
            // earlier beacon to have run out already.
            App.Engine.Network.Destroy(App.Engine.Scenes.FindAll<NetDestroyWithDelay>().Single());
        });
        duel.Simulation.Run(1);
        // Asks for a teleport to a beacon that no longer exists; the ability must come out of it
        // ready for use.
        duel.Press(isLong: true);
        Assert.True(duel.Ann.Get(() => duel.Ann.Item<NetThrowableTeleporterAbility>()!.IsReady));

        // Single throws unless the viewer's scene holds exactly one marker, so this can be asked
        // only while one beacon is out.
        static bool IsMarked(Player viewer) =>
            viewer.Get(() =>
                App.Engine.Scenes.FindAll<NetGameObjectActivator>().Single().objectToActivate!.ActiveInHierarchy
            );
    }

    [Fact]
    public void DecoysTakeThePilotsSideAndPaintAndCanBeShot()
    {
        using var duel = Start("Decoys");
        duel.Press();
        duel.Simulation.Run(1.5);

        duel.Bob.Do(() =>
        {
            var pilot = duel.Ann.Character;
            foreach (var decoy in App.Engine.Scenes.FindAll<NetInflatablePilot>())
            {
                Assert.True(decoy.Require<NetDamagable>().IsFriend(pilot.Damagable));
                // The very same material object is expected, not just an equal colour, so a decoy
                // follows the paint of the pilot as Bob's client draws it.
                Assert.Same(
                    pilot.Require<NetCharacterChanger>().CurrentSkinnedMeshRenderer!.Material,
                    decoy.meshRenderer!.Material
                );
                decoy.Require<NetDamagable>().TakeDamage(300, duel.Bob.Character.Damagable);
            }
        });

        duel.Simulation.RunUntil(() => SeenByBob(duel, "PilotDecoy") is [], seconds: 1);
    }

    [Fact]
    public void EveryAttackEndsACloak()
    {
        using var simulation = new Simulation();
        // No duel is needed, since only the shipped item data is read. The query collects IDs so
        // that a failure names the items at fault; comparing with true also catches an item that
        // has no Tags at all.
        var stealthy = new Match(simulation)
            .Start()
            .Get(() =>
                (
                    from item in PresetsManager.Items.List
                    where item.applicableSlots.Exists(slot => slot.Name.EndsWith("Attack"))
                    let tags = item.itemBehaviour!.Get<Tags>()
                    where tags?.HasTag(App.Engine.Content.Asset<ScriptableTag>("BreaksInvisibility")) != true
                    select item.ID
                ).ToList()
            );

        Assert.Empty(stealthy);
    }

    /// <summary>
    /// The extra items are equipped before the respawn, which gives Ann a new life with them, and
    /// TakePlaces comes last because a respawn moves her. The caller disposes of the duel.
    /// </summary>
    private static Duel Start(string item, params string[] others)
    {
        var duel = new Duel(item);
        duel.Ann.Equip(character: null, others);
        duel.Ann.Respawn();
        duel.TakePlaces();
        return duel;
    }

    /// <summary>
    /// All traces of concealment must be gone from Bob's client: the targeting flag, the faded body
    /// and the prop.
    /// </summary>
    private static bool IsInPlainSight(Duel duel) =>
        !CountsAsInvisible(duel) && Opacity(duel.Ann, duel.Bob) == 1 && PropsSeenBy(duel.Bob) == 0;
}
