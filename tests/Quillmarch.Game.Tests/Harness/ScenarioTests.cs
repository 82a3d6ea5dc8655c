/*
 * Stages a four-player match and reads it from Dan's client, to show that teams, health and a
 * teleport reach another player over the network.
 */
using static Quillmarch.Game.Net.NetMatchManager;

namespace Quillmarch.Game.Tests;

public sealed class ScenarioTests
{
    [Fact]
    public void StagedTeamsHoldAndATeleportIsSeenATenthOfASecondLater()
    {
        using var simulation = new Simulation();
        // Three against one is uneven, and must still be so after 12 seconds.
        var match = new Match(simulation) { KeepsTeams = true };
        var ann = match.Join(team: Teams.Red);
        var bob = match.Join(team: Teams.Red);
        var cat = match.Join(team: Teams.Red);
        var dan = match.Join(team: Teams.Blue);

        simulation.Run(12);
        var (state, health) = dan.Get(() => (Instance!.CurrentMatchState, ann.Character.Damagable.Health));
        Assert.Equal(MatchState.Playing, state);
        // The maximum comes from Ann's own client, the health from Dan's view of her.
        Assert.Equal(ann.Get(() => ann.Character.Damagable.MaxHealth), health);
        Assert.Equal(
            [1, 1, 1, 0],
            dan.Get(() => new[] { ann, bob, cat, dan }.Select(p => p.Character.Damagable.AllyGroup).ToArray())
        );

        ann.Teleport(new Vector3(30, 0, 0), lookingAt: Vector3.Zero);
        simulation.Run(0.1);
        simulation.Log($"Dan sees Ann at {dan.Get(() => ann.Character.Transform.Position)}");
        // The last argument is a tolerance: 29.5 to 30.5 passes.
        Assert.Equal(30, dan.Get(() => ann.Character.Transform.Position.X), 0.5);
    }
}
