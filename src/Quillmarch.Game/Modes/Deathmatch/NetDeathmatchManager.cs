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
        if (Network.IsMaster)
            StartRoutine(Score(frag));
    }

    private IEnumerator<Wait> Score(PlayerFragged frag)
    {
        // This listens before any character does, so the killer's points do not include this frag yet.
        bool isDecisive = NetPlayer.FindByViewID(frag.KillerViewID)?.PointsCount >= winningScore;

        // The killer is credited only while the match is on, so the frag must not end it before that.
        yield return Wait.EndOfFrame;
        if (teamsCount == 2)
            AddScore(Teams.Opposite(frag.VictimAllyGroup));
        else if (isDecisive)
            Match.CurrentMatchState = NetMatchManager.MatchState.Finished;
    }
}
