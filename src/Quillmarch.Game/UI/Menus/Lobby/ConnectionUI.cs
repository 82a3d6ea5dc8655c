namespace Quillmarch.Game.UI;

/// <summary>Takes the main menu to the lobby's screens as the connection comes, and back as it goes.</summary>
public sealed class ConnectionUI : NetBehaviour
{
    public StackableUIScreen connectionIndicator = null!;
    public StackableUIScreen inLobbyScreen = null!;

    /// <summary>Whether a room has been asked for already, so that a second click must not ask again.</summary>
    public static bool IsEnteringRoom => App.Engine.Network.State is ConnectionState.Joining or ConnectionState.InRoom;

    public void StartQuickGame()
    {
        if (!IsEnteringRoom)
            NetConnectionManager.StartQuickGame();
    }

    public void ConnectToLobby() => NetConnectionManager.ConnectToLobby();

    public void Disconnect() => NetConnectionManager.Disconnect();

    protected override void OnWake()
    {
        base.OnWake();
        WhileAlive(NetConnectionManager.OnConnectionStarted, connectionIndicator.Show);
    }

    protected override void OnLobbyJoined() => inLobbyScreen.Show();

    protected override void OnLobbyLeft()
    {
        if (!Network.IsInRoom)
            inLobbyScreen.Hide();
    }

    /// <summary>Neither the indicator nor a window opened from the lobby is of use without a connection.</summary>
    protected override void OnDisconnected(DisconnectReason reason) => inLobbyScreen.GetInParent<UIStack>()?.Unwind();
}
