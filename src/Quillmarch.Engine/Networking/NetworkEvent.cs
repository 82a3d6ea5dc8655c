namespace Quillmarch.Engine.Networking;

/// <summary>A coded message to the whole room.</summary>
/// <param name="SenderId">The sender's actor number, stamped by the server; 0 offline.</param>
/// <param name="IsFromMaster">Whether the sender was the master when it sent.</param>
public readonly record struct NetworkEvent(byte Code, NetworkValues Content, int SenderId, bool IsFromMaster)
{
    /// <summary>Whether the sender owns the view, or was the master if the view is the room's.</summary>
    public bool IsFromAuthorityOf(NetworkView view) =>
        view.Owner is { } owner ? SenderId == owner.ActorNumber || SenderId == 0 : IsFromMaster;
}
