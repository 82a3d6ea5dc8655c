/*
 * Plays one match on the Bastion map and follows the blue tower's health as seen by different
 * clients. Each hit is made inside the attacker's own client and then given time to travel, so the
 * later checks depend on all the earlier hits.
 */
namespace Quillmarch.Game.Tests;

public sealed class TowerTests
{
    private static NetTTTower Tower => NetTTTower.blueTower!;

    [Fact]
    public void HitsAreSharedAmongAttackersWarnTheDefendersAndItsFallWins()
    {
        using var simulation = new Simulation();
        var match = new Match(simulation, "Bastion");
        var ann = match.Join(team: Teams.Blue);
        var bob = match.Join(team: Teams.Red);
        float whole = ann.Get(() => Tower.MaxHealth);

        Hit(ann, 900);
        Hit(bob, 4000);
        Hit(bob, 1);
        // Only Bob's 4000 + 1 is missing: Ann is blue, so her 900 does nothing to her own tower.
        Assert.Equal((whole - 4001, 1), bob.Get(() => (Tower.Health, Tower.CurrentDamageStateID)));
        Assert.Equal((1, 0), (Warnings(ann), Warnings(bob)));

        var cat = match.Join(team: Teams.Red);
        Assert.Equal((whole - 4001, 1), cat.Get(() => (Tower.Health, Tower.CurrentDamageStateID)));
        Assert.True(cat.Get(() => TargetPointer.target == Tower.Transform));
        // With two reds in the match the damage is halved and rounded down: 91 becomes 45, and
        // 4001 + 45 = 4046.
        Hit(cat, 91);
        Assert.Equal(whole - 4046, bob.Get(() => Tower.Health));

        ann.Quit();
        simulation.Run(0.5);
        // Twice the full health, so that even a halved hit is enough to fell the tower.
        Hit(cat, whole * 2);
        Assert.Equal((1, false), cat.Get(() => (NetTTManager.instance!.RedScore, NetGameModeManager.IsPlaying)));

        void Hit(Player by, float damage)
        {
            by.Do(() => Tower.TakeDamage(damage, by.Character.Damagable));
            simulation.Run(0.4);
        }
    }

    private static int Warnings(Player player) =>
        player.Engine.Scenes.FindAll<Label>().Count(label => label.Text == "Your tower is under attack!");
}
