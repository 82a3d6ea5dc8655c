namespace Quillmarch.Game.Net;

/// <summary>Calls a vote to kick the player it names.</summary>
public sealed class NetKickPlayerBtnUI : Component
{
    public Button button = null!;

    /// <summary>Takes the team's colour.</summary>
    public Label text = null!;

    private NetworkPlayer? player;

    public void Show(NetPlayer character, Color color)
    {
        player = character.View.Owner;
        (text.Literal, text.Text, text.Color) = (true, character.NickName, color);
        Object.SetActive(true);
    }

    public void OnClick()
    {
        if (player is not null)
            NetVoteManager.instance?.StartNewVote(NetVoteManager.VoteType.kickPlayer, player);
    }
}
