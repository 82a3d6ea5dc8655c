namespace Quillmarch.Rooms.Model;

/// <summary>A member of a room. Each member is one instance, so players compare by reference.</summary>
public sealed class NetworkPlayer(int actorNumber, bool isLocal = false)
{
    /// <summary>Counts from 1 in the order of joining and is never given out twice in one room.</summary>
    public int ActorNumber { get; internal set; } = actorNumber;

    public bool IsLocal { get; } = isLocal;

    /// <summary>The local player's is shown to the others from the next room it enters.</summary>
    public string NickName { get; set; } = "";

    /// <summary>The name by which friends find the player. The local player's counts from the next connection.</summary>
    public string UserId { get; set; } = "";

    /// <summary>Whatever the game on this client attaches to the player. It is never sent.</summary>
    public object? TagObject { get; set; }

    public override string ToString() => $"#{ActorNumber} {NickName}";
}
