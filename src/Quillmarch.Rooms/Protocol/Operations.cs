namespace Quillmarch.Rooms.Protocol;

/// <summary>What a client sends. A packet is a run of messages, each led by one of these.</summary>
internal enum Request
{
    Hello,
    Ping,
    FetchConfiguration,
    CreateRoom,
    JoinRoom,
    JoinRandomRoom,
    FindFriends,
    SetProperties,
    SetMaster,
    LoadScene,

    /// <summary>What follows was sent from the scene load with this number.</summary>
    SceneEntered,
    Relay,

    /// <summary>Hands in the ticket that another server of the region gave, in place of the request it answered.</summary>
    Redeem,
}

/// <summary>What the server sends, in the same way.</summary>
internal enum Notice
{
    Pong,
    Configuration,
    RoomJoined,
    JoinFailed,
    RandomJoinFailed,
    Friends,
    PlayerJoined,
    PlayerLeft,
    MasterChanged,
    PropertiesChanged,
    SceneChanged,
    Relay,

    /// <summary>The server did not take the sender's last message, and says why.</summary>
    Refused,

    /// <summary>The room is on another server of the region: go there with this ticket.</summary>
    Redirect,
}
