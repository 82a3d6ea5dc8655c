namespace Quillmarch.Game.UI;

/// <summary>Names the server that the game is connected to.</summary>
public sealed class ServerRegionTextUI : NetworkComponent
{
    public Label serverRegionText = null!;

    protected override void OnEnable() => OnLobbyJoined();

    protected override void OnLobbyJoined() => serverRegionText.Text = Network.Region.Name;
}
