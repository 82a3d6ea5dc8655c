namespace Quillmarch.Game.Net;

/// <summary>A bare test of the connection: joins any room and creates a character in it, with no menu or matchmaking.</summary>
public sealed class NetManager : NetBehaviour
{
    /// <summary>Shows how far the connection has come.</summary>
    public Label? stateLabel;

    private ConnectionState? shownState;

    protected override void OnStart() => Network.Connect(App.Version);

    protected override void OnUpdate()
    {
        if (Change(ref shownState, Network.State) && stateLabel.Exists())
            stateLabel.Text = Network.State.ToString();
    }

    protected override void OnLobbyJoined() => Network.JoinRandomRoom();

    protected override void OnRandomJoinFailed(JoinFailure failure) => Network.CreateRoom();

    protected override void OnJoinedRoom() =>
        Network.Instantiate(Engine.Content.Template("NetPlayer"), Vector3.Zero, Quaternion.Identity);
}
