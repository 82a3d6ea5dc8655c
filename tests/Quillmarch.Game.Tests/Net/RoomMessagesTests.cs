/*
 * Checks what players in one room see of each other's events, chat, votes and domination icons.
 * The constructor seats a host, Ann and Bo and gives each a body, whose view id names that player
 * in events. Act runs an action on one client and then advances the simulation by 0.4 seconds, so
 * the others have received the result before anything is asserted. Because of the static using, a
 * bare instance means the vote manager of the client whose callback is running. Names come back in
 * capitals, so Ann is looked up as ANN.
 */
using static Quillmarch.Game.Net.NetVoteManager;

namespace Quillmarch.Game.Tests.Net;

/// <summary>Events, chat, votes and domination, among three players.</summary>
public sealed class RoomMessagesTests : IDisposable
{
    private readonly Lobby lobby = new();
    private readonly Client host;
    private readonly Client ann;
    private readonly Client bo;
    private readonly int hostBody;
    private readonly int annBody;

    public RoomMessagesTests()
    {
        // The order of joining matters: it puts Bo at index 2 of the room's player list, where the
        // kick vote looks for him.
        host = lobby.Host();
        (ann, bo) = (lobby.Join(host, "Ann"), lobby.Join(host, "Bo"));
        (hostBody, annBody) = (lobby.AddBody(host), lobby.AddBody(ann));
        lobby.AddBody(bo);
    }

    public void Dispose() => lobby.Dispose();

    [Fact]
    public void EventsThatAreMalformedOrFromTheWrongSenderAreDropped()
    {
        List<string> heard = [];
        bo.Do(() =>
        {
            NetEvents.OnPlayerFragged.Add(frag => heard.Add($"frag {frag.RankID}"));
            NetEvents.OnFlagCaptured.Add(flag => heard.Add($"flag {flag.FlagAllyGroup}"));
            NetEvents.OnNotification.Add(notice => heard.Add($"{notice.Text} {notice.ShowTime}"));
        });
        Act(
            ann,
            () =>
            {
                // The first id is the victim's and the second the killer's, and a frag is reported
                // by its victim. Ann may not report the host's death, so this one is dropped,
                // while the next, her own death, gets through.
                NetEvents.Raise(new PlayerFragged(hostBody, annBody, 1, default, 0));
                NetEvents.Raise(new PlayerFragged(annBody, hostBody, 2, default, 0));
                NetEvents.Raise(new FlagCaptured(0, annBody));
                NetEvents.RaiseEvent(NetEvents.playerFragged, [annBody, "someone"]);
                NetEvents.RaiseEvent(NetEvents.notification, ["colour", (byte)11, 1f, false, null]);
                // A show time that is too long is cut to 10 seconds and the notice still appears,
                // whereas the colour 11 above and the NaN below cause the whole notice to be
                // dropped.
                NetEvents.RaiseEvent(NetEvents.notification, ["long", (byte)1, 1e9f, false, null]);
                NetEvents.RaiseEvent(NetEvents.notification, ["never fades", (byte)1, float.NaN, false, null]);
            }
        );
        Act(host, () => NetEvents.Raise(new FlagCaptured(1, NetBehaviour.NoView)));
        // Of Ann's seven events two arrive, her own death and the shortened notice, followed by
        // the host's flag.
        Assert.Equal(["frag 2", "long 10", "flag 1"], heard);
    }

    [Fact]
    public void ChatIsFilteredKeptForJoinersAndCannotBeBlockedWithFutureDates()
    {
        Act(
            bo,
            () =>
            {
                // These go out as raw events, past the checks of SendChatMessage, with a line
                // break, an overlong text and a date far in the future.
                for (int i = 0; i < 15; i++)
                    NetEvents.RaiseEvent(NetEvents.chatMessage, ["spam\n" + new string('x', 900), "Bo", 0, 1e12]);
            }
        );
        // The text holds two filtered words, one in mixed case and one with unbalanced brackets,
        // which would not be valid as a regular expression. Each of them has three characters and
        // becomes four stars.
        Act(ann, () => NetChatManager.instance!.SendChatMessage("xAbCy A(("));
        host.Do(() =>
        {
            // Sixteen messages were sent and fifteen are kept. Ann's is still the last of them, so
            // the future dates did not push it out or ahead of itself in the order.
            var messages = NetChatManager.instance!.messages;
            Assert.Equal(
                (15, "ANN", "x****y ****"),
                (messages.Count, messages[^1].playerName, messages[^1].messageText)
            );
            // The line break has become a space and the 900 letters are cut to 200 at most.
            Assert.Matches("^spam x{1,200}$", messages[0].messageText);
        });

        var late = lobby.Join(host, "Late");
        // Single also proves that none of Bo's flood is handed to a player who joins later.
        Assert.Equal("x****y ****", late.Get(() => NetChatManager.instance!.messages.Single().messageText));
    }

    [Fact]
    public void AKickNeedsAMajorityOfDifferentPlayersAndSilencesItsTarget()
    {
        // A kick without a target and a vote of no type must both be refused, leaving the state at
        // none.
        Act(ann, () => instance!.StartNewVote(VoteType.kickPlayer, null));
        Act(ann, () => instance!.StartNewVote(VoteType.none, null));
        Assert.Equal(VoteState.none, StateOf(host));

        Act(ann, () => instance!.StartNewVote(VoteType.kickPlayer, App.Engine.Network.Room!.Players[2]));
        // Starting a vote already counts as a yes from the starter, so this second yes must not
        // raise the count above 1.
        Act(ann, () => instance!.Vote(true));
        // Bo, the target, tries to end the vote by sending the state message himself. The late
        // joiner still finding it in progress shows that this was ignored.
        Act(bo, () => Lobby.Forge(instance!, "RPC_SyncVoteState", VoteState.failure));
        var late = lobby.Join(host, "Late");
        Assert.Equal(
            (VoteState.inProgress, 1, "Kick BO?"),
            (
                StateOf(late),
                late.Get(() => instance!.VotesForCount),
                late.Get(() => instance!.voteDescriptionText!.Text)
            )
        );

        // The host's yes is the second from a different player, and it carries the vote.
        Act(host, () => instance!.Vote(true));
        Assert.Equal(
            [bo],
            lobby.Simulation.Clients.Where(client => client.Get(() => NetKickedPlayerUI.instance!.isKicked))
        );
        Act(bo, () => NetChatManager.instance!.SendChatMessage("let me back"));
        Assert.Equal(0, host.Get(() => NetChatManager.instance!.messages.Count));
        lobby.Simulation.RunUntilAll(() => instance!.CurrentVoteState == VoteState.none, seconds: 3);
    }

    [Fact]
    public void ATiedVoteFailsAtTheTimeoutAndAPassedOneChangesTheMap()
    {
        // Without a second map in the mode there would be nothing to change to.
        host.Do(() => App.Engine.Content.Asset<GameMode>("TestMode").mapNames.Add("TestMapB"));
        Act(ann, () => instance!.StartNewVote(VoteType.changeMap, null));
        // Ann's yes from starting the vote and Bo's no make it 1 to 1, and the host abstains.
        // Nothing decides the vote before the 15 seconds are over, and a tie counts as failure.
        Act(bo, () => instance!.Vote(false));
        lobby.Simulation.Run(15);
        Assert.Equal(VoteState.failure, StateOf(ann));

        // The failed vote has to clear back to none before another can begin.
        lobby.Simulation.Run(3);
        Act(ann, () => instance!.StartNewVote(VoteType.changeMap, null));
        Act(bo, () => instance!.Vote(true));
        lobby.Simulation.RunUntilAll(() => App.Engine.Scenes.ActiveName == "TestMapB", seconds: 4);
    }

    [Fact]
    public void TheFourthKillInARowMarksDominationUntilTheRevenge()
    {
        // Kills 1 to 3 show no icon, the fourth brings it up and the fifth leaves it there. Ann
        // sees it on the host and the host sees it on Ann, while Bo, who is not involved, sees
        // none.
        for (int kills = 1; kills <= 5; kills++)
        {
            Act(ann, () => NetEvents.Raise(new PlayerFragged(annBody, hostBody, 0, default, 0)));
            Assert.Equal(
                (kills >= 4, kills >= 4, false),
                (ShowsIcon(ann, hostBody), ShowsIcon(host, annBody), ShowsIcon(bo, hostBody))
            );
        }

        Act(host, () => NetEvents.Raise(new PlayerFragged(hostBody, annBody, 0, default, 0)));
        Assert.False(ShowsIcon(ann, hostBody) || ShowsIcon(host, annBody));
        // Ann's revenge resets the host's five kills to zero and starts her own count at one.
        Assert.Equal(
            (0, 1),
            ann.Get(() => (SaveUtility.GetKillsCountByPlayer("HOST"), SaveUtility.GetKillsCountOfPlayer("HOST")))
        );
    }

    [Fact]
    public void ABodyWithoutTheIconStillKeepsTheStreaks()
    {
        foreach (var client in new[] { host, ann })
        {
            var bodies = new[] { hostBody, annBody };
            client.Do(() =>
                Array.ForEach(bodies, body => NetBehaviour.FindByViewID<NetPlayer>(body)!.dominationIcon = null)
            );
        }

        // The host kills Ann four times in a row, and then she takes her revenge.
        for (int kills = 1; kills <= 4; kills++)
            Act(ann, () => NetEvents.Raise(new PlayerFragged(annBody, hostBody, 0, default, 0)));
        // Each side keeps its own record: Ann counts the deaths she owes to the host, and the host
        // counts his kills of her. Both must advance although there is no icon to update.
        Assert.Equal(4, ann.Get(() => SaveUtility.GetKillsCountByPlayer("HOST")));
        Assert.Equal(4, host.Get(() => SaveUtility.GetKillsCountOfPlayer("ANN")));

        Act(host, () => NetEvents.Raise(new PlayerFragged(hostBody, annBody, 0, default, 0)));
        Assert.Equal(
            (0, 1),
            ann.Get(() => (SaveUtility.GetKillsCountByPlayer("HOST"), SaveUtility.GetKillsCountOfPlayer("HOST")))
        );
    }

    private static VoteState StateOf(Client client) => client.Get(() => instance!.CurrentVoteState);

    /// <summary>
    /// The icon must exist on that client's copy of the body, since a missing one makes this throw
    /// instead of returning false.
    /// </summary>
    private static bool ShowsIcon(Client client, int viewID) =>
        client.Get(() => NetBehaviour.FindByViewID<NetPlayer>(viewID)!.dominationIcon!.Object.ActiveSelf);

    private void Act(Client client, Action action)
    {
        client.Do(action);
        lobby.Simulation.Run(0.4);
    }
}
