/*
 * Checks which damage counts, what a death leaves behind and whether clients agree on the outcome.
 * Damage, healing and kills are ordered from a chosen client through Do, time is advanced so that
 * they can spread, and the values are read back on one client or on each of them. Each test builds
 * its own Match on the simulation created for that instance.
 */
namespace Quillmarch.Game.Tests;

public sealed class HealthTests : IDisposable
{
    private readonly Simulation simulation = new();

    public void Dispose() => simulation.Dispose();

    [Fact]
    public void AKillShowsTheSameHealthDeathScoreAndRespawnOnEveryClientAndOnALateJoiner()
    {
        simulation.Network.Latency = 0.075;
        var match = new Match(simulation);
        var ann = match.Join();
        var bob = match.Join();
        float full = bob.Health;

        // Three rounds show that the totals add up and that a respawn leaves nothing behind that
        // spoils the next death.
        for (int life = 1; life <= 3; life++)
        {
            ann.Do(() => bob.Character.Damagable.TakeDamage(1e9f, ann.Character.Damagable));
            // The heal follows a deadly hit at once and must not revive Bob: the next line waits
            // until each client sees him dead with exactly 0 health.
            ann.Do(() => bob.Character.Damagable.Heal(100, ann.Character.Damagable));
            simulation.RunUntilAll(() => bob.Character.Damagable is { IsDead: true, Health: 0 });
            // Waiting for IsDead to clear is not enough; until Bob is vulnerable again, the next
            // round's hit might not count.
            simulation.RunUntil(() => bob.Get(() => bob.Character.Damagable is { IsDead: false, IsVulnerable: true }));
        }

        // The limit goes up before the heal, from Bob's client and then from Ann's. The 2000 must
        // come on top of the health he respawned with, which the check below expects to be full
        // again.
        bob.Do(() => bob.Character.Damagable.SetMaxHealth(5000));
        ann.Do(() => bob.Character.Damagable.Heal(2000, ann.Character.Damagable));
        // The newcomer becomes one of simulation.Clients, so the same checks apply to a client
        // that saw none of the kills.
        match.Join();

        string items = bob.Get(() => Equipment(bob));
        Assert.All(
            simulation.Clients,
            client =>
            {
                Assert.Equal(full + 2000, client.Get(() => bob.Character.Damagable.Health));
                Assert.Equal((3, 3), client.Get(() => (ann.Character.KillsCount, bob.Character.DeathsCount)));
                Assert.Equal(
                    (3, 0),
                    client.Get(() =>
                        (NetGameModeManager.baseInstance!.BlueScore, NetGameModeManager.baseInstance.RedScore)
                    )
                );
                Assert.Equal(items, client.Get(() => Equipment(bob)));
            }
        );

        // The totals start at one, and each kill is added once.
        Assert.Equal(4, ann.Get(() => SaveUtility.GetTotalKillsCount()));
    }

    [Fact]
    public void OnlyDamageThatMayHurtDoes()
    {
        var match = new Match(simulation);
        var ann = match.Join();
        var bob = match.Join();
        (float Amount, int Group, bool FriendlyFire, float Lost)[] cases =
        [
            (12.7f, Teams.Red, false, 12),
            (-50, Teams.Red, false, 0),
            (0.9f, Teams.Red, false, 0),
            (20, Teams.Blue, false, 0),
            (20, Teams.Blue, true, 20),
            (20, NetDamagable.NoGroup, false, 20),
        ];

        // Damage loses its fraction, so 12.7 takes 12 and 0.9 takes nothing, and a negative amount
        // does not heal. A hit from the Blue group hurts Ann only with friendly fire on, while one
        // from no group hurts without it.
        foreach (var (amount, group, friendlyFire, lost) in cases)
        {
            float before = ann.Health;
            bob.Do(() => ann.Character.Damagable.TakeDamage(amount, group, bob.ViewID, friendlyFire));
            simulation.Run(0.3);
            Assert.Equal(lost, before - ann.Health);
        }

        // Ann is the master: she may order Bob's death, but he may not order hers.
        bob.Do(() => ann.Character.Damagable.InstaKill());
        // Bob's order was given first, so by the time hers has killed him on each client, his has
        // had at least as long to act.
        ann.Do(() => bob.Character.Damagable.InstaKill());
        simulation.RunUntilAll(() => bob.Character.Damagable.IsDead);
        Assert.True(ann.Health > 0);

        // The dead cannot be raised by a negative amount to die, and drop their loot, once more.
        var deathsAndLoot = () =>
            (bob.Character.DeathsCount, App.Engine.Scenes.FindAll<NetCurrencyCollectible>().Count);
        var dead = ann.Get(deathsAndLoot);
        // Both hits go out together against a Bob who is already dead. If the negative one raised
        // his health, the second would kill him again and change the count of deaths or of
        // collectibles.
        ann.Do(() =>
        {
            bob.Character.Damagable.TakeDamage(-500, NetDamagable.NoGroup, ann.ViewID);
            bob.Character.Damagable.TakeDamage(500, NetDamagable.NoGroup, ann.ViewID);
        });
        simulation.Run(0.3);
        Assert.Equal(dead, ann.Get(deathsAndLoot));

        // Goes on as soon as Bob's health is above zero, without waiting for IsVulnerable as the
        // kill test does.
        simulation.RunUntil(() => bob.Health > 0);
        float fresh = bob.Health;
        ann.Do(() => bob.Character.Damagable.TakeDamage(50, Teams.Red, ann.ViewID));
        simulation.Run(0.5);
        Assert.Equal(fresh, bob.Health);
    }

    [Fact]
    public void KillingOneselfEarnsNothingAndLeavesAWreckThatFacesTheSameWay()
    {
        var ann = new Match(simulation).Join();
        ann.Place(Vector3.Zero, lookingAt: Vector3.Right);

        // Attacker and victim share a group, so the hit needs friendlyFire to count.
        ann.Do(() => ann.Character.Damagable.TakeDamage(1e9f, ann.Character.Damagable, friendlyFire: true));
        // Read before any more time runs, while the wreck still has the pose it was created in:
        // Ann faced +X, so its forward X must be about 1.
        Assert.Equal(1, ann.Get(() => App.Engine.Scenes.FindAll<RagdollController>()[0].Transform.Forward.X), 0.01);
        simulation.Run(0.5);
        Assert.Equal(
            (0, 0, 1),
            ann.Get(() => (ann.Character.PointsCount, ann.Character.KillsCount, ann.Character.DeathsCount))
        );
    }

    /// <summary>
    /// Writes the carried items as key and network id, so two clients match only if they refer to
    /// the same networked objects in the same order. An item without a behaviour has nothing after
    /// the colon.
    /// </summary>
    private static string Equipment(Player player) =>
        string.Join(
            ' ',
            player.Character.ItemsLoader.instantiatedItems.Select(item =>
                $"{item.Key}:{item.Value.itemBehaviour.OrNull()?.ViewID}"
            )
        );
}
