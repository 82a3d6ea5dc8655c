/*
 * Shows the saved nickname at the start without reporting it as input, and saves each name that
 * OnPlayerNameInput receives.
 */
namespace Quillmarch.Game.UI;

/// <summary>The field in which the player chooses a nickname.</summary>
public sealed class PlayerNameInputUI : Component
{
    public InputField playerNameInputField = null!;

    public void OnChooseRandomNicknameButtonPressed()
    {
        // Uses Text, not SetSilently, so that the new name can be reported like a typed one.
        if (GameManager.Instance?.settings.multiplayer.nickName is { } parts)
            playerNameInputField.Text = parts.ComposeUniqueNickname(GameSettings.Multiplayer.NickName.NoSeed);
    }

    public void OnPlayerNameInput(string newName) => SaveUtility.SetNetPlayerName(newName);

    protected override void OnStart() => playerNameInputField.SetSilently(SaveUtility.GetNetPlayerName());
}
