namespace Quillmarch.Game.Modes;

/// <summary>Scores frags: for the team, or in a free-for-all for the killer alone.</summary>
public sealed class NetDeathmatchManager : NetGameModeManager
{
    protected override void OnEnable()
    {
        base.OnEnable();
        WhileEnabled(NetEvents.OnPlayerFragged, OnPlayerFragged);
    }

    private void OnPlayerFragged(PlayerFragged frag)
    {
        if (!Network.IsMaster)
            return;

        // This listens before any character does, so the killer's points do not include this frag yet.
        if (teamsCount == 2)
            AddScore(Teams.Opposite(frag.VictimAllyGroup));
        else if (NetPlayer.FindByViewID(frag.KillerViewID)?.PointsCount >= winningScore)
            Match.CurrentMatchState = NetMatchManager.MatchState.Finished;
    }
}
