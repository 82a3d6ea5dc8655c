namespace Quillmarch.Game.Net;

/// <summary>The menu from which a player calls a vote.</summary>
public sealed class NetVoteMenuUI : Component
{
    public Button kickPlayerBtn = null!;

    public void OnChangeMapBtnPressed() =>
        NetVoteManager.instance?.StartNewVote(NetVoteManager.VoteType.changeMap, null);

    protected override void OnUpdate() => kickPlayerBtn.Interactable = NetVoteManager.IsKickAllowed;
}
