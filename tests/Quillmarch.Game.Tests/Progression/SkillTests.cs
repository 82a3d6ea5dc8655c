/*
 * Runs one three-player match to check what enabled passive skills do to speed, burn resistance,
 * health and pay. Ann has the skills, while an ally and an enemy supply the pushes, healing and
 * kill that set them off. The steps share one running match, so their order matters: the slow from
 * the enemy's push has to wear off before the speed boost is measured.
 */
namespace Quillmarch.Game.Tests;

public sealed class SkillTests : IDisposable
{
    private readonly Simulation simulation = new();

    public void Dispose() => simulation.Dispose();

    [Fact]
    public void SkillsWorkInAMatchAndNeverStack()
    {
        var match = new Match(simulation);
        var (ann, ally, enemy) = (match.Join(team: 0), match.Join(team: 0), match.Join(team: 1));
        simulation.RunUntil(
            () => ann.Get(() => NetMatchManager.Instance!.CurrentMatchState == NetMatchManager.MatchState.Playing),
            60
        );
        float Speed() => ann.Get(() => ann.Character.Movable.maxMoveSpeed.Value);
        float Resistance() =>
            ann.Get(() =>
                ann
                    .Character.Get<PlayerStats>()!
                    .GetStatByType(App.Engine.Content.Asset<PlayerStatType>("BurnResistance"), true)!
                    .Value
            );
        var (speed, resistance) = (Speed(), Resistance());
        // Two rounds of enabling and respawning would add a stacking bonus twice, so a single rise
        // of 40 in resistance is expected after both.
        for (int i = 0; i < 2; i++)
        {
            ann.Do(() =>
            {
                SaveUtility.SetCurrentRankID(10);
                foreach (var skill in PassiveSkillsManager.instance!.Skills.Where(skill => skill.Name != "SelfRepair"))
                    skill.SetEnabled(true);
            });
            ann.Respawn();
        }
        Assert.Equal((speed, resistance + 40), (Speed(), Resistance()));

        ann.Do(() => ann.Character.Movable.Push(Vector3.Up, ann.ViewID));
        simulation.Run(0.3);
        Assert.Equal(speed, Speed());
        enemy.Do(() => ann.Character.Movable.Push(Vector3.Up, enemy.ViewID));
        simulation.Run(0.3);
        Assert.Equal(speed * 0.75f, Speed());

        ann.Do(() => ann.Character.Damagable.Health = 190);
        ally.Do(() => ally.Character.Damagable.Health = 500);
        simulation.Run(2);
        Assert.Equal(speed * 1.2f, Speed());
        // Healing the ally by 200 brings Ann from 190 to 220 health and ends her speed boost.
        ann.Do(() => ally.Character.Damagable.Heal(200, ann.ViewID));
        simulation.Run(0.5);
        Assert.Equal((220, speed), (ann.Health, Speed()));

        ally.Do(() => enemy.Character.Damagable.TakeDamage(5000, ally.Character.Damagable));
        simulation.Run(1);
        Assert.Equal((1, 125f + 250), ann.Get(() => (ann.Character.PointsCount, SaveUtility.GetFameAmount())));

        // Read just before the match ends, so that the difference is the final reward alone: 720
        // for Ann, which is 1.2 times the ally's 600.
        int credits = ann.Client.Balances().Credits;
        ann.Do(() => NetMatchManager.Instance!.maxMatchTime = 0.1f);
        simulation.RunUntil(() => ally.Client.Balances().Credits > 100, 30);
        Assert.Equal((credits + 720, 600), (ann.Client.Balances().Credits, ally.Client.Balances().Credits));
    }
}
