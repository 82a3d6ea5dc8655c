namespace Quillmarch.Engine.Networking;

/// <summary>The groups that a remote call can go to. Where the sender is among them, it runs the call before the send returns.</summary>
public enum RpcTarget
{
    All,
    Others,
    MasterClient,

    /// <summary>Like <see cref="All"/>, and kept for later joiners for as long as the object lives.</summary>
    AllBuffered,
    OthersBuffered,
}

/// <summary>Where a remote call goes: write an <see cref="RpcTarget"/> or a <see cref="NetworkPlayer"/>.</summary>
public readonly struct Recipient
{
    private Recipient(RpcTarget? group, NetworkPlayer? player) => (Group, Player) = (group, player);

    internal RpcTarget? Group { get; }
    internal NetworkPlayer? Player { get; }

    public static implicit operator Recipient(RpcTarget group) => new(group, null);

    public static implicit operator Recipient(NetworkPlayer player) => new(null, player);
}
