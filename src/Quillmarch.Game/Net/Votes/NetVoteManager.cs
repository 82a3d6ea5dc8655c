/*
 * Runs a vote from request to result. A client asks the master through StartNewVote; the master
 * checks the request, fills in the starter, type and player, and sets the state to inProgress
 * last. Setting the state drives the panel on each client through ReactTo, while answers go to the
 * master, which counts them and judges the vote every frame. The result shows for a few seconds,
 * then CloseVote carries out a map change and returns the state to none, which allows the next
 * vote.
 */
namespace Quillmarch.Game.Net;

/// <summary>Votes to change the map or kick a player, one at a time. The master counts; every client shows the panel.</summary>
public sealed class NetVoteManager : NetBehaviour
{
    public enum VoteType
    {
        none,
        changeMap,
        kickPlayer,
    }

    public enum VoteState
    {
        none,
        inProgress,
        succeeded,
        failure,
    }

    private const float ResultSeconds = 3;

    /// <summary>Seconds after which the answers so far decide.</summary>
    public float voteTimeout = 15;

    public SceneObject? voteInProgressUI;
    public SceneObject? voteSuccededUI;
    public SceneObject? voteFailedUI;
    public SceneObject? voteButtonsLayout;

    /// <summary>May hold a player's name, so it is drawn literally.</summary>
    public Label? voteDescriptionText;
    public Label? yesCountText;
    public Label? noCountText;
    public Picture? progressBar;

    /// <summary>The actor numbers of those who have answered; kept on the master.</summary>
    private readonly HashSet<int> voters = [];

    /// <summary>The player that a kick vote is about.</summary>
    private NetworkPlayer? currentVoteData;
    /// <summary>
    /// Counted by each client for itself and not sent. The master's own count decides the timeout;
    /// elsewhere it moves the progress bar.
    /// </summary>
    private float timeSinceCurrentVoteStarted;
    private Routine? resultDisplay;

    public static NetVoteManager? instance
    {
        get => field.OrNull();
        private set;
    }

    /// <summary>Between two players a kick would be one player's word against the other's.</summary>
    public static bool IsKickAllowed => NetPlayer.realPlayersInScene.Count > 2;

    /// <summary>The actor number of the player who called the vote.</summary>
    public int VoteStarterID
    {
        get;
        private set
        {
            if (Change(ref field, value))
                Publish(RPC_SyncVoteStarterID, value);
        }
    } = -1;

    public VoteType CurrentVoteType
    {
        get;
        private set
        {
            if (Change(ref field, value))
                Publish(RPC_SyncVoteType, value);
        }
    }

    public VoteState CurrentVoteState
    {
        get;
        private set
        {
            // Change stores the state before ReactTo runs, so the starter's own yes, sent from
            // OpenVote, finds the vote in progress even when the starter is the master.
            if (!Change(ref field, value))
                return;

            Publish(RPC_SyncVoteState, value);
            ReactTo(value);
        }
    }

    public int VotesForCount
    {
        get;
        private set
        {
            if (!Change(ref field, value))
                return;

            Publish(RPC_SyncVotesForCount, value);
            ShowCounts();
        }
    }

    public int VotesAgainstCount
    {
        get;
        private set
        {
            if (!Change(ref field, value))
                return;

            Publish(RPC_SyncVotesAgainstCount, value);
            ShowCounts();
        }
    }

    /// <param name="voteData">The player to kick; null for a map vote.</param>
    public void StartNewVote(VoteType newVoteType, NetworkPlayer? voteData)
    {
        // Recorded when the request is sent, whether or not the master then accepts it.
        SaveUtility.SetLastVoteTime();
        Send(RpcTarget.MasterClient, RPC_StartNewVote, newVoteType, voteData);
    }

    public void Vote(bool yesOrNo)
    {
        Send(RpcTarget.MasterClient, RPC_Vote, yesOrNo);
        voteButtonsLayout?.SetActive(false);
    }

    protected override void OnWake()
    {
        base.OnWake();
        instance = this;
        // Called directly, since the state is none already and the setter would ignore it; this
        // hides the three panels.
        ReactTo(VoteState.none);
    }

    protected override void OnUpdate()
    {
        if (CurrentVoteState != VoteState.inProgress)
            return;

        progressBar?.Fill = Mix.Clamp01(timeSinceCurrentVoteStarted / voteTimeout);
        // While Judge answers inProgress the setter sees no change, so nothing is sent or shown
        // again.
        if (Network.IsMaster)
            CurrentVoteState = Judge();
        timeSinceCurrentVoteStarted += Time.Delta;
    }

    /// <summary>
    /// The type goes before the player data because the description is worded from it. The
    /// newcomer's clock starts at zero when the state arrives.
    /// </summary>
    protected override void OnPlayerConnectedReliable(NetworkPlayer player)
    {
        Publish(RPC_SyncVoteType, CurrentVoteType, player);
        Publish(RPC_SyncVoteState, CurrentVoteState, player);
        Publish(RPC_SyncVotesForCount, VotesForCount, player);
        Publish(RPC_SyncVotesAgainstCount, VotesAgainstCount, player);
        Publish(RPC_SyncVoteStarterID, VoteStarterID, player);
        Publish(RPC_SyncVoteData, currentVoteData, player);
    }

    private VoteState Judge()
    {
        int players = NetPlayer.realPlayersInScene.Count;
        // More than half ends the vote early. The division drops the remainder: with 5 players 5 /
        // 2 is 2, so 3 yes votes are needed, and with 4 players also 3. A lone player waits for
        // the timeout.
        if (players > 1 && VotesForCount > players / 2)
            return VoteState.succeeded;
        if (timeSinceCurrentVoteStarted < voteTimeout)
            return VoteState.inProgress;

        // At the timeout more than half must have answered and yes must lead. With 5 players, 2
        // yes and 1 no succeed (3 > 2), while 1 yes and 1 no fail (2 is not above 2). A tie fails.
        bool enoughAnswered = VotesForCount + VotesAgainstCount > players / 2;
        return enoughAnswered && VotesForCount > VotesAgainstCount ? VoteState.succeeded : VoteState.failure;
    }

    private void ReactTo(VoteState state)
    {
        // A client's own wait may end after the master has started the next vote.
        resultDisplay?.Stop();
        voteInProgressUI?.SetActive(state == VoteState.inProgress);
        voteSuccededUI?.SetActive(state == VoteState.succeeded);
        voteFailedUI?.SetActive(state == VoteState.failure);

        if (state == VoteState.inProgress)
            OpenVote();
        else if (state != VoteState.none)
            resultDisplay = After(ResultSeconds, CloseVote);

        // Runs on every client, but only the one whose local player is the target shows the
        // window. The type and the player must have arrived before the state.
        if (
            state == VoteState.succeeded
            && CurrentVoteType == VoteType.kickPlayer
            && currentVoteData is { IsLocal: true }
        )
            NetKickedPlayerUI.instance?.isKicked = true;
    }

    private void OpenVote()
    {
        timeSinceCurrentVoteStarted = 0;
        // The count setters skip equal values, so counts that stay at 0 would leave the labels
        // unwritten.
        ShowCounts();
        voteButtonsLayout?.SetActive(true);
        // The starter counts as a yes. Vote also hides the buttons, so it must follow the line
        // that shows them.
        if (VoteStarterID == Network.LocalPlayer.ActorNumber)
            Vote(true);
    }

    private void CloseVote()
    {
        // Each client closes its own panel, but the master alone changes the map. It writes the
        // rotation first, because ChangeMap then asks MapRotation for the next map.
        if (Network.IsMaster && CurrentVoteState == VoteState.succeeded && CurrentVoteType == VoteType.changeMap)
        {
            var rotation = new RoomProperties();
            MapRotation.Write(rotation, GameManager.Instance?.settings.multiplayer.gameModes.GetMaps(null) ?? []);
            Network.SetRoomProperties(rotation);
            NetMatchManager.Instance?.ChangeMap();
        }

        CurrentVoteState = VoteState.none;
    }

    private void ShowCounts()
    {
        yesCountText?.Text = VotesForCount.ToString();
        noCountText?.Text = VotesAgainstCount.ToString();
    }

    [RemoteCall(From = Sender.Anyone)]
    private void RPC_StartNewVote(VoteType newVoteType, NetworkPlayer? voteData)
    {
        // A kick needs more than two human players and a target who is still in the room; outside
        // a room the comparison with true yields false.
        bool isValidKick =
            newVoteType == VoteType.kickPlayer && IsKickAllowed && Network.Room?.Players.Contains(voteData) == true;
        // A request made while a result is still showing is dropped too, as the state is not none
        // until CloseVote.
        if (
            !Network.IsMaster
            || CurrentVoteState != VoteState.none
            || !(isValidKick || newVoteType == VoteType.changeMap)
        )
            return;

        voters.Clear();
        VotesForCount = 0;
        VotesAgainstCount = 0;
        VoteStarterID = CurrentCall.Sender.ActorNumber;
        CurrentVoteType = newVoteType;
        // Sent to all so that the master sets its own copy and description as well, and after the
        // type, which the description depends on.
        Publish(RPC_SyncVoteData, isValidKick ? voteData : null, RpcTarget.All);
        // Comes last because it opens the panel, which reads the starter and the counts set above.
        CurrentVoteState = VoteState.inProgress;
    }

    [RemoteCall(From = Sender.Anyone)]
    private void RPC_Vote(bool yesOrNo)
    {
        // Add is tested last, so an answer that arrives outside a vote does not mark its sender.
        // It returns false for a second answer, so the first one stands.
        if (
            !Network.IsMaster
            || CurrentVoteState != VoteState.inProgress
            || !voters.Add(CurrentCall.Sender.ActorNumber)
        )
            return;

        if (yesOrNo)
            VotesForCount++;
        else
            VotesAgainstCount++;
    }

    [RemoteCall(From = Sender.Master)]
    private void RPC_SyncVoteData(NetworkPlayer? voteData)
    {
        currentVoteData = voteData;
        voteDescriptionText?.Literal = true;
        voteDescriptionText?.Text = CurrentVoteType switch
        {
            VoteType.kickPlayer => $"{"Vote.KickPlayer".Localize()} {voteData?.NickName}?",
            VoteType.changeMap => $"{"Vote.ChangeMap".Localize()}?",
            _ => "",
        };
    }

    /// <summary>
    /// This and the calls below go through the setters, so a client's panel reacts as the master's
    /// does; Publish sends nothing on from a client that is not the authority.
    /// </summary>
    [RemoteCall(From = Sender.Master)]
    private void RPC_SyncVoteType(VoteType newVoteType) => CurrentVoteType = newVoteType;

    [RemoteCall(From = Sender.Master)]
    private void RPC_SyncVoteState(VoteState newVoteState) => CurrentVoteState = newVoteState;

    [RemoteCall(From = Sender.Master)]
    private void RPC_SyncVoteStarterID(int voteStarterID) => VoteStarterID = voteStarterID;

    [RemoteCall(From = Sender.Master)]
    private void RPC_SyncVotesForCount(int newCount) => VotesForCount = newCount;

    [RemoteCall(From = Sender.Master)]
    private void RPC_SyncVotesAgainstCount(int newCount) => VotesAgainstCount = newCount;
}
