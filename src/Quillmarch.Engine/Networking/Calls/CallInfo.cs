namespace Quillmarch.Engine.Networking;

/// <summary>Who made a remote call, and when by the network clock. The sender of a kept call may have left since.</summary>
public readonly record struct CallInfo(NetworkPlayer Sender, double SentTime, bool IsFromAuthority, bool IsFromMaster)
{
    /// <summary>Whether the sender owns another view, or was the master if that view is the room's.</summary>
    public bool IsFromAuthorityOf(NetworkView view) => view.Owner is { } owner ? Sender == owner : IsFromMaster;
}
