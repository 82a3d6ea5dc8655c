namespace Quillmarch.Game.UI;

/// <summary>Shows how many players are online, once that is a number to be proud of.</summary>
public sealed class PlayersCountUI : Component
{
    private const int LargestHiddenCount = 50;

    public Label onlinePlayersCountText = null!;
    public SceneObject onlinePlayersLayout = null!;

    protected override void OnEnable()
    {
        Refresh();
        Every(1, Refresh);
    }

    private void Refresh()
    {
        onlinePlayersLayout.SetActive(Engine.Network.PlayersOnline > LargestHiddenCount);
        onlinePlayersCountText.SetNumber(Engine.Network.PlayersOnline);
    }
}
