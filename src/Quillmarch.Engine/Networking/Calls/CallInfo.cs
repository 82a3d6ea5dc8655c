namespace Quillmarch.Engine.Networking;

/// <summary>Who made a remote call, and when by the network clock. The sender of a kept call may have left since.</summary>
public readonly record struct CallInfo(NetworkPlayer Sender, double SentTime, bool IsFromAuthority, bool IsFromMaster);
