using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using Quillmarch.Rooms.Client;
using Quillmarch.Rooms.Protocol;
using Quillmarch.Rooms.Transport;

namespace Quillmarch.Rooms.Redis.Tests;

/// <summary>Room servers as processes of their own, sharing one lobby in Redis, and players that reach them over UDP.</summary>
internal sealed class Region : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string secret = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
    private readonly List<Process> servers = [];
    private readonly List<Player> players = [];
    private readonly UdpConnector connector = new();

    /// <param name="lobby">Where the servers find Redis, as <c>host:port</c>.</param>
    public Region(int count, string lobby, int database)
    {
        for (var i = 0; i < count; i++)
        {
            var start = new ProcessStartInfo(
                Path.Combine(AppContext.BaseDirectory, "Quillmarch.Server"),
                [
                    "--address",
                    "127.0.0.1",
                    "--port",
                    "0",
                    "--lobby",
                    $"redis://{lobby}/{database}",
                    "--drain-seconds",
                    "60",
                    "--workers",
                    "2",
                ]
            )
            {
                RedirectStandardOutput = true,
            };
            start.Environment["QUILLMARCH_REGION_SECRET"] = secret;
            var server = Process.Start(start)!;
            servers.Add(server);
            Addresses.Add(server.StandardOutput.ReadLine()!.Split("Listening on ")[1]);
            while (server.StandardOutput.ReadLine() is { } line && !line.Contains("In the region as")) { }
            _ = server.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
        }
    }

    public List<string> Addresses { get; } = [];

    public IReadOnlyList<Player> Players => players;

    public Player Connect(int server, string name, string version = "1")
    {
        var from = IPAddress.Parse($"127.3.{players.Count / 250}.{players.Count % 250 + 1}");
        var player = new Player(connector.From(from), Addresses[server], name, version);
        players.Add(player);
        RunUntil(() => player.Client.State is ConnectionState.InLobby or ConnectionState.Disconnected);
        return player;
    }

    public void RunUntil(Func<bool> condition)
    {
        for (var clock = Stopwatch.StartNew(); !condition(); Thread.Sleep(5))
        {
            Assert.True(clock.Elapsed < Patience, $"The region did not get there in time. {Describe()}");
            players.ForEach(player => player.Step());
        }
    }

    /// <summary>Where each player stands, and what it last heard, for a test that waited in vain.</summary>
    private string Describe() =>
        string.Join(
            "; ",
            players.Select(player =>
                $"{player.Client.LocalPlayer.UserId}: {player.Client.State}"
                + (player.Failure is { } failure ? $", refused {failure}" : "")
                + (player.Disconnection is { } reason ? $", disconnected {reason}" : "")
                + (player.Unavailable > 0 ? $", {player.Unavailable} times unavailable" : "")
            )
        );

    public void Run(double seconds)
    {
        var clock = Stopwatch.StartNew();
        RunUntil(() => clock.Elapsed.TotalSeconds >= seconds);
    }

    public void Kill(int server) => servers[server].Kill();

    public void Terminate(int server) => Process.Start("kill", ["-TERM", $"{servers[server].Id}"]).WaitForExit();

    public bool HasExited(int server) => servers[server].HasExited;

    public void Dispose()
    {
        players.ForEach(player => player.Client.Dispose());
        connector.Dispose();
        foreach (var server in servers)
        {
            if (!server.HasExited)
                server.Kill();
            server.WaitForExit();
            server.Dispose();
        }
    }
}

/// <summary>A player who notes what the room service tells it.</summary>
internal sealed class Player : IRoomListener
{
    public Player(IConnector connector, string address, string name, string version)
    {
        Client = new RoomClient(this);
        Client.LocalPlayer.UserId = Client.LocalPlayer.NickName = name;
        Client.Connect(connector, address, version);
    }

    public RoomClient Client { get; }
    public JoinFailure? Failure { get; private set; }
    public DisconnectReason? Disconnection { get; private set; }
    public int Heard { get; private set; }

    /// <summary>Whether a quick game that found no room goes on to create one, as the game's does.</summary>
    public bool CreatesWhenNoMatch { get; set; } = true;

    /// <summary>
    /// Whether a request that the region answered as unavailable is made again, as a player would after the dialog. A
    /// loaded machine can hold Redis past a call's time-out, and that answer is then the right one, not a fault.
    /// </summary>
    public bool AsksAgainWhenUnavailable { get; set; } = true;

    /// <summary>How often the region answered a request of this player's as unavailable.</summary>
    public int Unavailable { get; private set; }

    private const int MostRequestsAgain = 50;

    private Action? lastRequest;

    public bool IsInRoom => Client.State == ConnectionState.InRoom;

    public void QuickGame() => Ask(() => Client.JoinRandomRoom("main", "", MatchmakingMode.Fill));

    public void Create(string name) =>
        Ask(() => Client.CreateRoom(name, new RoomOptions { MaxPlayers = 10, Lobby = "main" }));

    public void Join(string name) => Ask(() => Client.JoinRoom(name));

    private void Ask(Action request)
    {
        Failure = null;
        lastRequest = request;
        request();
    }

    public void Step()
    {
        Client.Receive();
        Client.Flush();
    }

    /// <summary>An event, which every member hears, the sender too.</summary>
    public void Shout() => Client.Send(new RoomMessage(MessageKind.Event, 1, new byte[4], 0));

    void IRoomListener.OnRandomJoinFailed(JoinFailure failure)
    {
        if (AskAgain(failure))
            return;
        Failure = failure;
        if (failure == JoinFailure.NoMatch && CreatesWhenNoMatch)
            Create("");
    }

    void IRoomListener.OnJoinFailed(JoinFailure failure)
    {
        if (!AskAgain(failure))
            Failure = failure;
    }

    private bool AskAgain(JoinFailure failure)
    {
        if (failure != JoinFailure.Unavailable)
            return false;
        Unavailable++;
        if (!AsksAgainWhenUnavailable || lastRequest is null || Unavailable > MostRequestsAgain)
            return false;
        lastRequest();
        return true;
    }

    void IRoomListener.OnMessage(in RoomMessage message) => Heard++;

    void IRoomListener.OnDisconnected(DisconnectReason reason) => Disconnection = reason;
}
