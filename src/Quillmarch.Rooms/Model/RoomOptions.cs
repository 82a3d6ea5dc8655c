namespace Quillmarch.Rooms.Model;

/// <summary>How a new room is set up.</summary>
public sealed record RoomOptions
{
    /// <summary>An invisible room can be joined by its name only.</summary>
    public bool IsVisible { get; init; } = true;

    public int MaxPlayers { get; init; } = 10;

    /// <summary>Matchmaking searches one lobby at a time; the empty name is the default lobby.</summary>
    public string Lobby { get; init; } = "";

    public RoomProperties Properties { get; init; } = new();

    /// <summary>The keys of <see cref="Properties"/> that a matchmaking filter may test.</summary>
    public IReadOnlyList<string> LobbyProperties { get; init; } = [];

    internal void Write(PacketWriter writer)
    {
        writer.WriteBool(IsVisible);
        writer.WriteInt(Math.Clamp(MaxPlayers, 1, Limits.PlayersPerRoom));
        writer.WriteName(Lobby);
        Properties.Write(writer);
        writer.WriteNames(LobbyProperties);
    }

    internal static RoomOptions Read(PacketReader reader) =>
        new()
        {
            IsVisible = reader.ReadBool(),
            MaxPlayers = reader.ReadInt(1, Limits.PlayersPerRoom),
            Lobby = reader.ReadName(),
            Properties = RoomProperties.Read(reader),
            LobbyProperties = reader.ReadNames(),
        };
}
