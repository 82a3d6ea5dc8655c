namespace Quillmarch.Game.UI;

/// <summary>The parts of one friend's row.</summary>
public sealed class NetFriendsListItemUI : Component
{
    public Label playerNameText = null!;
    public Label onlineStatusText = null!;
    public Button joinBtn = null!;
    public Button removeBtn = null!;
}
