using Quillmarch.Rooms.Server;

namespace Quillmarch.Game.Tests.Net;

/// <summary>The shipped boot and menu, with two bare maps.</summary>
/// <param name="directory">Where the server finds rooms; its own memory by default.</param>
public sealed class Lobby(string? configuration = null, IRoomDirectory? directory = null) : IDisposable
{
    public const float MatchSeconds = 30;

    private const string Fixture = """
        TestMode: { asset: GameMode, mapNames: [TestMapA] }
        TestLevel3: { asset: PlayerCharacterPreset, level: 3 }
        TestLevel4: { asset: PlayerCharacterPreset, level: 4 }
        TestLevel6: { asset: PlayerCharacterPreset, level: 6 }
        TestMapA:
          scene: true
          children:
            Match:
              components:
                NetworkView: {}
                NetMatchManager: { maxMatchTime: 30 }
                NetChatManager: { badWords: [abc, "", "a(("] }
                NetVoteManager: { voteDescriptionText: Question }
                NetKickedPlayerUI: { kickedPlayerUI: Kicked }
                NetDominationManager: {}
              children:
                Question: { components: { Label: {} } }
                Kicked: {}
            Floor: { layer: obstacles, position: [0, -1, 0], components: { BoxCollider: { size: [200, 2, 200] } } }
            Point: { position: [50, 0, 0], components: { NetRespawnPoint: {} } }
        TestMapB: { scene: true, inherits: TestMapA }
        TestBody:
          inherits: NetPlayer
          components:
            NetPlayer: { dominationIcon: TestIcon }
            NetSpawnable: { timeToRespawn: 2 }
            SpawnRecorder: {}
          children:
            TestIcon: { active: false, components: { Picture: {} } }
        """;

    public Simulation Simulation { get; } =
        new(Fixture, server: new ServerOptions { Configuration = configuration, Directory = directory });

    /// <summary>The header of the open dialog, or null.</summary>
    public static string? DialogOf(Client client) =>
        client.Get(() =>
            ModalDialog.Instance?.headerText is { Object.ActiveInHierarchy: true } header ? header.Text : null
        );

    /// <summary>Sends a call as a tampered client could, whatever its right to it.</summary>
    public static void Forge<T>(NetBehaviour target, string call, T argument) =>
        target.Send(RpcTarget.Others, (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), target, call), argument);

    public void Dispose() => Simulation.Dispose();

    public Client Start(string name, int level = 3, int? seed = null)
    {
        var client = Simulation.StartInMenu(name, seed);
        client.Do(() =>
        {
            GameManager.Instance!.settings.multiplayer.gameModes.list =
            [
                App.Engine.Content.Asset<GameMode>("TestMode"),
            ];
            SaveUtility.SetCurrentCharacterID($"TestLevel{level}");
            SaveUtility.SetNetPlayerName(name);
        });
        return client;
    }

    public Client Connect(string name, int level = 3) => Connect(Start(name, level));

    public Client Connect(Client client)
    {
        client.Do(() => NetConnectionManager.ConnectToLobby());
        Simulation.RunUntil(() => client.Engine.Network.IsInLobby);
        return client;
    }

    /// <summary>Does something in the menu that is to lead into a map, and waits for the match there.</summary>
    public Client Enter(Client client, Action action)
    {
        client.Do(action);
        Simulation.RunUntil(() => client.Get(() => NetMatchManager.Instance is { matchStartTime: > 0 }));
        return client;
    }

    public Client Host(byte size = 0, List<string>? maps = null) =>
        Enter(Connect("Host"), () => NetConnectionManager.CreateRoom(isVisible: true, isOffline: false, size, maps));

    public Client Join(Client host, string name)
    {
        string code = host.Engine.Network.Room!.Name;
        return Enter(Connect(name), () => NetConnectionManager.JoinRoomByID(code));
    }

    /// <summary>Gives the client a character, or the room a bot, and returns its view id.</summary>
    public int AddBody(Client client, bool isBot = false)
    {
        var (network, body) = (client.Engine.Network, client.Engine.Content.Template("TestBody"));
        var created = isBot
            ? network.InstantiateRoomObject(body, default, Quaternion.Identity)!
            : network.Instantiate(body, default, Quaternion.Identity);
        Simulation.Run(0.5);
        return created.Require<NetworkView>().Id;
    }

    /// <summary>Notes where the object stood before and after each spawn. It is the last component, yet its step is first.</summary>
    public sealed class SpawnRecorder : Component, IOnSpawn, IOnAfterSpawn
    {
        public readonly List<Vector3> origins = [];
        public readonly List<Vector3> places = [];

        public int SpawnOrder => -99;

        public void OnSpawn() => origins.Add(Transform.Position);

        public void OnAfterSpawn() => places.Add(Transform.Position);
    }
}
