/*
 * Checks how teams are chosen, both on plain lists of ratings and in simulated matches. The list
 * tests build their input with Members and need no network. The match tests join players, let
 * simulated time pass, then ask each client for its own state, so a team change has to reach the
 * clients before it counts.
 */
namespace Quillmarch.Game.Tests;

public sealed class TeamsTests
{
    /// <summary>
    /// Size decides before rating: three blues against two reds of 9 each still gives Red. Only at
    /// equal size do ratings count, as with blue 1 + 2 = 3 against red 1 + 0.5 = 1.5, where Red is
    /// the weaker.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 1, 1 }, new[] { 9f, 9 }, Teams.Red)]
    [InlineData(new[] { 9f }, new[] { 1f, 1 }, Teams.Blue)]
    [InlineData(new[] { 1f, 2 }, new[] { 1f, 0.5f }, Teams.Red)]
    [InlineData(new[] { 1f }, new[] { 2f }, Teams.Blue)]
    public void ANewcomerJoinsTheSmallerTeamOrElseTheWeaker(float[] blue, float[] red, int expected) =>
        Assert.Equal(expected, Teams.GroupForNewcomer(2, Members(blue, red), new RandomSource(1)));

    /// <summary>
    /// Moving a rating r narrows the gap by 2r. Blue has 7 and red 1, so moving the 3 gives 4
    /// against 4, and index 1 is expected. In the second case any move from the larger team would
    /// widen 3 against 5, hence null. Where two moves are equally good, the first index is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 3, 0.5f, 2.5f }, new[] { 1f }, 1)]
    [InlineData(new[] { 1f, 1, 1 }, new[] { 5f }, null)]
    [InlineData(new float[0], new[] { 0.1f, 0.1f }, 0)]
    public void BalancingMovesWhoeverBestEvensTheRatings(float[] blue, float[] red, int? expected) =>
        Assert.Equal(expected, Teams.PickToMove(Members(blue, red)));

    [Fact]
    public void TheMasterMovesOnePlayerOffALopsidedTeam()
    {
        using var simulation = new Simulation();
        var match = new Match(simulation);
        match.Join(team: Teams.Blue);
        match.Join(team: Teams.Blue);

        simulation.Run(11);

        Assert.All(
            simulation.Clients,
            client => Assert.Equal(0, client.Get(() => Teams.BlueSurplus(Teams.RealPlayers())))
        );
    }

    [Fact]
    public void PlayersWhoStartAMapTogetherTakeOppositeTeams()
    {
        using var simulation = new Simulation();
        var match = new Match(simulation);
        match.Join();
        match.Join();
        var host = simulation.Clients[0];
        // Loads that end a little apart, so that neither yet sees the other when it picks.
        (simulation.Network.Latency, simulation.Network.Jitter) = (0.1, 0.1);

        // Repeated because one map could come out right by luck: independent even picks would
        // differ on all eight only once in 256 runs.
        for (int map = 0; map < 8; map++)
        {
            host.Do(() => NetMatchManager.Instance!.ChangeMap());
            // Gives the change time to begin, since the wait below could otherwise be met by the
            // players of the map being left.
            simulation.Run(0.5);
            simulation.RunUntilAll(() => NetPlayer.LocalPlayer.Exists(), 20);
            simulation.Run(1);
            var groups = simulation
                .Clients.Select(client => client.Get(() => NetPlayer.LocalPlayer!.Damagable.AllyGroup))
                .ToList();
            Assert.Equal(2, groups.Distinct().Count());
        }
    }

    /// <summary>
    /// Blue members come first, so an index expected from PickToMove counts through blue and then
    /// on into red.
    /// </summary>
    private static List<Teams.Member> Members(float[] blue, float[] red) =>
        [
            .. blue.Select(rating => new Teams.Member(true, rating)),
            .. red.Select(rating => new Teams.Member(false, rating)),
        ];
}
