namespace Quillmarch.Engine.Networking;

/// <summary>Lets other clients call a method of a <see cref="NetworkComponent"/>. Overrides need no mark of their own.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RemoteCallAttribute : Attribute
{
    public required Sender From { get; init; }

    /// <summary>
    /// The call carries a value, not an event: of the sends to the same receivers within one frame, only the latest
    /// leaves, at the end of the frame. A value that a flood of requests changes then costs one message a frame.
    /// </summary>
    public bool Latest { get; init; }
}

/// <summary>Who may make a remote call, judged by what the sender was when it sent.</summary>
public enum Sender
{
    Anyone,

    /// <summary>The view's owner, or the master for a room object.</summary>
    Authority,
    Master,
    AuthorityOrMaster,
}
