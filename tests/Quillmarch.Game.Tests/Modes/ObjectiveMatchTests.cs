namespace Quillmarch.Game.Tests;

/// <summary>The flag, control point and crown modes, played on their own maps.</summary>
public sealed class ObjectiveMatchTests
{
    [Theory]
    [InlineData("Harbour", 3)]
    [InlineData("Ruins", 0)]
    [InlineData("Summit", 27)]
    public void AGuestWinsAtTheControlsAndEveryoneSeesIt(string map, int headStart)
    {
        using var simulation = new Simulation();
        simulation.Network.Latency = 0.05;
        var match = new Match(simulation, map);
        var host = match.Start();
        match.Enter(host);
        var guest = match.Join(team: Teams.Red);
        host.Do(() => NetGameModeManager.baseInstance!.RedScore = headStart);

        guest.StartAutopilot();
        simulation.RunUntilAll(() => !NetGameModeManager.IsPlaying, 120);

        int winning = host.Get(() => NetGameModeManager.baseInstance!.winningScore);
        Assert.All([host, guest], player => Assert.Equal((0, winning), player.Get(() => Scores())));
    }

    [Theory]
    [InlineData("Harbour")]
    [InlineData("Ruins")]
    [InlineData("Summit")]
    public void BotsPlayTheObjectiveWhileTheOnlyHumanIdles(string map)
    {
        using var simulation = new Simulation();
        var match = new Match(simulation, map) { HasBots = true };
        var idler = match.Start();
        match.Enter(idler);

        simulation.RunUntilAll(
            () => Scores() != (0, 0) || NetCPManager.instance?.GetMatchCompletionFactor() > 0,
            seconds: 300
        );
    }

    [Theory]
    [InlineData("Harbour")]
    [InlineData("Ruins")]
    [InlineData("Summit")]
    public void ClientsAgreeWhenTheMasterIsReplacedInMidPlay(string map)
    {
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

    private static (int Blue, int Red) Scores() =>
        (NetGameModeManager.baseInstance!.BlueScore, NetGameModeManager.baseInstance.RedScore);
}
