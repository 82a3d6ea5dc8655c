namespace Quillmarch.Game.UI;

/// <summary>The window that joins a room by its code.</summary>
public sealed class JoinRoomWindowUI : Component
{
    public InputField joinRoomIDInputField = null!;

    /// <summary>Codes are made of capitals and digits, however the player types them.</summary>
    public void JoinRoomButtonClick()
    {
        if (!ConnectionUI.IsEnteringRoom)
            NetConnectionManager.JoinRoomByID(joinRoomIDInputField.Text.Trim().ToUpperInvariant());
    }
}
