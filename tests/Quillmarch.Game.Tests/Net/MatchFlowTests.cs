using static Quillmarch.Game.Net.NetMatchManager;

namespace Quillmarch.Game.Tests.Net;

public sealed class MatchFlowTests : IDisposable
{
    private readonly Lobby lobby = new();

    public MatchFlowTests() => Simulation.Network.Latency = 0.04;

    private Simulation Simulation => lobby.Simulation;

    public void Dispose() => lobby.Dispose();

    [Theory]
    [InlineData("TestMapA,../NoSuchMap,TestMapB", false, "TestMapB")]
    [InlineData("TestMapB,TestMapA", true, "TestMapA")]
    [InlineData("TestMapA", false, "TestMapA")]
    [InlineData("TestMapA", true, "TestMapA")]
    public void ClientsShareOneClockFinishTogetherAndMoveOn(string rotation, bool masterQuits, string next)
    {
        var host = lobby.Host(maps: [.. rotation.Split(',')]);
        var guest = lobby.Join(host, "Guest");
        Simulation.Run(10);
        var late = lobby.Join(host, "Late");
        Assert.InRange(ClockOf(host), 10, 15);
        Assert.All([guest, late], client => Assert.Equal(ClockOf(host), ClockOf(client), 0.1));

        Simulation.RunUntil(() => StateOf(host) == MatchState.Finished, Lobby.MatchSeconds);
        Assert.Equal(Lobby.MatchSeconds, ClockOf(host), 0.1);
        Simulation.RunUntilAll(() => Instance!.CurrentMatchState == MatchState.Finished, seconds: 0.5);
        Simulation.Run(2);
        if (masterQuits)
            Simulation.Quit(host);

        Simulation.RunUntilAll(
            () => Instance is { CurrentMatchState: MatchState.Playing, matchStartTime: > 0 },
            seconds: 4
        );
        Simulation.Run(6);
        Assert.All(Simulation.Clients, client => Assert.Equal(next, client.Engine.Scenes.ActiveName));
        Assert.All(Simulation.Clients, client => Assert.Equal(ClockOf(guest), ClockOf(client), 0.1));
        Assert.InRange(ClockOf(guest), 6, 7);
    }

    [Fact]
    public void OnlyTheMasterCanFinishTheMatchAndAJoinerLearnsOfIt()
    {
        var host = lobby.Host();
        var guest = lobby.Join(host, "Guest");
        guest.Do(() => Lobby.Forge(Instance!, "RPC_SyncMatchState", MatchState.Finished));
        Simulation.Run(0.5);
        Assert.Equal(MatchState.Playing, StateOf(host));

        host.Do(() => Instance!.CurrentMatchState = MatchState.Finished);
        Assert.Equal(MatchState.Finished, StateOf(lobby.Join(host, "Late")));
    }

    [Fact]
    public void AMatchThatWaitsForPlayersStartsWithTheSecondAndSpawnsBothAgain()
    {
        var host = lobby.Host();
        var guest = lobby.Join(host, "Guest");
        host.Do(() => Instance!.CurrentMatchState = MatchState.WaitingForPlayers);
        lobby.AddBody(host);
        Assert.Equal((MatchState.WaitingForPlayers, 0), (StateOf(guest), ClockOf(guest)));

        lobby.AddBody(guest);
        Simulation.RunUntilAll(
            () =>
                NetPlayer.playersInScene.TrueForAll(player => player.Require<Lobby.SpawnRecorder>().places.Count == 2),
            seconds: 1
        );
        Assert.InRange(ClockOf(guest), 0.01, 1);
    }

    [Fact]
    public void AMinimisedMasterLeavesTheRoomToTheNextPlayerEvenWhenThereIsNone()
    {
        var host = lobby.Host();
        var guest = lobby.Join(host, "Guest");
        foreach (var master in new[] { host, guest })
        {
            Simulation.RunUntil(() => master.Engine.Network is { IsMaster: true, SendRate: 18 }, seconds: 1);
            master.Engine.IsPaused = true;
            Simulation.RunUntil(() => master.Engine.Scenes.ActiveName == GameManager.MainMenuScene, seconds: 1);
            Assert.Null(Lobby.DialogOf(master));
        }
    }

    [Fact]
    public void ALostConnectionReturnsToTheMenuAndSaysWhy()
    {
        var guest = lobby.Join(lobby.Host(), "Guest");
        guest.Link.Cut();
        Simulation.RunUntil(() => guest.Engine.Scenes.ActiveName == GameManager.MainMenuScene, seconds: 20);
        Assert.Equal(guest.Engine.Texts.Get("Multiplayer.ConnectionLost.Header"), Lobby.DialogOf(guest));
    }

    private static double ClockOf(Client client) => client.Get(() => Instance!.GetMatchTime());

    private static MatchState StateOf(Client client) => client.Get(() => Instance!.CurrentMatchState);
}
