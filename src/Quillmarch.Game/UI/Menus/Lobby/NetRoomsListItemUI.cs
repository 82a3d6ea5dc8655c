namespace Quillmarch.Game.UI;

/// <summary>Names the parts of a row that describes a room.</summary>
public sealed class NetRoomsListItemUI : Component
{
    public Label? roomNameText;
    public Picture? passwordIcon;
    public Label? roomPlayersCountText;
}
