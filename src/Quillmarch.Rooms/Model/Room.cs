namespace Quillmarch.Rooms.Model;

/// <summary>What a client knows of the room it is in.</summary>
public sealed class Room
{
    private readonly List<NetworkPlayer> players;

    internal Room(string name, RoomOptions options, List<NetworkPlayer> players, NetworkPlayer master)
    {
        Name = name;
        IsVisible = options.IsVisible;
        MaxPlayers = options.MaxPlayers;
        Properties = options.Properties.Copy();
        Master = master;
        this.players = players;
    }

    /// <summary>The code that others type to join.</summary>
    public string Name { get; }

    /// <summary>Whether matchmaking may send players here.</summary>
    public bool IsVisible { get; }

    public int MaxPlayers { get; }

    public RoomProperties Properties { get; internal set; }

    public NetworkPlayer Master { get; internal set; }

    /// <summary>Every member, the local one included, in the order of joining.</summary>
    public IReadOnlyList<NetworkPlayer> Players => players;

    public NetworkPlayer? FindPlayer(int actorNumber)
    {
        foreach (var player in players)
        {
            if (player.ActorNumber == actorNumber)
                return player;
        }
        return null;
    }

    /// <summary>The member who joined after <paramref name="player"/>, wrapping round to the first.</summary>
    public NetworkPlayer PlayerAfter(NetworkPlayer player) => players[(players.IndexOf(player) + 1) % players.Count];

    internal void Add(NetworkPlayer player) => players.Add(player);

    internal void Remove(NetworkPlayer player) => players.Remove(player);
}
