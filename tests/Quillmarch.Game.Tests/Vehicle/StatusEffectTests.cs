/*
 * Checks the effects one player lays on another: the damage they do, whom they spread to, how they
 * alter each other and that they end without a trace. The constructor stands Ann six units from
 * Bob, and in each test she is the sender and he the victim. Afflict lays an effect and lets it
 * travel, DamageOf builds on it to measure a loss, and Condition sums up what control effects
 * change.
 */
namespace Quillmarch.Game.Tests;

public sealed class StatusEffectTests : IDisposable
{
    private readonly Simulation simulation = new();
    private readonly Match match;
    private readonly Player ann;
    private readonly Player bob;

    public StatusEffectTests()
    {
        match = new Match(simulation);
        ann = match.Join();
        bob = match.Join();
        ann.Place(new Vector3(0, 0, -6), lookingAt: Vector3.Zero);
        bob.Place(Vector3.Zero, lookingAt: ann.Position);
    }

    public void Dispose() => simulation.Dispose();

    [Fact]
    public void FireAndShockSpreadToTheVictimsNeighbourButNotToTheSendersTeam()
    {
        var cat = match.Join(team: Teams.Red);
        // Cat stands as far from Bob as Ann does, six units, so if only Cat is hurt the cause is
        // the team and not the distance.
        cat.Place(new Vector3(6, 0, 0), lookingAt: Vector3.Zero);
        float annsHealth = ann.Health;

        foreach (var (id, spreads) in new[] { ("Acid", false), ("Burn", true), ("Electric", true) })
        {
            var (bobsHealth, catsHealth) = (bob.Health, cat.Health);
            Afflict(id, 2);
            // With the quarter second in Afflict this makes 3.75 seconds, enough for a two-second
            // effect and what it spread to be gone before the check for leftovers.
            simulation.Run(3.5);

            Assert.True(bob.Health < bobsHealth, id);
            // The id sits on both sides only so that a failure names the effect.
            Assert.Equal((id, spreads), (id, cat.Health < catsHealth));
            Assert.Equal(bob.Health, ann.Get(() => bob.Character.Damagable.Health));
            AssertNoEffects();
        }
        Assert.Equal(annsHealth, ann.Health);
    }

    [Fact]
    public void WetnessWashesFireOffAndDoublesShock()
    {
        // The dry figure has to come first, since the wetness below is still running during the
        // second measurement.
        float dry = DamageOf("Electric");
        Afflict("Wet", 5);
        Assert.Equal(2 * dry, DamageOf("Electric"));

        Afflict("Burn", 1);
        // Only 0.85 of the burn's one second has passed by the check, so the fire was washed off
        // and did not simply run out.
        simulation.Run(0.6);
        Assert.False(bob.Get(() => bob.Character.Require<NetBuffable>().GetBuff("Burn").Exists()));
    }

    [Fact]
    public void ControlEffectsBlockThenWearOffCompletelyAndDoNotOutliveADeathOrARespawn()
    {
        var normal = Condition();
        foreach (string end in new[] { "wearing off", "death", "respawn" })
        {
            foreach (string id in new[] { "Freeze", "Stun", "EMP" })
                Afflict(id, 3);
            var (speed, canShoot, isKnockedOut) = Condition();
            Assert.True(speed < normal.Speed / 2 && !canShoot && isKnockedOut, end);

            if (end == "death")
                bob.Do(() => bob.Character.Damagable.InstaKill());
            else if (end == "respawn")
                bob.Respawn();
            // After a death, about 2.25 seconds have passed since the first three-second effect,
            // so it cannot have worn off by itself.
            simulation.Run(end == "wearing off" ? 3 : 1.5);

            Assert.Equal((end, normal), (end, Condition()));
            AssertNoEffects();
        }
    }

    [Fact]
    public void ALateJoinerSeesARunningEffectFollowItsVictim()
    {
        Afflict("EMP", 10);

        var cat = match.Join();

        // Both sides are read on Cat's client, so the effect must be tied to her own copy of Bob.
        Assert.True(
            cat.Get(() => App.Engine.Scenes.Find<NetEMPBuff>()!.affectedBuffable!.Object == bob.Character.Object)
        );
        Assert.True(cat.Get(() => bob.Character.Require<NetEMPTarget>().IsAffectedByEMP));
    }

    /// <summary>
    /// The quarter second lets the effect reach the other clients. It counts towards the effect's
    /// duration, so callers must include it in their timing.
    /// </summary>
    private void Afflict(string id, float seconds)
    {
        ann.Do(() => bob.Character.Require<NetBuffable>().AddBuff(id, seconds, ann.ViewID));
        simulation.Run(0.25);
    }

    /// <summary>
    /// The half-second effect is over well within the 1.25 seconds measured, so the result is its
    /// whole damage.
    /// </summary>
    private float DamageOf(string id)
    {
        float before = bob.Health;
        Afflict(id, 0.5f);
        simulation.Run(1);
        return before - bob.Health;
    }

    private (float Speed, bool CanShoot, bool IsKnockedOut) Condition() =>
        (
            bob.Get(() => bob.Character.Movable.maxMoveSpeed.Value),
            bob.Get(() => bob.Character.Require<NetGunSelector>().CanShoot.Value),
            ann.Get(() => bob.Character.Require<NetEMPTarget>().IsAffectedByEMP)
        );

    private void AssertNoEffects() =>
        Assert.All(
            simulation.Clients,
            client => Assert.Equal(0, client.Get(() => App.Engine.Scenes.FindAll<NetBuff>().Count))
        );
}
