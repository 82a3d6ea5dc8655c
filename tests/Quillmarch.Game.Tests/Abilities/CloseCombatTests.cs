/*
 * Covers close combat cases that need more than one press and one effect: cones and backstabs,
 * allies, and the retractor's pull and release. The tests set up a Duel, place the players by hand
 * and read results from the client that matters for the rule. HealthChange measures damage over a
 * fixed time, so that a second, unwanted hit would show in the sum.
 */
namespace Quillmarch.Game.Tests;

public sealed class CloseCombatTests
{
    [Fact]
    public void ABladeHitsOnceInItsConeAndStabsABackUnbidden()
    {
        using var duel = new Duel("Stiletto");
        var (ann, bob) = (duel.Ann, duel.Bob);
        duel.TakePlaces();

        // The exact sum proves a single hit, because a second one within the 2 seconds would lower
        // it further.
        Assert.Equal(-170, HealthChange(duel, bob, () => duel.Press()));

        // Ann faces +z, and (6, 0, 1) lies about 80 degrees to her side: near enough to reach but
        // outside the cone.
        bob.Place(new Vector3(6, 0, 1), lookingAt: Vector3.Zero);
        Assert.Equal(0, HealthChange(duel, bob, () => duel.Press()));

        bob.Do(() => bob.Character.Require<NetInvisibilityHandler>().IsInvisible = true);
        // Looking at twice his own place turns Bob's back to Ann. Nobody presses anything, and
        // while he is invisible he must not be stabbed.
        Assert.Equal(0, HealthChange(duel, bob, () => bob.Place(Duel.BobsPlace, lookingAt: Duel.BobsPlace * 2)));

        // Only the invisibility changes, so the death that follows comes from the blade acting by
        // itself.
        bob.Do(() => bob.Character.Require<NetInvisibilityHandler>().IsInvisible = false);
        duel.Simulation.Run(1);
        Assert.True(ann.Get(() => bob.Character.Damagable.IsDead));
    }

    [Theory]
    [InlineData("RepairWrench", 130, false)]
    [InlineData("WetFish", 0, true)]
    [InlineData("HealingAura", 300, false)]
    [InlineData("BuzzSaw", 0, false)]
    public void AnAllyIsHelpedOrSparedAndNeverHurt(string item, float healed, bool isSoaked)
    {
        using var duel = new Duel(item);
        var bob = duel.Bob;

        // Without someone on the other side, the teams would be balanced again.
        duel.Match.Join(team: Teams.Red);
        bob.Place(new Vector3(0, 0, 40), lookingAt: Vector3.Zero);
        duel.Ann.Place(Vector3.Zero, lookingAt: Duel.BobsPlace);
        // Bob joins Ann's group at 500 health, which leaves room to see both healing and harm.
        bob.Do(() => (bob.Character.Damagable.AllyGroup, bob.Character.Damagable.Health) = (Teams.Blue, 500));
        duel.Simulation.Run(0.5);
        duel.TakePlaces();

        duel.Press();
        duel.Simulation.Run(1);
        // Wetness is checked after 1 second, before it can wear off, and health only after 6 more,
        // when the healing has added up.
        Assert.Equal(isSoaked, CloseCombatTrials.BobCarries(duel, "Wet"));
        duel.Simulation.Run(6);
        Assert.Equal(500 + healed, bob.Health);
    }

    [Fact]
    public void TheRetractorsPullGrowsOnTheVictimsClientEvenIfItCanCarryNoStatusEffects()
    {
        using var duel = new Duel("Retractor");
        var (ann, bob) = (duel.Ann, duel.Bob);
        duel.TakePlaces();
        bob.Place(new Vector3(0, 0, 38), lookingAt: Vector3.Zero);
        ann.AimAt(new Vector3(0, 2.5f, 38));
        // The component is removed on both clients, so the pull cannot depend on a status effect
        // on either side.
        foreach (var client in new[] { ann, bob })
            client.Do(() => bob.Character.Require<NetBuffable>().Remove());

        duel.Press();
        // Bob has been dragged from 38 to 15 by now, far enough for the pull to have grown well
        // beyond its starting speed.
        duel.Simulation.RunUntil(() => bob.Position.Z < 15);

        // The curve starts at a speed of 12.
        Assert.InRange(bob.Get(() => bob.Character.Movable.PushVelocity.Length()), 25, 45);
        Assert.True(ann.Get(() => ann.Character.Movable.AllMovementDisabled));
        duel.Simulation.Run(1);
        Assert.False(ann.Get(() => ann.Character.Movable.AllMovementDisabled));
    }

    [Theory]
    [InlineData("Scorpion", 12, 16)]
    [InlineData("Tusker", 0, 20)]
    public void ARetractorLetsGoOnceItsVictimIsAgainstTheOwnerThoughTheHookCannotReachItsSlot(
        string owner,
        float x,
        float z
    )
    {
        // Both places are 20 units from Ann, since 12 and 16 are the sides of a triangle whose
        // longest side is 20.
        using var duel = new Duel("Retractor");
        var (ann, bob) = (duel.Ann, duel.Bob);
        ann.Equip(owner, "Retractor");
        ann.Respawn();
        var place = new Vector3(x, 0, z);
        bob.Place(place, lookingAt: Vector3.Zero);
        ann.Place(Vector3.Zero, lookingAt: place);
        ann.AimAt(place + new Vector3(0, 2.5f, 0));
        ann.Do(() =>
        {
            // An unhook distance of 1 is too short to be met here, and the time limits of 3 and 10
            // seconds lie beyond the 2 allowed below. Letting go in time must therefore come from
            // the contact itself.
            var retractor = ann.Item<NetRetractorAbility>()!;
            (retractor.distanceToUnhook, retractor.maxGrabbingTime, retractor.usingTime) = (1, 3, 10);
        });

        duel.Press();
        duel.Simulation.RunUntil(() => State(ann) == NetHookAbility.State.isGrabbing, 2);
        double caught = duel.Simulation.Now;
        duel.Simulation.RunUntil(() => State(ann) == NetHookAbility.State.idle, 4);

        Assert.InRange(duel.Simulation.Now - caught, 0, 2);
        Assert.InRange(Vector3.Distance(ann.Position, bob.Position), 0, 5);

        static NetHookAbility.State State(Player owner) => owner.Get(() => owner.Item<NetRetractorAbility>()!.state);
    }

    /// <summary>
    /// Negative results are damage and positive ones healing, counted from before the action to 2
    /// seconds after it.
    /// </summary>
    private static float HealthChange(Duel duel, Player player, Action action)
    {
        float before = player.Health;
        action();
        duel.Simulation.Run(2);
        return player.Health - before;
    }
}
