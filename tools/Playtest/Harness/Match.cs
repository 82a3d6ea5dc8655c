namespace Playtest;

/// <summary>One room in a simulation, which players enter from the main menu as real ones do.</summary>
public sealed class Match
{
    /// <summary>A bare floor of 400 by 400 around the origin. A fixture's scene can inherit it and add things.</summary>
    public const string ProvingGround = "ProvingGround";

    private readonly List<string> maps;
    private string? roomName;
    private int playersAdded;

    /// <param name="maps">The rotation; the proving ground when none is given.</param>
    public Match(Simulation simulation, params string[] maps)
    {
        Simulation = simulation;
        this.maps = maps is [] ? [ProvingGround] : [.. maps];
    }

    public Simulation Simulation { get; }
    public bool HasBots { get; init; }

    /// <summary>Whether the teams stay as the players were put on them: the master never evens them out.</summary>
    public bool KeepsTeams { get; init; }

    /// <summary>Joins, takes the field, and waits until the spawn's protection has worn off.</summary>
    /// <param name="character">The default one when null.</param>
    /// <param name="team">By default players alternate, blue first; in a free-for-all each keeps its own group.</param>
    /// <param name="items">IDs of items to install, each in the first of the character's slots that takes it.</param>
    public Player Join(string? character = null, int? team = null, params string[] items)
    {
        var player = Start();
        player.Equip(character, items);
        Enter(player);
        player.TakeTheField(team ?? (playersAdded - 1) % 2);
        return player;
    }

    /// <summary>Starts a game and leaves it in the main menu, so that its profile can be set up before it enters.</summary>
    public Player Start(string? name = null)
    {
        playersAdded++;
        return Start(Simulation.AddClient(name));
    }

    /// <summary>Takes a client that has just been started, such as one in a window, to the main menu.</summary>
    public Player Start(Client client)
    {
        Simulation.RunUntil(() => client.Get(() => NetConnectionManager.Instance is not null), 30);
        Simulation.Step();

        var (hasBots, keepsTeams) = (HasBots, KeepsTeams);
        client.Do(() =>
        {
            var multiplayer = GameManager.Instance!.settings.multiplayer;
            multiplayer.areBotsAllowed = hasBots;
            multiplayer.areTeamsEvenedOut = !keepsTeams;
        });
        return new Player(Simulation, client);
    }

    /// <summary>Creates the room or joins it, and waits for its map.</summary>
    public void Enter(Player player)
    {
        var network = player.Engine.Network;
        player.Do(() => NetConnectionManager.ConnectToLobby());
        Simulation.RunUntil(() => network.IsInLobby);

        var (room, rotation) = (roomName, maps);
        if (room is null)
            player.Do(() =>
                NetConnectionManager.CreateRoom(isVisible: true, isOffline: false, maxPlayers: 0, rotation)
            );
        else
            player.Do(() => NetConnectionManager.JoinRoomByID(room));
        Simulation.RunUntil(() => player.Get(() => NetMatchManager.Instance.Exists()));
        roomName = network.Room!.Name;
    }
}
