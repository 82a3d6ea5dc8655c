/*
 * Runs each objective mode on a map of its own, first with a guest on autopilot, then with bots
 * and an idle human, then with clients coming and going. Modes whose objective bots leave alone
 * get a separate test of patrolling and fighting. Scores reads the mode of the client that is
 * evaluating it, so it is called inside Get or inside a condition run on the clients.
 */
namespace Quillmarch.Game.Tests;

/// <summary>The modes with objectives, played on their own maps.</summary>
public sealed class ObjectiveMatchTests
{
    /// <summary>
    /// The head start shortens long modes: Summit begins at 27 and the guest earns only the
    /// remainder. Railyard is played as Blue, the others as Red.
    /// </summary>
    [Theory]
    [InlineData("Harbour", 3)]
    [InlineData("Ruins", 0)]
    [InlineData("Summit", 27)]
    [InlineData("Railyard", 0, Teams.Blue)]
    [InlineData("Stadium", 5)]
    [InlineData("Bastion", 0)]
    [InlineData("Goldmine", 5)]
    public void AGuestWinsAtTheControlsAndEveryoneSeesIt(string map, int headStart, int team = Teams.Red)
    {
        using var simulation = new Simulation();
        simulation.Network.Latency = 0.05;
        var match = new Match(simulation, map);
        // The host enters first and is the master, so the guest has to win through the network.
        var host = match.Start();
        match.Enter(host);
        var guest = match.Join(team: team);
        host.Do(() => NetGameModeManager.baseInstance!.AddScore(team, headStart));

        guest.StartAutopilot();
        // Waits until the match is over on both clients, since the guest may learn of it later
        // than the host.
        simulation.RunUntilAll(() => !NetGameModeManager.IsPlaying, 180);

        int winning = host.Get(() => NetGameModeManager.baseInstance!.winningScore);
        // The other side must be at exactly 0, so a point credited to the wrong side fails the
        // test as well.
        var result = team == Teams.Blue ? (winning, 0) : (0, winning);
        Assert.All([host, guest], player => Assert.Equal(result, player.Get(() => Scores())));
    }

    [Theory]
    [InlineData("Harbour")]
    [InlineData("Ruins")]
    [InlineData("Summit")]
    [InlineData("Railyard")]
    public void BotsPlayTheObjectiveWhileTheOnlyHumanIdles(string map)
    {
        using var simulation = new Simulation();
        var match = new Match(simulation, map) { HasBots = true };
        var idler = match.Start();
        match.Enter(idler);

        // Any sign of progress will do, because a captured point or a moving cart can come well
        // before a score. On maps without that manager its value is null, and comparing null with
        // a number gives false.
        simulation.RunUntilAll(
            () =>
                Scores() != (0, 0)
                || NetCPManager.instance?.GetMatchCompletionFactor() > 0
                || NetBDManager.instance?.DeliveredProgressFactor > 0.2f,
            seconds: 300
        );
    }

    [Theory]
    [InlineData("Harbour")]
    [InlineData("Ruins")]
    [InlineData("Summit")]
    [InlineData("Railyard")]
    [InlineData("Stadium")]
    [InlineData("Bastion")]
    [InlineData("Goldmine")]
    public void ClientsAgreeWhenTheMasterIsReplacedInMidPlay(string map)
    {
        // Three clients leave others to carry on and be compared when the master goes.
        var report = MatchRun.Play(
            new MatchPlan(map)
            {
                Clients = 3,
                PingMs = 150,
                Churn = true,
                Seconds = 45,
            }
        );

        Assert.Empty(report.Log.Faults);
    }

    [Theory]
    [InlineData("Stadium")]
    [InlineData("Bastion")]
    [InlineData("Goldmine")]
    public void WhereTheObjectiveIsLeftToPlayersBotsPatrolAndFight(string map)
    {
        using var simulation = new Simulation();
        var match = new Match(simulation, map) { HasBots = true };
        var idler = match.Start();
        match.Enter(idler);

        // Three kills among them prove that there are bots and that they fight; the checks below
        // would hold trivially for an empty list.
        simulation.RunUntilAll(() => NetPlayer.botsInScene.Sum(bot => bot.KillsCount) >= 3, seconds: 90);

        // No bot may hold a draggable objective, each must run a BotBrain, and each of its patrol
        // points must be marked with NetBotPOI.
        Assert.True(
            idler.Get(() =>
                NetPlayer.botsInScene.TrueForAll(bot =>
                    bot.Require<NetDraggableCarrier>().Draggable is null
                    && bot.Require<NPCBrainController>().CurrentBrain is BotBrain brain
                    && brain.PatrolPoints.TrueForAll(point => point.Object.Get<NetBotPOI>() is not null)
                )
            )
        );
    }

    private static (int Blue, int Red) Scores() =>
        (NetGameModeManager.baseInstance!.BlueScore, NetGameModeManager.baseInstance.RedScore);
}
